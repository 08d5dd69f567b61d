/*
 * Serves a leaderboard's rows around the local player from memory, or asks the PlayFab client for
 * them. GetLeaderboardAroundPlayer looks in the cache first; on a miss, Load sends the request,
 * Convert turns the entries into rows and RankOf finds each row's rank. Rows reach the cache only
 * after a whole answer has converted, so a failed load is rejected, stores nothing and can be
 * tried again by a later call.
 */
using Ostrelan.Platform.Promises;
using PlayFab.ClientModels;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI.Models;
using VeskCo.Playfab.Service;

namespace VeskCo.Playfab.Managers;

/// <summary>
/// The four leaderboards around the local player, each fetched from the backend's statistics once and then
/// served from memory for the rest of the run. A failed load leaves the cache as it was.
/// </summary>
public sealed class LeaderboardService : ILeaderboardService
{
    public const int MaxResults = 50;
    public const string RankStatisticName = "Rank";

    /// <summary>
    /// Holds the very lists handed to callers, so a caller that changes its list changes what later
    /// callers get.
    /// </summary>
    private readonly Dictionary<LeaderboardType, List<StandingsHighscore>> _cache = new();
    /// <summary>
    /// Doubles as the list of supported types: Load rejects a type without an entry here, so a new
    /// enum value needs a line in this map.
    /// </summary>
    private readonly Dictionary<LeaderboardType, string> _leaderboardToStatisticName = new()
    {
        [LeaderboardType.ScoreDaily] = "ScoreDaily",
        [LeaderboardType.ScoreWeekly] = "ScoreWeekly",
        [LeaderboardType.ScoreMonthly] = "ScoreMonthly",
        [LeaderboardType.Score90Days] = "Score90Days",
    };

    private readonly ICombatUserService _playerService;
    private readonly ILeaderboardPlayFabClientAPI _backend;

    public LeaderboardService(ICombatUserService playerService, ILeaderboardPlayFabClientAPI backend)
    {
        _playerService = playerService ?? throw new ArgumentNullException(nameof(playerService));
        _backend = backend ?? throw new ArgumentNullException(nameof(backend));
    }

    /// <summary>
    /// Until the first answer has arrived the cache has no entry, so a call made meanwhile goes to
    /// Load as well.
    /// </summary>
    public IPromise<List<StandingsHighscore>> GetLeaderboardAroundPlayer(LeaderboardType leaderboardType) =>
        _cache.TryGetValue(leaderboardType, out var cached) ? Promise<List<StandingsHighscore>>.Resolved(cached) : Load(leaderboardType);

    private IPromise<List<StandingsHighscore>> Load(LeaderboardType type)
    {
        var promise = new Promise<List<StandingsHighscore>>();
        if (!_leaderboardToStatisticName.TryGetValue(type, out var statistic))
        {
            promise.Reject(new InvalidOperationException($"No PlayFab statistic for this leaderboard); type: {type}"));
            return promise;
        }

        // ShowStatistics must stay on: RankOf reads the rank from the profile statistics it asks
        // for.
        var request = new GetLeaderboardAroundPlayerRequest
        {
            StatisticName = statistic,
            MaxResultsCount = MaxResults,
            ProfileConstraints = new PlayerProfileViewConstraints { ShowStatistics = true, ShowDisplayName = true },
        };
        _backend.GetLeaderboardAroundPlayer(request)
            .Then(result =>
            {
                List<StandingsHighscore> rows;
                try
                {
                    // A missing list counts as empty and gives a board with no rows, which is
                    // cached like any other.
                    rows = Convert(result.Leaderboard ?? []);
                }
                catch (InvalidOperationException e)
                {
                    // One player without a rank fails the whole board, because Convert lets
                    // RankOf's exception through.
                    promise.Reject(e);
                    return;
                }

                // Stored before the promise resolves, so a callback that asks for the same board
                // again is served from the cache.
                _cache[type] = rows;
                promise.Resolve(rows);
            })
            .Catch(e => promise.Reject(new InvalidOperationException(e.Message, e)));
        return promise;
    }

    private List<StandingsHighscore> Convert(List<PlayerLeaderboardEntry> entries)
    {
        var local = _playerService.GetLocalPlayer();
        var rows = new List<StandingsHighscore>(entries.Count);
        foreach (var entry in entries)
        {
            // Players without a display name are dropped, and the others keep their positions, so
            // the shown places can have gaps.
            if (string.IsNullOrEmpty(entry.DisplayName))
                continue;
            var id = entry.PlayFabId ?? string.Empty;
            bool isUser = string.Equals(id, local.UserID, StringComparison.Ordinal);
            // Positions from the backend count from zero: position 0 is shown as place 1.
            rows.Add(new StandingsHighscore(entry.Position + 1, entry.DisplayName, entry.StatValue, RankOf(entry, id, isUser, local), isUser, id));
        }

        return rows;
    }

    /// <summary>
    /// A profile with statistics must hold one named "Rank", even for the local player; a value of
    /// 0 is accepted, since only a missing entry gives null. Without statistics the local player's
    /// own rank is used, and anyone else raises the exception that Load turns into a rejection.
    /// </summary>
    private static int RankOf(PlayerLeaderboardEntry entry, string id, bool isUser, ICombatUser local)
    {
        var statistics = entry.Profile?.Statistics;
        if (statistics is { Count: > 0 })
        {
            return statistics.FirstOrDefault(s => s.Name == RankStatisticName)?.Value
                ?? throw new InvalidOperationException("Missing rank for player id = " + id);
        }

        return isUser ? local.Rank : throw new InvalidOperationException("Missing rank for player id = " + id);
    }
}
