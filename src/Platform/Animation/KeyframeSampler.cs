namespace Ostrelan.Platform.Animation;

/// <summary>Finds the keys around a time in a sorted key list.</summary>
internal static class KeyframeSampler
{
    /// <summary>
    /// The index of the last key at or before <paramref name="time"/> (clamped to the first and last keys) and the
    /// fraction of the way to the next key.
    /// </summary>
    public static int Locate(float[] times, float time, out float fraction)
    {
        int last = times.Length - 1;
        if (Clamped(times, time, last, out int key))
        {
            fraction = 0f;
            return key;
        }

        return Fraction(times, time, Search(times, time, last), out fraction);
    }

    /// <summary>
    /// As <see cref="Locate(float[], float, out float)"/>, starting from the key found last time: playback moves
    /// forward, so the key is mostly the same one or the next. Only for <paramref name="ordered"/> times (never
    /// decreasing), where one key alone brackets the time and the search would find that one too.
    /// </summary>
    public static int Locate(float[] times, bool ordered, float time, ref int hint, out float fraction)
    {
        int last = times.Length - 1;
        if (Clamped(times, time, last, out int key))
        {
            fraction = 0f;
            return key;
        }

        int lo = hint;
        if (!ordered || (uint)lo >= (uint)last || !(times[lo] <= time))
            lo = Search(times, time, last);
        else if (!(time < times[lo + 1]))
            lo = lo + 1 < last && time < times[lo + 2] ? lo + 1 : Search(times, time, last);
        hint = lo;
        return Fraction(times, time, lo, out fraction);
    }

    /// <summary>True when no time comes before the one ahead of it (and none is NaN).</summary>
    public static bool IsOrdered(float[] times)
    {
        for (int i = 1; i < times.Length; i++)
        {
            if (!(times[i] >= times[i - 1]))
                return false;
        }

        return times.Length == 0 || !float.IsNaN(times[0]);
    }

    // Times at or before the first key, or at or after the last, take that key whole.
    private static bool Clamped(float[] times, float time, int last, out int key)
    {
        key = last <= 0 || time <= times[0] ? 0 : last;
        return last <= 0 || time <= times[0] || time >= times[last];
    }

    // With times[0] < time < times[last]: a key at or before the time whose next key lies after it.
    private static int Search(float[] times, float time, int last)
    {
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time)
                lo = mid;
            else
                hi = mid;
        }

        return lo;
    }

    private static int Fraction(float[] times, float time, int lo, out float fraction)
    {
        float span = times[lo + 1] - times[lo];
        fraction = span > 0f ? (time - times[lo]) / span : 0f;
        return lo;
    }

    /// <summary>Checks a key list: at least one key, finite and strictly increasing times, none negative, finite values.</summary>
    public static string? Validate(float[] times, float[] values, int stride, AnimationInterpolation interpolation)
    {
        int valueCount = values.Length;
        if (times.Length == 0)
            return "has no keys";
        for (int i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i]) || times[i] < 0f)
                return $"key {i} has the time {times[i]}";
            if (i > 0 && times[i] <= times[i - 1])
                return $"key {i} does not come after key {i - 1}";
        }

        int perKey = interpolation == AnimationInterpolation.CubicSpline ? stride * 3 : stride;
        if (valueCount != times.Length * perKey)
            return $"has {valueCount} values for {times.Length} keys (expected {times.Length * perKey})";
        foreach (var v in values)
        {
            if (!float.IsFinite(v))
                return "has a value that is not a finite number";
        }

        return null;
    }

    /// <summary>Cubic Hermite between v0 (out-tangent m0) and v1 (in-tangent m1) over a span of <paramref name="span"/> seconds.</summary>
    public static float Hermite(float v0, float m0, float v1, float m1, float span, float s)
    {
        float s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * v0 + (s3 - 2 * s2 + s) * span * m0 + (-2 * s3 + 3 * s2) * v1 + (s3 - s2) * span * m1;
    }
}
