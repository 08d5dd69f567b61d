using VeskCo.Utils;

/// <summary>
/// One A/B test: variant A is drawn with probability a / (a + b). A test the data lacks is a default test
/// that always runs variant A.
/// </summary>
public sealed class ABTest
{
    private readonly Func<float> _random;

    /// <summary>A test from one row: "name", and the weights "a" and "b" (0 when absent or unconvertible).</summary>
    public ABTest(Dictionary<string, object?> row, Func<float>? random = null)
    {
        _random = random ?? DrawUniform;
        Name = CastUtils.CastToString(row.GetValueOrDefault("name"));
        ProbabilityA = CastUtils.CastToFloat(row.GetValueOrDefault("a"));
        ProbabilityB = CastUtils.CastToFloat(row.GetValueOrDefault("b"));
        IsA = ChoosesA(_random());
    }

    /// <summary>A default test: weights 1 and 0.</summary>
    public ABTest(string name)
    {
        _random = DrawUniform;
        Name = name;
        ProbabilityA = 1f;
        ProbabilityB = 0f;
        IsDefault = true;
        IsA = true;
    }

    public string Name { get; }

    public float ProbabilityA { get; }

    public float ProbabilityB { get; }

    /// <summary>Made up because the data lacks the test.</summary>
    public bool IsDefault { get; }

    /// <summary>The draw made at construction; <see cref="Run"/> draws afresh.</summary>
    public bool IsA { get; }

    public bool IsB => !IsA;

    /// <summary>Draws a variant and runs its action; answers whether it was A.</summary>
    public bool Run(Action actionA, Action actionB)
    {
        bool a = IsDefault || ChoosesA(_random());
        (a ? actionA : actionB)();
        return a;
    }

    // In single precision and by "at most", so weights 0 and 0 (an undefined quotient) always choose B.
    private bool ChoosesA(float r) => r <= ProbabilityA / (ProbabilityA + ProbabilityB);

    private static float DrawUniform() => (float)(Random.Shared.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));
}
