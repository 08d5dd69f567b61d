namespace Ostrelan.Platform;

/// <summary>A named set of root objects, built in code by a registered builder or from a scene description of a bundle.</summary>
public sealed class Scene
{
    private static int _nextHandle;
    private readonly List<SceneObject> _roots = new();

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

    public int RootCount => _roots.Count;

    /// <summary>The root objects in sibling order, without those hidden from listings.</summary>
    public SceneObject[] GetRootObjects()
    {
        var list = new List<SceneObject>(_roots.Count);
        foreach (var root in _roots)
        {
            if ((root.HideFlags & HideFlags.HideInHierarchy) == 0 && !root.IsDestroyed)
                list.Add(root);
        }

        return list.ToArray();
    }

    internal IReadOnlyList<SceneObject> AllRoots => _roots;

    internal void AddRoot(SceneObject so)
    {
        if (!_roots.Contains(so))
            _roots.Add(so);
    }

    internal void RemoveRoot(SceneObject so) => _roots.Remove(so);

    internal int RootIndexOf(SceneObject so) => _roots.IndexOf(so);

    internal void MoveRoot(SceneObject so, int index)
    {
        if (!_roots.Remove(so))
            return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), so);
    }

    public override string ToString() => Name;
}

public enum LoadSceneMode
{
    Single,
    Additive,
}
