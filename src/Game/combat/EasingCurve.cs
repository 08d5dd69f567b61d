/// <summary>
/// An easing curve over normalised time: straight lines between its keys, flat beyond the first and last.
/// Immutable; the recoil patterns and the camera's interpolations are made of these.
/// </summary>
public sealed class EasingCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    public EasingCurve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0)
            throw new ArgumentException("A curve needs at least one key", nameof(keys));
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        _times = sorted.Select(k => k.Time).ToArray();
        _values = sorted.Select(k => k.Value).ToArray();
    }

    /// <summary>A kick that rises from 0 to 1, fast at first and easing out.</summary>
    public static EasingCurve Kick { get; } = new((0f, 0f), (0.25f, 0.55f), (0.5f, 0.85f), (1f, 1f));

    /// <summary>The burst help's pull back: from 0 down to −1, easing in and out.</summary>
    public static EasingCurve Help { get; } = new((0f, 0f), (0.25f, -0.15f), (0.75f, -0.85f), (1f, -1f));

    /// <summary>Straight from 0 at time 0 to 1 at time 1.</summary>
    public static EasingCurve Linear { get; } = new((0f, 0f), (1f, 1f));

    /// <summary>From 0 to 1, easing in and out, without a jump at either end.</summary>
    public static EasingCurve Smooth { get; } = new((0f, 0f), (0.25f, 0.1f), (0.5f, 0.5f), (0.75f, 0.9f), (1f, 1f));

    public float Evaluate(float time)
    {
        if (time <= _times[0])
            return _values[0];
        int last = _times.Length - 1;
        if (time >= _times[last])
            return _values[last];
        int i = 1;
        while (_times[i] < time)
            i++;
        float t = (time - _times[i - 1]) / (_times[i] - _times[i - 1]);
        return _values[i - 1] + (_values[i] - _values[i - 1]) * t;
    }
}
