namespace Ostrelan.Platform;

/// <summary>A named set of root objects, built in code by a registered builder or from a scene description of a bundle.</summary>
public sealed class Scene
{
    private static int _nextHandle;
    // Roots in sibling order, removed ones left as holes (null) until compacted, and each root's slot: adding,
    // finding and removing a root cost the same however many roots the scene holds.
    private readonly List<SceneObject?> _slots = new();
    private readonly Dictionary<SceneObject, int> _slotOf = new(ReferenceEqualityComparer.Instance);
    private int _holes;

    internal Scene(string name)
    {
        Name = name;
        Handle = Interlocked.Increment(ref _nextHandle);
    }

    public string Name { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>The sky, ambient light and fog of a scene loaded from a description; null for scenes built in code.</summary>
    public Scenes.SceneEnvironment? Environment { get; internal set; }

    public int RootCount => _slotOf.Count;

    /// <summary>The root objects in sibling order, without those hidden from listings.</summary>
    public SceneObject[] GetRootObjects()
    {
        var list = new List<SceneObject>(_slotOf.Count);
        foreach (var root in _slots)
        {
            if (root is not null && (root.HideFlags & HideFlags.HideInHierarchy) == 0 && !root.IsDestroyed)
                list.Add(root);
        }

        return list.ToArray();
    }

    /// <summary>The roots in sibling order with gaps (null) where roots left; only for walks that run no outside code.</summary>
    internal IReadOnlyList<SceneObject?> RootSlots => _slots;

    /// <summary>Every root in sibling order, as a copy the caller may walk while roots come and go.</summary>
    internal IReadOnlyList<SceneObject> AllRoots
    {
        get
        {
            var all = new SceneObject[_slotOf.Count];
            int i = 0;
            foreach (var root in _slots)
            {
                if (root is not null)
                    all[i++] = root;
            }

            return all;
        }
    }

    internal void AddRoot(SceneObject so)
    {
        if (!_slotOf.TryAdd(so, _slots.Count))
            return;
        _slots.Add(so);
    }

    internal void RemoveRoot(SceneObject so)
    {
        if (!_slotOf.Remove(so, out int slot))
            return;
        _slots[slot] = null;
        _holes++;
        while (_slots.Count > 0 && _slots[^1] is null)
        {
            _slots.RemoveAt(_slots.Count - 1);
            _holes--;
        }

        if (_holes > 16 && _holes > _slots.Count / 2)
            Compact();
    }

    internal int RootIndexOf(SceneObject so)
    {
        Compact();
        return _slotOf.TryGetValue(so, out int slot) ? slot : -1;
    }

    internal void MoveRoot(SceneObject so, int index)
    {
        if (!_slotOf.ContainsKey(so))
            return;
        Compact();
        _slots.RemoveAt(_slotOf[so]);
        _slots.Insert(Math.Clamp(index, 0, _slots.Count), so);
        for (int i = 0; i < _slots.Count; i++)
            _slotOf[_slots[i]!] = i;
    }

    private void Compact()
    {
        if (_holes == 0)
            return;
        int to = 0;
        for (int i = 0; i < _slots.Count; i++)
        {
            if (_slots[i] is not { } root)
                continue;
            _slots[to] = root;
            _slotOf[root] = to;
            to++;
        }

        _slots.RemoveRange(to, _slots.Count - to);
        _holes = 0;
    }

    public override string ToString() => Name;
}

public enum LoadSceneMode
{
    Single,
    Additive,
}
