using VeskCo.Core;

namespace VeskCo.Utils;

/// <summary>Normally distributed draws (the sine branch of the Box–Muller transform: two uniform draws, one value).</summary>
public static class NormalRandom
{
    private sealed class State
    {
        public System.Random Source = System.Random.Shared;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>The shared random source; tests may replace it with a seeded one. Main thread.</summary>
    public static System.Random Source
    {
        get => S.Source;
        set => S.Source = value;
    }

    public static float Random(float mean, float sigma)
    {
        // u1 from (0, 1] so that the logarithm stays finite; u2 from [0, 1].
        float u1 = 1f - Source.NextSingle();
        float u2 = Source.NextSingle();
        float z = MathF.Sqrt(-2f * MathF.Log(u1)) * MathF.Sin(6.2831855f * u2);
        return z * sigma + mean;
    }

    /// <summary>A draw centred between the ends with three standard deviations to each; not clamped (about 0.27 % fall outside).</summary>
    public static float Range(float min, float max)
    {
        float mean = (min + max) * 0.5f;
        return Random(mean, (max - mean) / 3f);
    }
}
