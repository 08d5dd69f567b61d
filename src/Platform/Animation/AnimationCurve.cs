namespace Ostrelan.Platform;

/// <summary>One key of a curve: a value at a time, with the slopes the curve leaves and enters it with.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A value over time made of keys joined by cubic Hermite segments (the slopes are the keys' tangents). Before
/// the first key and after the last the curve holds the end values; a curve without keys is 0 everywhere.
/// Used for eased sliders and other hand-shaped progressions.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = Sorted(keys);
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public int Length => _keys.Length;

    public void AddKey(Keyframe key) => _keys = Sorted([.. _keys, key]);

    /// <summary>The curve's value at <paramref name="time"/>; NaN reads as the first key.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
            return 0f;
        if (float.IsNaN(time) || time <= keys[0].Time)
            return keys[0].Value;
        if (time >= keys[^1].Time)
            return keys[^1].Value;
        int hi = 1;
        while (keys[hi].Time < time)
            hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        float span = b.Time - a.Time;
        if (span <= 0f)
            return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
            return a.Value; // a stepped segment
        float s = (time - a.Time) / span;
        return Animation.KeyframeSampler.Hermite(a.Value, a.OutTangent, b.Value, b.InTangent, span, s);
    }

    /// <summary>A straight line from (start, startValue) to (end, endValue).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeEnd == timeStart)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-curve that starts and ends flat.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeEnd == timeStart)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    private static Keyframe[] Sorted(Keyframe[] keys)
    {
        var copy = (keys ?? []).Where(k => float.IsFinite(k.Time) && float.IsFinite(k.Value)).ToArray();
        Array.Sort(copy, static (x, y) => x.Time.CompareTo(y.Time));
        return copy;
    }
}
