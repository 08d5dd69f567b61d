/*
 * Picks a leaderboard by its period; LeaderboardService maps each value to a backend statistic.
 */
namespace VeskCo.Playfab.Managers;

public enum LeaderboardType
{
    Score90Days = 0,
    ScoreDaily = 1,
    ScoreWeekly = 2,
    ScoreMonthly = 3,
}
