namespace VeskCo.Utils;

/// <summary>
/// One kind of updater: the live list and the registrations and removals waiting for the next
/// dispatch. All comparisons are by reference. Main thread only.
/// </summary>
internal sealed class UpdaterList<T> where T : class
{
    public readonly List<T> Live = new();
    public readonly List<T> PendingRegistration = new();
    public readonly List<T> PendingRemoval = new();

    public void Register(T item)
    {
        if (!Contains(Live, item) && !Contains(PendingRegistration, item))
        {
            PendingRegistration.Add(item);
            return;
        }

        int pending = IndexOf(PendingRemoval, item);
        if (pending >= 0)
            PendingRemoval.RemoveAt(pending);
    }

    public void Unregister(T item) => PendingRemoval.Add(item);

    /// <summary>Applies the pending changes; returns how many entries the dispatch then calls.</summary>
    public int Apply()
    {
        int added = PendingRegistration.Count;
        for (int i = 0; i < added; i++)
            Live.Add(PendingRegistration[i]);
        PendingRegistration.Clear();

        for (int i = 0; i < PendingRemoval.Count; i++)
        {
            int index = IndexOf(Live, PendingRemoval[i]);
            if (index >= 0)
                Live.RemoveAt(index);
        }

        PendingRemoval.Clear();
        return Live.Count;
    }

    public void Clear()
    {
        Live.Clear();
        PendingRegistration.Clear();
        PendingRemoval.Clear();
    }

    public static bool Contains(List<T> list, T item) => IndexOf(list, item) >= 0;

    public static int IndexOf(List<T> list, T item)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
                return i;
        }

        return -1;
    }
}
