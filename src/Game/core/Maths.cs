namespace VeskCo.Utils;

public static partial class Maths
{
    /// <summary>
    /// Frame-rate independent smoothing: the result of moving <paramref name="current"/> toward
    /// <paramref name="target"/> by <paramref name="targetWeight"/> (clamped to 0..1) <paramref name="iterations"/> times.
    /// Pass the frame time × 60 as iterations to match one step per frame at 60 frames per second.
    /// </summary>
    public static float ExponentialSmooth(float current, float target, float targetWeight, float iterations)
    {
        float w = Math.Clamp(targetWeight, 0f, 1f);
        return target + (current - target) * MathF.Pow(1f - w, iterations);
    }
}
