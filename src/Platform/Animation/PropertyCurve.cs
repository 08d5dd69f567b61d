/*
 * Evaluates one float over time from parallel key arrays. Sample locates the segment around a
 * time, then holds, blends linearly or runs a Hermite spline; it and FirstValue index Values
 * directly, so both need at least one key.
 */
namespace Ostrelan.Platform.Animation;

/// <summary>
/// Keys of one scalar property of an object below the animator (<see cref="Path"/> as for transform channels).
/// Cubic splines hold in-tangent, value and out-tangent per key.
/// </summary>
public sealed class PropertyCurve
{
    public PropertyCurve(string path, AnimatedProperty property, AnimationInterpolation interpolation, float[] times, float[] values)
    {
        Path = path ?? string.Empty;
        Property = property;
        // On and off have nothing in between, so an Active curve is stepped whatever was passed
        // in, and its values are then read as one float per key.
        Interpolation = property == AnimatedProperty.Active ? AnimationInterpolation.Step : interpolation;
        Times = times ?? [];
        Values = values ?? [];
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public AnimationInterpolation Interpolation { get; }

    public float[] Times { get; }

    public float[] Values { get; }

    public float EndTime => Times.Length == 0 ? 0f : Times[^1];

    public string? Validate() => KeyframeSampler.Validate(Times, Values, 1, Interpolation);

    public float Sample(float time)
    {
        int i = KeyframeSampler.Locate(Times, time, out float s);
        bool cubic = Interpolation == AnimationInterpolation.CubicSpline;
        int perKey = cubic ? 3 : 1;
        // For key 2, a cubic curve reads index 2 * 3 + 1 = 7, past the in-tangent; other curves
        // read index 2.
        int a = i * perKey + (cubic ? 1 : 0);
        if (s <= 0f || Interpolation == AnimationInterpolation.Step || i + 1 >= Times.Length)
            return Values[a];
        int b = a + perKey;
        if (!cubic)
            return Values[a] + (Values[b] - Values[a]) * s;
        // Values[a + 1] is this key's out-tangent and Values[b - 1] the next key's in-tangent.
        return KeyframeSampler.Hermite(Values[a], Values[a + 1], Values[b], Values[b - 1], Times[i + 1] - Times[i], s);
    }

    public float FirstValue() => Values[Interpolation == AnimationInterpolation.CubicSpline ? 1 : 0];
}
