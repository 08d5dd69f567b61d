/*
 * Computes summary figures over a list of floats without changing it. Each public method passes
 * through RequireValues before using the list, Sd by way of Avg.
 */
namespace VeskCo.Utils;

/// <summary>Mean, extremes and population standard deviation of a list; an empty list is an error.</summary>
public static class Statistic
{
    public static float Avg(IReadOnlyList<float> values)
    {
        RequireValues(values);
        float sum = 0f;
        foreach (var v in values)
            sum += v;
        return sum / values.Count;
    }

    public static float Min(IReadOnlyList<float> values)
    {
        RequireValues(values);
        return values.Min();
    }

    public static float Max(IReadOnlyList<float> values)
    {
        RequireValues(values);
        return values.Max();
    }

    /// <summary>
    /// Walks the list twice, first for the mean, then for the squared deviations: 2 and 4 have mean
    /// 3 and squares summing to 2, giving 1.
    /// </summary>
    public static float Sd(IReadOnlyList<float> values)
    {
        float mean = Avg(values);
        float sum = 0f;
        foreach (var v in values)
            sum += (v - mean) * (v - mean);
        return MathF.Sqrt(sum / values.Count);
    }

    /// <summary>
    /// Without the count check, Avg would divide zero by zero and return NaN.
    /// </summary>
    private static void RequireValues(IReadOnlyList<float> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Count == 0)
            throw new ArgumentException("The list is empty.", nameof(values));
    }
}
