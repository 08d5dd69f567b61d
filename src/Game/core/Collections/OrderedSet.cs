/*
 * Pairs a linked list, which holds the order, with a dictionary from each item to its list node.
 * Add and Remove must change both together, or look-ups and enumeration disagree. The comparer
 * given at construction decides which items count as the same.
 */
using System.Collections;

/// <summary>A set that enumerates in insertion order, with constant-time add, remove and look-up.</summary>
public sealed class OrderedSet<T> : ICollection<T> where T : notnull
{
    private readonly Dictionary<T, LinkedListNode<T>> m_Dictionary;
    private readonly LinkedList<T> m_LinkedList = new();

    public OrderedSet()
        : this(EqualityComparer<T>.Default)
    {
    }

    public OrderedSet(IEqualityComparer<T> comparer) => m_Dictionary = new Dictionary<T, LinkedListNode<T>>(comparer);

    public int Count => m_Dictionary.Count;

    public bool IsReadOnly => false;

    void ICollection<T>.Add(T item) => Add(item);

    public bool Add(T item)
    {
        // A duplicate keeps its first position and the stored instance is not replaced.
        if (m_Dictionary.ContainsKey(item))
            return false;
        m_Dictionary[item] = m_LinkedList.AddLast(item);
        return true;
    }

    public bool Remove(T item)
    {
        if (!m_Dictionary.Remove(item, out var node))
            return false;
        // Unlinking by node needs no search; passing the item would scan the list and ignore the
        // set's comparer.
        m_LinkedList.Remove(node);
        return true;
    }

    public bool Contains(T item) => m_Dictionary.ContainsKey(item);

    public void Clear()
    {
        m_LinkedList.Clear();
        m_Dictionary.Clear();
    }

    public void CopyTo(T[] array, int arrayIndex) => m_LinkedList.CopyTo(array, arrayIndex);

    public IEnumerator<T> GetEnumerator() => m_LinkedList.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
