using VeskCo.Models;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The ratios the statistics screens show. The record's own "win rate" is games won over games lost, which is a
/// win/loss ratio; the screens label it so and show the true win rate, games won over games played, beside it.
/// </summary>
public static class PlayerStatFigures
{
    /// <summary>Games won over games played, 0 with none; never above 1, even when the counts disagree.</summary>
    public static float WinRate(UserStatsModel stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        int played = Math.Max(stats.GamesPlayed, stats.GamesWon + stats.GamesLost);
        return played <= 0 ? 0f : stats.GamesWon / (float)played;
    }

    /// <summary>Games won over games lost, or games won when none are lost (the record's value).</summary>
    public static float WinLossRatio(UserStatsModel stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        return stats.WinRate;
    }
}
