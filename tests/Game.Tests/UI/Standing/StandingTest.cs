/*
 * Supplies the shared set-up for the standing tests: services whose answers the test controls, and
 * a base class that wires them into the menu overlays. HeldStatistics and HeldBoards record each
 * request with an open promise, so a test decides when and in what order answers arrive.
 * StandingTest binds its fakes in Container and then builds Manager from it. Name changes take
 * another path, through a real display-name service and a scripted transport whose answers come by
 * way of Main.
 */
using Ostrelan.Game.Tests.Backend;
using Ostrelan.Game.Tests.UI.Account;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using PlayFab;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Models;
using VeskCo.Osk.UI.Views;
using VeskCo.Playfab.Managers;
using VeskCo.Playfab.Service;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.UI.Standing;

/// <summary>Statistics whose other-player answers the test holds, one promise per request.</summary>
public sealed class HeldStatistics : IClientStatisticsService
{
    /// <summary>
    /// One shared instance that the getter hands out as it is, so figures a test sets later are
    /// seen by whoever already holds it.
    /// </summary>
    public readonly UserStatsModel Local = new();
    public readonly List<(string UserId, Promise<UserStatsModel?> Answer)> Requests = new();

    public UserStatsModel GetLocalUserStats() => Local;

    /// <summary>
    /// Returns an unresolved promise; the caller stays waiting until the test settles the entry at
    /// the matching index of Requests.
    /// </summary>
    public IPromise<UserStatsModel?> GetUserStats(string playerId)
    {
        var answer = new Promise<UserStatsModel?>();
        Requests.Add((playerId, answer));
        return answer;
    }
}

/// <summary>A board service whose answers the test holds, one promise per request.</summary>
public sealed class HeldBoards : ILeaderboardService
{
    public readonly List<(LeaderboardType Type, Promise<List<StandingsHighscore>> Answer)> Requests = new();

    /// <summary>
    /// Asking twice for the same board adds two entries, which lets tests count repeated requests.
    /// </summary>
    public IPromise<List<StandingsHighscore>> GetLeaderboardAroundPlayer(LeaderboardType leaderboardType)
    {
        var answer = new Promise<List<StandingsHighscore>>();
        Requests.Add((leaderboardType, answer));
        return answer;
    }
}

/// <summary>The title data the standing screens read.</summary>
public sealed class StandingTitles(string? definition, string? ninetyDaysLabel) : ITitleDataService
{
    public bool TitleDataFetched => true;

    /// <summary>
    /// Wraps the plain text in a small JSON object, under "definition" or "label", as the stored
    /// title data would carry it. A null constructor argument or any other key yields null, so a
    /// test can leave a title out.
    /// </summary>
    public PlayFabTitleData? GetTitleData(string key) => key switch
    {
        PlayfabTitleDataId.DisplayNameDefinition when definition is not null =>
            PlayFabTitleData.FromText(key, System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["definition"] = definition })),
        PlayfabTitleDataId.Leaderboard90DaysLabel when ninetyDaysLabel is not null =>
            PlayFabTitleData.FromText(key, System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["label"] = ninetyDaysLabel })),
        _ => null,
    };

    /// <summary>
    /// Fetching and updating throw, because the titles are fixed at construction and reported as
    /// already fetched.
    /// </summary>
    public IPromise<(bool Success, string? Error)> FetchTitleData(IReadOnlyList<string>? keys) => throw new NotSupportedException();

    public void UpdateTitleData(IReadOnlyDictionary<string, string> titleData) => throw new NotSupportedException();
}

/// <summary>The menus' overlays over fake accounts and statistics, and a display-name service that talks to a scripted backend.</summary>
public abstract class StandingTest : GameTest
{
    protected readonly FakeAccounts Accounts = new();
    protected readonly HeldStatistics Statistics = new();
    protected readonly ManualDispatcher Main = new();
    protected readonly ScriptedTransport Backend;
    protected readonly DiContainer Container = new();
    protected readonly PlayerDisplayNameUpdatedSignal NameUpdated = new();
    protected readonly PlayFabPlayerAccountModel AccountModel = new();
    protected readonly OverlayManager Manager;
    /// <summary>
    /// Goes up with each sound played; tests compare it with an earlier reading, since opening a
    /// popup may add to it too.
    /// </summary>
    protected int SoundCount;

    /// <summary>
    /// Runs before the constructor of a derived test, which can therefore use Manager and add
    /// further bindings to Container. The definition is the pattern given to the display-name
    /// service for permitted names.
    /// </summary>
    protected StandingTest(string definition = "^[A-Za-z0-9_]+$")
    {
        var sounds = new SceneObject("Sounds").AddComponent<UISounds>();
        sounds.Played += _ => SoundCount++;
        // Answers each call with success and echoes the posted DisplayName, so the name the client
        // ends up with is the one it sent, including any change of case. A body without that field
        // would throw here.
        Backend = new ScriptedTransport(Main, call => HttpAnswer.Answer(200, new System.Text.Json.Nodes.JsonObject
        {
            ["data"] = new System.Text.Json.Nodes.JsonObject { ["DisplayName"] = System.Text.Json.Nodes.JsonNode.Parse(call.Body!)!["DisplayName"]!.GetValue<string>() },
        }.ToJsonString()));
        var words = new ForbiddenWords();
        words.Load(new List<object?> { "badword" });
        var names = new DisplayNameService(AccountModel, new PlayFabClientAPIHandler(new PlayFabClient(Backend, "http://127.0.0.1:9/backend")),
            new StandingTitles(definition, null), words, playerDisplayNameUpdatedSignal: NameUpdated);
        Container.Bind<UISounds>().FromInstance(sounds).AsSingle();
        Container.Bind<IAccountManagementService>().FromInstance(Accounts).AsSingle();
        Container.Bind<IClientStatisticsService>().FromInstance(Statistics).AsSingle();
        Container.Bind<IDisplayNameService>().FromInstance(names).AsSingle();
        // The overlays are built from the container, so the bindings above have to be in place
        // first.
        Manager = OverlayTemplates.Build(Container);
        Frame();
    }

    protected ToastPopup Toast => Manager.GetOverlay<ToastPopup>()!;

    protected LoadingIndicatorOverlay Wait => Manager.GetOverlay<LoadingIndicatorOverlay>()!;

    /// <summary>
    /// Advances engine time rather than waiting in real time, which lets tests step over fades and
    /// count-ups quickly.
    /// </summary>
    protected static void Seconds(float seconds) => EngineLoop.RunFor(seconds);

    /// <summary>
    /// Played is the sum of won and lost, so there are no undecided games: Stats(2, 0, 9) has a win
    /// rate of 2 / 2 = 1.
    /// </summary>
    protected static UserStatsModel Stats(int won, int lost, int kills)
    {
        var stats = new UserStatsModel();
        stats.SetStat(UserStatsModel.Stats.GamesWon, won);
        stats.SetStat(UserStatsModel.Stats.GamesLost, lost);
        stats.SetStat(UserStatsModel.Stats.GamesPlayed, won + lost);
        stats.SetStat(UserStatsModel.Stats.Kills, kills);
        return stats;
    }
}
