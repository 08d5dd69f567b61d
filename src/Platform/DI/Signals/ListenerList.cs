namespace Ostrelan.Platform.DI;

/// <summary>
/// Callbacks in subscription order, safe to change while they are being called: a fire walks a
/// snapshot, skips entries removed since it began, and does not call entries added during it.
/// </summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<Entry> _entries = new();

    public int Count => _entries.Count;

    public bool Add(TDelegate callback)
    {
        if (IndexOf(callback) >= 0)
            return false;
        _entries.Add(new Entry(callback));
        return true;
    }

    public bool Remove(TDelegate callback)
    {
        int index = IndexOf(callback);
        if (index < 0)
            return false;
        _entries[index].Removed = true;
        _entries.RemoveAt(index);
        return true;
    }

    public Entry[] Snapshot() => _entries.Count == 0 ? [] : _entries.ToArray();

    private int IndexOf(TDelegate callback)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Callback.Equals(callback))
                return i;
        }

        return -1;
    }

    internal sealed class Entry(TDelegate callback)
    {
        public readonly TDelegate Callback = callback;
        public bool Removed;
    }
}
