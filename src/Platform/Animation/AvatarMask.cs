namespace Ostrelan.Platform.Animation;

/// <summary>
/// The bones a layer may drive: the named bones and everything below them. An empty mask lets every bone through.
/// </summary>
public sealed class AvatarMask
{
    private readonly HashSet<string> _roots;

    public AvatarMask(string name, IEnumerable<string> rootBones)
    {
        Name = name ?? string.Empty;
        _roots = new HashSet<string>(rootBones, StringComparer.Ordinal);
    }

    public string Name { get; }

    public IReadOnlyCollection<string> RootBones => _roots;

    /// <summary>Whether the bone at <paramref name="bone"/> (below <paramref name="root"/>) lies under a named bone.</summary>
    public bool Includes(Transform bone, Transform root)
    {
        if (_roots.Count == 0)
            return true;
        for (var t = bone; t is not null; t = t.Parent)
        {
            if (_roots.Contains(t.SceneObject.Name))
                return true;
            if (ReferenceEquals(t, root))
                break;
        }

        return false;
    }

    /// <summary>The same test for an object path ("Hips/Spine/Chest"): any segment named.</summary>
    public bool IncludesPath(string path)
    {
        if (_roots.Count == 0)
            return true;
        foreach (var segment in path.Split('/'))
        {
            if (_roots.Contains(segment))
                return true;
        }

        return false;
    }
}
