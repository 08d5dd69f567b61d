/*
 * Checks how LeaderboardService turns a PlayFab leaderboard into ranked rows, when it caches them
 * and how it fails. Each test builds the service over two in-memory fakes: Players supplies the
 * local player, and Backend records each request and returns whatever Answer yields. The fakes
 * hand back promises that are already settled, so state, value and error can be read straight
 * after the call without waiting. Tests swap Answer between calls and count Requests to tell a
 * cached reply from a fresh load.
 */
using Ostrelan.Platform.Promises;
using PlayFab;
using PlayFab.ClientModels;
using VeskCo.Osk.Managers;
using VeskCo.Playfab.Managers;
using VeskCo.Playfab.Service;

namespace Ostrelan.Game.Tests.UI.Leaderboards;

public sealed class LeaderboardServiceTests
{
    /// <summary>
    /// Only the id and rank vary. The id is what marks a board entry as the local player, and the
    /// rank stands in when that entry carries no statistics.
    /// </summary>
    private sealed record User(string UserID, int Rank) : ICombatUser
    {
        public string DisplayName => "ME";

        public string CurrentUnitID => string.Empty;
    }

    /// <summary>
    /// GetPlayer throws, so a test fails if the service tries to look up another player instead of
    /// reading ranks from the board.
    /// </summary>
    private sealed class Players(User local) : ICombatUserService
    {
        public ICombatUser GetLocalPlayer() => local;

        public IPromise<(ICombatUser? User, string Error)> GetPlayer(string userId) => throw new NotSupportedException();
    }

    /// <summary>
    /// Stores the request before answering, so calls that end in a rejection are counted as well.
    /// </summary>
    private sealed class Backend : ILeaderboardPlayFabClientAPI
    {
        public readonly List<GetLeaderboardAroundPlayerRequest> Requests = new();
        /// <summary>
        /// Can be replaced in the middle of a test to change what the backend says next. Left
        /// alone, it resolves with an empty board.
        /// </summary>
        public Func<GetLeaderboardAroundPlayerRequest, IPromise<GetLeaderboardAroundPlayerResult>> Answer = _ =>
            Promise<GetLeaderboardAroundPlayerResult>.Resolved(new GetLeaderboardAroundPlayerResult { Leaderboard = [] });

        public IPromise<GetLeaderboardAroundPlayerResult> GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, object? customData = null,
            Dictionary<string, string>? extraHeaders = null)
        {
            Requests.Add(request);
            return Answer(request);
        }
    }

    /// <summary>
    /// Position is zero-based, as PlayFab reports it. Without statistics arguments the profile
    /// still exists and holds an empty list, which is the case of a player who has none.
    /// </summary>
    private static PlayerLeaderboardEntry Entry(string id, int position, string? name, int score, params (string Name, int Value)[] statistics) => new()
    {
        PlayFabId = id,
        Position = position,
        DisplayName = name,
        StatValue = score,
        Profile = new PlayerProfileModel { Statistics = [.. statistics.Select(s => new StatisticModel { Name = s.Name, Value = s.Value })] },
    };

    private static IPromise<GetLeaderboardAroundPlayerResult> Board(params PlayerLeaderboardEntry[] entries) =>
        Promise<GetLeaderboardAroundPlayerResult>.Resolved(new GetLeaderboardAroundPlayerResult { Leaderboard = [.. entries] });

    [Fact]
    public void Unnamed_entries_are_dropped_the_rest_keep_the_backends_order_and_the_local_player_without_statistics_takes_the_player_services_rank()
    {
        // Five entries cover the cases together: a null name, an empty name, extra statistics
        // beside the rank, and a local player with no statistics at all.
        var backend = new Backend
        {
            Answer = _ => Board(Entry("a", 0, "Alpha", 900, ("Kills", 3), ("Rank", 12)), Entry("b", 1, null, 800, ("Rank", 2)), Entry("me", 2, "Me", 700),
                Entry("c", 3, "", 600, ("Rank", 1)), Entry("d", 4, "Delta", 500, ("Rank", 4))),
        };
        var service = new LeaderboardService(new Players(new User("me", 9)), backend);

        var promise = service.GetLeaderboardAroundPlayer(LeaderboardType.ScoreWeekly);

        Assert.Equal(PromiseState.Resolved, promise.State);
        // Positions are the backend's plus one and are not renumbered after dropping entries: 0, 2
        // and 4 become 1, 3 and 5. "me" has no Rank statistic, so its 9 comes from the local
        // player's User, while Alpha's 12 is picked by name from behind Kills.
        Assert.Equal(
            [(1, "Alpha", 900, 12, false, "a"), (3, "Me", 700, 9, true, "me"), (5, "Delta", 500, 4, false, "d")],
            promise.Value.Select(r => (r.Position, r.Username, r.Score, r.Rank, r.IsUser, r.UserId)));
        var request = Assert.Single(backend.Requests);
        // Both profile constraints matter: ranks are read from the profile's statistics, and
        // entries without a display name are dropped.
        Assert.Equal(("ScoreWeekly", 50, true, true),
            (request.StatisticName, request.MaxResultsCount, request.ProfileConstraints!.ShowStatistics, request.ProfileConstraints.ShowDisplayName));

        // A repeated type must give the very same list instance with no second request, while a
        // different type goes to the backend. This pins the cache as one keyed by leaderboard
        // type.
        var again = service.GetLeaderboardAroundPlayer(LeaderboardType.ScoreWeekly);
        Assert.Same(promise.Value, again.Value);
        Assert.Single(backend.Requests);
        service.GetLeaderboardAroundPlayer(LeaderboardType.ScoreDaily);
        Assert.Equal("ScoreDaily", backend.Requests[^1].StatisticName);
    }

    /// <summary>
    /// Each row holds a label, the bad entry and the exact error. The last row marks the limit of
    /// the local player's fallback: it covers an empty statistics list, but a list with Kills and
    /// no Rank still fails.
    /// </summary>
    public static TheoryData<string, PlayerLeaderboardEntry, string> Failures => new()
    {
        { "another player without statistics", Entry("x", 0, "X", 1), "Missing rank for player id = x" },
        { "statistics without a rank", Entry("y", 0, "Y", 1, ("Kills", 4)), "Missing rank for player id = y" },
        { "the local player's statistics without a rank", Entry("me", 0, "Me", 1, ("Kills", 4)), "Missing rank for player id = me" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_missing_rank_fails_the_load_and_leaves_the_cache_as_it_was(string why, PlayerLeaderboardEntry bad, string error)
    {
        var backend = new Backend { Answer = _ => Board(Entry("a", 0, "A", 5, ("Rank", 1))) };
        var service = new LeaderboardService(new Players(new User("me", 3)), backend);
        // Loads a good board first, so that there is a cached list which the later failure could
        // disturb.
        var first = service.GetLeaderboardAroundPlayer(LeaderboardType.ScoreMonthly).Value;

        // The valid entry comes before the bad one, so the rejection shows that one missing rank
        // fails the whole load rather than giving a shortened list.
        backend.Answer = _ => Board(Entry("b", 0, "B", 9, ("Rank", 2)), bad);
        var failed = service.GetLeaderboardAroundPlayer(LeaderboardType.Score90Days);

        // Assert.True is used because it takes a message, and the row's label then names the
        // failing case.
        Assert.True(failed.State == PromiseState.Rejected, why);
        Assert.Equal(error, failed.Error!.Message);
        Assert.Same(first, service.GetLeaderboardAroundPlayer(LeaderboardType.ScoreMonthly).Value);
        // Not cached: asked again, it goes to the backend again.
        backend.Answer = _ => Board(Entry("b", 0, "B", 9, ("Rank", 2)));
        Assert.Equal(["B"], service.GetLeaderboardAroundPlayer(LeaderboardType.Score90Days).Value.Select(r => r.Username));
        // The three requests are the monthly load, the failed 90-day load and its repeat. The
        // second monthly read adds none because it came from the cache.
        Assert.Equal(3, backend.Requests.Count);
    }

    [Fact]
    public void A_backend_error_rejects_with_its_message_and_a_type_without_statistic_is_refused()
    {
        var backend = new Backend
        {
            Answer = _ => Promise<GetLeaderboardAroundPlayerResult>.Rejected(new PlayFabErrorException(new PlayFabError { ErrorMessage = "The service is unavailable." })),
        };
        var service = new LeaderboardService(new Players(new User("me", 3)), backend);

        var failed = service.GetLeaderboardAroundPlayer(LeaderboardType.ScoreDaily);
        Assert.Equal(PromiseState.Rejected, failed.State);
        Assert.Contains("The service is unavailable.", failed.Error!.Message);

        // A value with no statistic name is refused before any request is made, so the count below
        // stays at the one from ScoreDaily.
        var unknown = service.GetLeaderboardAroundPlayer((LeaderboardType)7);
        Assert.Equal("No PlayFab statistic for this leaderboard); type: 7", unknown.Error!.Message);
        Assert.Single(backend.Requests);
    }
}
