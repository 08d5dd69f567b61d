using Ostrelan.Platform;

/// <summary>
/// The loaded soldier model of a character. Its points are the model's nodes of the same names, found once
/// when first asked (<c>content/models/README.md</c> lists them); a model without a node answers none.
/// </summary>
public sealed class PlayerModel : Behaviour
{
    private readonly Dictionary<string, Transform?> _points = new(StringComparer.Ordinal);

    public Transform? HeadTransform => Point("Head");

    /// <summary>The sight: a bot's shot origin and every tracer's start.</summary>
    public Transform? ScopeTransform => Point("Scope");

    /// <summary>The weapon's root; its forward is a bot's aim.</summary>
    public Transform? WeaponTransform => Point("Weapon");

    public Transform? MuzzleTransform => Point("Muzzle");

    private Transform? Point(string name)
    {
        if (!_points.TryGetValue(name, out Transform? point))
            _points[name] = point = FindDeep(Transform, name);
        return point;
    }

    private static Transform? FindDeep(Transform root, string name)
    {
        foreach (Transform child in root.Children)
        {
            if (child.SceneObject.Name == name)
                return child;
            if (FindDeep(child, name) is { } found)
                return found;
        }
        return null;
    }
}
