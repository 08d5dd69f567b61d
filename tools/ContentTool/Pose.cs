using System.Numerics;

namespace Ostrelan.ContentTool;

/// <summary>A body pose: where the hips are and each bone's local rotation (the identity when unset).</summary>
internal sealed class Pose
{
    private readonly Dictionary<string, Quaternion> _rotations = new(StringComparer.Ordinal);

    public Vector3 Hips { get; set; } = Skeleton.Find("Hips").Offset;

    public Quaternion this[string bone]
    {
        get => _rotations.GetValueOrDefault(bone, Quaternion.Identity);
        set => _rotations[bone] = Quaternion.Normalize(value);
    }

    public IEnumerable<string> Bones => _rotations.Keys;
}
