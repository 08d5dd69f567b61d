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
