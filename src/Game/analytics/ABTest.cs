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

    public const string EventName = "ab_testing";

    /// <summary>
    /// Draws a variant, runs its action to the end, then reports the draw as "ab_testing" ("name", "missing",
    /// "state"); answers whether it was A.
    /// </summary>
    public bool Run(Action actionA, Action actionB)
    {
        var report = new AnalyticsEvent(EventName).Add("name", Name).Add("missing", IsDefault);
        bool a = IsDefault || ChoosesA(_random());
        (a ? actionA : actionB)();
        report.Add("state", a ? "a" : "b");
        CustomAnalytics.Instance?.SendEvent(report);
        return a;
    }

    // In single precision and by "at most", so weights 0 and 0 (an undefined quotient) always choose B.
    private bool ChoosesA(float r) => r <= ProbabilityA / (ProbabilityA + ProbabilityB);

    private static float DrawUniform() => (float)(Random.Shared.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));
}
