using Ostrelan.Platform.Promises;
using VeskCo.Osk.UI.Models;

namespace VeskCo.Playfab.Managers;

/// <summary>The part of a leaderboard around the local player, loaded once per run.</summary>
public interface ILeaderboardService
{
    IPromise<List<StandingsHighscore>> GetLeaderboardAroundPlayer(LeaderboardType leaderboardType);
}
