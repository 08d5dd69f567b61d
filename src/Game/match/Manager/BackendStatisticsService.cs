using System.Collections;
using Enums;
using Ostrelan.Platform.Promises;
using Tavrin.API;
using Tavrin.Util;
using VeskCo.Models;

/// <summary>
/// After a match, adds each player's results to its backend statistics under the names the client reads
/// (<see cref="VeskCo.Models.UserStatsModel.Stats"/>): games played, won and lost, kills, score, experience
/// and the shot and assist counts, one "UpdatePlayerStatistics" call per player. The backend moves rank and
/// rank XP along with the experience.
/// </summary>
public sealed class BackendStatisticsService : IServerStatisticsService
{
    private readonly Func<string> _backend;

    public BackendStatisticsService(Func<string>? backend = null) => _backend = backend ?? (() => PlayFab.PlayFabSettings.BackendUrl);

    public IPromise<(bool Success, string Error)> UpdateUsersStatistics(IReadOnlyList<IMatchPlayer> players, Team winningTeam, VictoryType victoryType)
    {
        var done = new Promise<(bool, string)>();
        var bodies = players.Where(p => p.PlayerId.Length > 0).Select(p => Body(p, winningTeam)).ToList();
        CoroutineRunner.Run(Send(bodies, done));
        return done;
    }

    private static Dictionary<string, object?> Body(IMatchPlayer player, Team winningTeam)
    {
        // A player without counters still played the game; its counts are 0.
        var stats = player.PlayerStats?.BattleStats;
        bool decided = winningTeam != Team.None;
        var statistics = new List<object?>
        {
            Delta(nameof(UserStatsModel.Stats.GamesPlayed), 1),
            Delta(nameof(UserStatsModel.Stats.GamesWon), decided && player.Team == winningTeam ? 1 : 0),
            Delta(nameof(UserStatsModel.Stats.GamesLost), decided && player.Team != winningTeam ? 1 : 0),
            Delta(nameof(UserStatsModel.Stats.Kills), stats?.Kills ?? 0),
            Delta(nameof(UserStatsModel.Stats.Score), stats?.Score ?? 0),
            Delta(nameof(UserStatsModel.Stats.XP), stats?.TotalXP ?? 0),
            Delta(nameof(UserStatsModel.Stats.ShotsFired), stats?.Shots ?? 0),
            Delta(nameof(UserStatsModel.Stats.HeadShots), stats?.HeadShots ?? 0),
            Delta(nameof(UserStatsModel.Stats.BodyShots), stats?.BodyShots ?? 0),
            Delta(nameof(UserStatsModel.Stats.Assists), stats?.KillAssists ?? 0),
            Delta(nameof(UserStatsModel.Stats.SuppressionAssists), stats?.SuppressionKillAssists ?? 0),
        };
        return new Dictionary<string, object?> { ["PlayFabId"] = player.PlayerId, ["Statistics"] = statistics };
    }

    private static Dictionary<string, object?> Delta(string name, int delta) => new() { ["StatisticName"] = name, ["Delta"] = delta };

    private IEnumerator Send(List<Dictionary<string, object?>> bodies, Promise<(bool, string)> done)
    {
        var errors = new List<string>();
        foreach (var body in bodies)
        {
            var request = ServerRequest.Post(_backend() + "/UpdatePlayerStatistics", body);
            request.MaxRetries = 2;
            request.Timeout = 5f;
            yield return request.Send();
            if (request.HadError)
                errors.Add($"{body["PlayFabId"]}: {request.Error}");
        }
        done.Resolve((errors.Count == 0, string.Join("; ", errors)));
    }
}
