using System.Numerics;

namespace Ostrelan.ContentTool;

/// <summary>A keyframed clip as the tool writes it: rotation keys per bone, hips position keys, and events.</summary>
internal sealed class ClipDef(string name, float length, bool loop)
{
    public string Name { get; } = name;

    public float Length { get; } = length;

    public bool Loop { get; } = loop;

    public SortedDictionary<string, List<(float Time, Quaternion Value)>> Rotations { get; } = new(StringComparer.Ordinal);

    public List<(float Time, Vector3 Value)> HipsPositions { get; } = new();

    public List<(float Time, string Function, string Payload)> Events { get; } = new();

    public void Key(float time, Pose pose, IEnumerable<string> bones, bool hips)
    {
        foreach (var bone in bones)
        {
            if (!Rotations.TryGetValue(bone, out var keys))
                Rotations[bone] = keys = new List<(float, Quaternion)>();
            var q = pose[bone];
            // Neighbouring keys on one hemisphere, so linear blending takes the short way.
            if (keys.Count > 0 && Quaternion.Dot(keys[^1].Value, q) < 0f)
                q = -q;
            keys.Add((time, q));
        }

        if (hips)
            HipsPositions.Add((time, pose.Hips));
    }

    public ClipDef Event(float time, string function, string payload = "")
    {
        Events.Add((time, function, payload));
        return this;
    }
}
