using Enums;
using Ostrelan.Platform.Promises;
using VeskCo.Osk.Data;

/// <summary>A soldier's score from its match counters.</summary>
public interface IScoreCalculator
{
    int CalculateScore(IBattleLogPlayerStats stats);
}

/// <summary>A soldier's experience from its match counters, and the bonus a win adds.</summary>
public interface IXPCalculator
{
    int CalculateXP(IBattleLogPlayerStats stats, bool isVictory);

    int CalculateVictoryBonus(bool isVictory);
}

/// <summary>Hands the players' results of an ended match to the backend.</summary>
public interface IServerStatisticsService
{
    IPromise<(bool Success, string Error)> UpdateUsersStatistics(IReadOnlyList<IMatchPlayer> players, Team winningTeam, VictoryType victoryType);
}

/// <summary>
/// Score: kills weigh most, then kill assists, head shots, spots and capture progress; damage adds a point per
/// ten. Kept within the counters' synced range.
/// </summary>
public sealed class BattleScoreCalculator : IScoreCalculator
{
    public const int MaxScore = 1_048_575;

    public int CalculateScore(IBattleLogPlayerStats stats)
    {
        long score = 100L * stats.Kills + 50L * stats.KillAssists + 30L * stats.SuppressionKillAssists + 25L * stats.HeadShots
            + 20L * stats.Spots + stats.CaptureProgress + stats.Damage / 10;
        return (int)Math.Clamp(score, 0, MaxScore);
    }
}

/// <summary>Experience: a tenth of the score plus a share for taking part; a win adds a fixed bonus.</summary>
public sealed class BattleXPCalculator : IXPCalculator
{
    public const int ParticipationXP = 20;
    public const int VictoryBonus = 50;

    private readonly IScoreCalculator _score;

    public BattleXPCalculator(IScoreCalculator score) => _score = score;

    public int CalculateXP(IBattleLogPlayerStats stats, bool isVictory) =>
        ParticipationXP + _score.CalculateScore(stats) / 10 + CalculateVictoryBonus(isVictory);

    public int CalculateVictoryBonus(bool isVictory) => isVictory ? VictoryBonus : 0;
}
