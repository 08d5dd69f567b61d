namespace Ostrelan.Services.Storage;

/// <summary>
/// The statistics that start again each period: each follows the "Score" a match adds and counts only
/// within its period (UTC days; weeks from Monday; calendar months; 90-day spans from 1 January 1970).
/// </summary>
public static class PeriodStatistics
{
    public const string Source = "Score";

    public static readonly IReadOnlyList<string> Names = ["ScoreDaily", "ScoreWeekly", "ScoreMonthly", "Score90Days"];

    public static bool Has(string name) => Names.Contains(name);

    /// <summary>The number of the period <paramref name="name"/> counts for at <paramref name="now"/>.</summary>
    public static long Period(string name, DateTimeOffset now)
    {
        long days = (long)Math.Floor((now.UtcDateTime - DateTime.UnixEpoch).TotalDays);
        return name switch
        {
            "ScoreDaily" => days,
            // 1 January 1970 was a Thursday: three days on, weeks start on a Monday.
            "ScoreWeekly" => Math.DivRem(days + 3, 7).Quotient,
            "ScoreMonthly" => now.UtcDateTime.Year * 12L + now.UtcDateTime.Month - 1,
            "Score90Days" => days / 90,
            _ => throw new ArgumentOutOfRangeException(nameof(name), name, "Not a period statistic."),
        };
    }
}
