using System.Numerics;

namespace Ostrelan.Platform.Animation;

public enum BlendTreeType
{
    /// <summary>Children on a line by threshold; the two around the parameter blend.</summary>
    Simple1D,

    /// <summary>
    /// Children at points of a plane (for example walking velocities); weights by gradient bands, so every point
    /// reproduces its own child and directions in between blend their neighbours.
    /// </summary>
    FreeformCartesian2D,
}

/// <summary>One child of a blend tree: a motion at a threshold (1D) or a position (2D), played at a time scale.</summary>
public sealed record ChildMotion(Motion Motion, float Threshold = 0f, Vector2 Position = default, float TimeScale = 1f);

/// <summary>
/// Blends child motions by one or two float parameters. Children play in step: each at the same normalised time,
/// the tree's length being the weighted mean of theirs.
/// </summary>
public sealed class BlendTree : Motion
{
    private readonly ChildMotion[] _children;

    // Per pair of children (i, j), row i: the step from i's position to j's and its squared length, fixed with
    // the positions, so a 2D blend's weights each frame do not work them out again.
    private readonly Vector2[] _bandDelta = [];
    private readonly float[] _bandLength2 = [];

    public BlendTree(string name, BlendTreeType type, string parameterX, string? parameterY, IEnumerable<ChildMotion> children)
        : base(name)
    {
        Type = type;
        ParameterX = parameterX ?? string.Empty;
        ParameterY = parameterY ?? string.Empty;
        _children = children.ToArray();
        if (type == BlendTreeType.Simple1D)
            Array.Sort(_children, static (a, b) => a.Threshold.CompareTo(b.Threshold));
        else
            (_bandDelta, _bandLength2) = Bands(_children);
    }

    public BlendTreeType Type { get; }

    public string ParameterX { get; }

    /// <summary>Empty for a 1D tree.</summary>
    public string ParameterY { get; }

    public IReadOnlyList<ChildMotion> Children => _children;

    internal ChildMotion[] ChildArray => _children;

    private ParameterSlot _xSlot, _ySlot;

    internal void ParameterIndices(AnimatorController controller, out int x, out int y)
    {
        x = _xSlot.Get(controller, ParameterX, floatOnly: true);
        y = _ySlot.Get(controller, ParameterY, floatOnly: true);
    }

    /// <summary>Writes each child's weight into <paramref name="weights"/> (one per child); they sum to 1.</summary>
    public void ComputeWeights(float x, float y, Span<float> weights)
    {
        int n = _children.Length;
        weights.Clear();
        if (n == 0)
            return;
        if (n == 1)
        {
            weights[0] = 1f;
            return;
        }

        if (Type == BlendTreeType.Simple1D)
            Weights1D(x, weights);
        else
            WeightsGradientBand(new Vector2(x, y), weights);
    }

    private void Weights1D(float x, Span<float> weights)
    {
        int n = _children.Length;
        if (!float.IsFinite(x) || x <= _children[0].Threshold)
        {
            weights[0] = 1f;
            return;
        }

        if (x >= _children[n - 1].Threshold)
        {
            weights[n - 1] = 1f;
            return;
        }

        for (int i = 0; i + 1 < n; i++)
        {
            float a = _children[i].Threshold, b = _children[i + 1].Threshold;
            if (x > b)
                continue;
            float s = b > a ? (x - a) / (b - a) : 0f;
            weights[i] = 1f - s;
            weights[i + 1] = s;
            return;
        }
    }

    private void WeightsGradientBand(Vector2 p, Span<float> weights)
    {
        int n = _children.Length;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            p = Vector2.Zero;
        float total = 0f;
        var deltas = _bandDelta;
        var lengths2 = _bandLength2;
        for (int i = 0; i < n; i++)
        {
            var fromChild = p - _children[i].Position;
            float w = 1f;
            for (int j = 0, at = i * n; j < n && w > 0f; j++, at++)
            {
                float len2 = lengths2[at];
                // The child itself (0 apart) and children at the same point set no band.
                if (j == i || len2 <= 1e-12f)
                    continue;
                float h = 1f - Vector2.Dot(fromChild, deltas[at]) / len2;
                w = MathF.Min(w, Math.Clamp(h, 0f, 1f));
            }

            weights[i] = w;
            total += w;
        }

        if (total <= 1e-9f)
        {
            // Outside every band (cannot happen with a sound layout); fall back to the nearest child.
            int nearest = 0;
            for (int i = 1; i < n; i++)
            {
                if (Vector2.DistanceSquared(p, _children[i].Position) < Vector2.DistanceSquared(p, _children[nearest].Position))
                    nearest = i;
            }

            weights.Clear();
            weights[nearest] = 1f;
            return;
        }

        for (int i = 0; i < n; i++)
            weights[i] /= total;
    }

    private static (Vector2[] Delta, float[] Length2) Bands(ChildMotion[] children)
    {
        int n = children.Length;
        var delta = new Vector2[n * n];
        var length2 = new float[n * n];
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                var d = children[j].Position - children[i].Position;
                delta[i * n + j] = d;
                length2[i * n + j] = d.LengthSquared();
            }
        }

        return (delta, length2);
    }

    internal override void CollectClips(List<AnimationClip> clips)
    {
        foreach (var c in _children)
            c.Motion.CollectClips(clips);
    }
}
