namespace Ostrelan.Platform.Tweening;

public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InBack,
    OutBack,
    InOutBack,
    OutBounce,
    OutElastic,
}

/// <summary>The easing curves: progress 0..1 in, eased progress out (back and elastic curves overshoot).</summary>
public static class Easing
{
    private const float Back = 1.70158f;
    private const float BackInOut = Back * 1.525f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) * 0.5f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) * 0.5f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - MathF.Pow(1f - t, 4f);
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 4f) * 0.5f;
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: return 1f - MathF.Pow(1f - t, 5f);
            case Ease.InOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 5f) * 0.5f;
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f || t >= 1f)
                    return t <= 0f ? 0f : 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) * 0.5f : (2f - MathF.Pow(2f, -20f * t + 10f)) * 0.5f;
            case Ease.InBack: return (Back + 1f) * t * t * t - Back * t * t;
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (Back + 1f) * u * u * u + Back * u * u;
            }

            case Ease.InOutBack:
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((BackInOut + 1f) * 2f * t - BackInOut) * 0.5f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((BackInOut + 1f) * (t * 2f - 2f) + BackInOut) + 2f) * 0.5f;
            case Ease.OutBounce: return Bounce(t);
            case Ease.OutElastic:
                if (t <= 0f || t >= 1f)
                    return t <= 0f ? 0f : 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            default:
                return t;
        }
    }

    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
            return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d)
            return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }
}
