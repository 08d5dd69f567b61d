using System.Collections;
using Enums;
using Ostrelan.Platform.Promises;
using Tavrin.API;
using Tavrin.Util;

/// <summary>
/// After a match, adds each player's results to its backend statistics: games played and won, kills,
/// score and experience, one "UpdatePlayerStatistics" call per player.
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
        var stats = player.PlayerStats?.BattleStats;
        var statistics = new List<object?>
        {
            Delta("games_played", 1),
            Delta("games_won", player.Team == winningTeam && winningTeam != Team.None ? 1 : 0),
            Delta("kills", stats?.Kills ?? 0),
            Delta("score", stats?.Score ?? 0),
            Delta("xp", stats?.TotalXP ?? 0),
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
