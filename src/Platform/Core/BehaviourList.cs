namespace Ostrelan.Platform;

/// <summary>
/// Dispatch list of one callback kind. Removal clears the slot so a dispatch in progress never
/// shifts; the list is compacted after each dispatch. Additions during a dispatch are called from
/// the next dispatch on.
/// </summary>
internal sealed class BehaviourList
{
    private readonly int _slot;
    private readonly bool _requireStarted;
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;

    public BehaviourList(int slot, bool requireStarted = false)
    {
        _slot = slot;
        _requireStarted = requireStarted;
    }

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        if (b.ListSlots[_slot] >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        b.ListSlots[_slot] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int index = b.ListSlots[_slot];
        if (index < 0)
            return;
        _items[index] = null;
        b.ListSlots[_slot] = -1;
        _holes++;
    }

    /// <summary>Calls <paramref name="call"/> on every entry present when the dispatch began.</summary>
    public void Dispatch<TState>(TState state, Action<Behaviour, TState> call)
    {
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var b = _items[i];
            // A behaviour enabled this frame gets its updates only once its Start has run.
            if (b is null || (_requireStarted && !b.Started))
                continue;
            try
            {
                call(b, state);
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e, b);
            }
        }

        Compact();
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_items[i] is { } b)
                b.ListSlots[_slot] = -1;
            _items[i] = null;
        }

        _count = 0;
        _holes = 0;
    }

    private void Compact()
    {
        if (_holes == 0)
            return;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var b = _items[read];
            if (b is null)
                continue;
            _items[write] = b;
            b.ListSlots[_slot] = write;
            write++;
        }

        for (int i = write; i < _count; i++)
            _items[i] = null;
        _count = write;
        _holes = 0;
    }
}
