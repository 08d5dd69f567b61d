/*
 * Keeps items in a chain of nodes reached only from head, so Add, Remove, IndexOf and the indexer
 * all walk from the front, while RemoveFirst just moves head on. CompareTo decides where Add
 * places an item, and Equals decides what Remove and IndexOf match. The count is kept by hand, so
 * code that links or unlinks a node must adjust it too.
 */
using System.Collections;
using System.Text;
using Ostrelan.Platform;

namespace Tavrin.Collections;

/// <summary>
/// A singly linked list kept in ascending order. Insertion is stable: an item lands after every
/// value that compares equal to it. Setting through the indexer does not re-sort.
/// </summary>
public sealed class SortedList<T> : IEnumerable<T> where T : IComparable<T>, IEquatable<T>
{
    private Node? head;
    private int count;

    public int Count => count;

    public T? this[int index]
    {
        get
        {
            // An index outside the list gives default here, and the setter ignores it; neither
            // throws.
            var node = NodeAt(index);
            return node is null ? default : node.Value;
        }
        set
        {
            var node = NodeAt(index);
            if (node is not null)
                node.Value = value!;
        }
    }

    public void Add(T item)
    {
        // Strictly greater: an item equal to the head must go after it, so it falls through to the
        // walk below.
        if (head is null || head.Value.CompareTo(item) > 0)
        {
            head = new Node(item, head);
            count++;
            return;
        }

        var current = head;
        // Passes equal values too, which keeps insertion stable: adding 3 to 1, 3, 5 stops at the
        // old 3 and links the new one before 5.
        while (current.Next is not null && current.Next.Value.CompareTo(item) <= 0)
            current = current.Next;
        current.Next = new Node(item, current.Next);
        count++;
    }

    public void Remove(T item)
    {
        if (head is null)
            return;
        if (head.Value.Equals(item))
        {
            head = head.Next;
            count--;
            return;
        }

        // Looks one node ahead, because unlinking needs the predecessor. Only the first match
        // goes, and the walk does not stop at larger values, so it also finds items that an
        // indexer write left out of order.
        for (var current = head; current.Next is not null; current = current.Next)
        {
            if (current.Next.Value.Equals(item))
            {
                current.Next = current.Next.Next;
                count--;
                return;
            }
        }
    }

    public bool RemoveFirst(out T? item)
    {
        if (head is null)
        {
            item = default;
            return false;
        }

        item = head.Value;
        head = head.Next;
        count--;
        return true;
    }

    public int IndexOf(T item)
    {
        int i = 0;
        for (var current = head; current is not null; current = current.Next, i++)
        {
            if (current.Value.Equals(item))
                return i;
        }

        return -1;
    }

    public IEnumerator<T> GetEnumerator() => new Enumerator(this);

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private Node? NodeAt(int index)
    {
        if (index < 0)
            return null;
        var current = head;
        // Ends with null when the index is at or past the end.
        for (int i = 0; i < index && current is not null; i++)
            current = current.Next;
        return current;
    }

    private void Print()
    {
        var sb = new StringBuilder("< ");
        foreach (var value in this)
            sb.Append(value).Append(' ');
        sb.Append('>');
        PlatformLog.Log(sb.ToString());
    }

    public sealed class Node(T value, Node? next)
    {
        public T Value = value;
        public Node? Next = next;
    }

    private sealed class Enumerator(SortedList<T> list) : IEnumerator<T>
    {
        private Node? _current;
        private bool _started;

        public T Current => _current!.Value;

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            // The head is read at the first MoveNext, not when the enumerator is made. After the
            // end _current stays null, so further calls keep returning false.
            _current = _started ? _current?.Next : list.head;
            _started = true;
            return _current is not null;
        }

        public void Reset() => throw new NotSupportedException("A sorted list enumerator cannot be reset.");

        public void Dispose()
        {
        }
    }
}
