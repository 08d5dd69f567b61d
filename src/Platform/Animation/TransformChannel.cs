using System.Numerics;

namespace Ostrelan.Platform.Animation;

/// <summary>
/// Keys of one part of one bone's local pose. <see cref="Path"/> names the bone relative to the animator's object,
/// by child names joined with '/' (empty for the object itself). Values are packed per key: three floats for a
/// position or scale, four (x, y, z, w) for a rotation; cubic splines hold in-tangent, value and out-tangent per key.
/// </summary>
public sealed class TransformChannel
{
    // Fixed at construction, the keys being immutable: sampling every frame should not work them out again.
    private readonly bool _cubic;
    private readonly int _perKey;
    private readonly Vector4 _first;
    private readonly bool _hasFirst;

    public TransformChannel(string path, TransformProperty property, AnimationInterpolation interpolation, float[] times, float[] values)
    {
        Path = path ?? string.Empty;
        Property = property;
        Interpolation = interpolation;
        Times = times ?? [];
        Values = property == TransformProperty.Rotation ? NormalizedRotations(values ?? [], interpolation) : values ?? [];
        Stride = property == TransformProperty.Rotation ? 4 : 3;
        _cubic = interpolation == AnimationInterpolation.CubicSpline;
        _perKey = _cubic ? Stride * 3 : Stride;
        _hasFirst = Values.Length >= (_cubic ? Stride * 2 : Stride);
        if (_hasFirst)
        {
            _first = Read(_cubic ? Stride : 0, Stride);
            FirstInverse = Quaternion.Inverse(new Quaternion(_first.X, _first.Y, _first.Z, _first.W));
        }
    }

    public string Path { get; }

    public TransformProperty Property { get; }

    public AnimationInterpolation Interpolation { get; }

    public float[] Times { get; }

    public float[] Values { get; }

    public int Stride { get; }

    /// <summary>The inverse of the first key's rotation, which an additive layer takes each rotation relative to.</summary>
    internal Quaternion FirstInverse { get; }

    public float EndTime => Times.Length == 0 ? 0f : Times[^1];

    /// <summary>Null when the keys are sound, else what is wrong with them.</summary>
    public string? Validate() => KeyframeSampler.Validate(Times, Values, Stride, Interpolation);

    /// <summary>The value at <paramref name="time"/>, clamped to the first and last keys; rotations come normalised.</summary>
    public Vector4 Sample(float time)
    {
        int i = KeyframeSampler.Locate(Times, time, out float s);
        return SampleAt(i, s);
    }

    /// <summary>The value a fraction <paramref name="s"/> of the way from key <paramref name="i"/> to the next (as <see cref="KeyframeSampler.Locate(float[], float, out float)"/> gives them).</summary>
    internal Vector4 SampleAt(int i, float s)
    {
        int stride = Stride;
        bool cubic = _cubic;
        int perKey = _perKey;
        int a = i * perKey + (cubic ? stride : 0);
        if (s <= 0f || Interpolation == AnimationInterpolation.Step || i + 1 >= Times.Length)
            return Read(a, stride);

        int b = a + perKey;
        if (Interpolation == AnimationInterpolation.Linear)
        {
            var va = Read(a, stride);
            var vb = Read(b, stride);
            if (Property != TransformProperty.Rotation)
                return Vector4.Lerp(va, vb, s);
            float dot = Vector4.Dot(va, vb);
            // Keys a few degrees apart blend as well by a normalised straight line, at a fraction of the cost.
            if (dot > 0.99f)
                return Vector4.Normalize(Vector4.Lerp(va, vb, s));
            if (dot < -0.99f)
                return Vector4.Normalize(Vector4.Lerp(va, -vb, s));
            var q = Quaternion.Slerp(new Quaternion(va.X, va.Y, va.Z, va.W), new Quaternion(vb.X, vb.Y, vb.Z, vb.W), s);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }

        float span = Times[i + 1] - Times[i];
        var result = Vector4.Zero;
        for (int c = 0; c < stride; c++)
        {
            float v = KeyframeSampler.Hermite(Values[a + c], Values[a + stride + c], Values[b + c], Values[b - stride + c], span, s);
            result = WithComponent(result, c, v);
        }

        return Property == TransformProperty.Rotation ? Vector4.Normalize(result) : result;
    }

    /// <summary>The value of the first key: the reference pose an additive layer measures against.</summary>
    public Vector4 FirstValue() => _hasFirst ? _first : Read(_cubic ? Stride : 0, Stride);

    // One range check per key rather than one per component.
    private Vector4 Read(int at, int stride) =>
        stride == 4
            ? new Vector4(Values.AsSpan(at, 4))
            : new Vector4(new Vector3(Values.AsSpan(at, 3)), 0f);

    /// <summary>A copy with every key rotation of unit length (tangents of cubic keys stay as given).</summary>
    private static float[] NormalizedRotations(float[] values, AnimationInterpolation interpolation)
    {
        var copy = (float[])values.Clone();
        int perKey = interpolation == AnimationInterpolation.CubicSpline ? 12 : 4;
        int offset = interpolation == AnimationInterpolation.CubicSpline ? 4 : 0;
        for (int at = offset; at + 4 <= copy.Length; at += perKey)
        {
            var q = new Vector4(copy[at], copy[at + 1], copy[at + 2], copy[at + 3]);
            float length = q.Length();
            if (length > 1e-6f && float.IsFinite(length))
                (copy[at], copy[at + 1], copy[at + 2], copy[at + 3]) = (q.X / length, q.Y / length, q.Z / length, q.W / length);
        }

        return copy;
    }

    private static Vector4 WithComponent(Vector4 v, int c, float value)
    {
        switch (c)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            case 2: v.Z = value; break;
            default: v.W = value; break;
        }

        return v;
    }
}
