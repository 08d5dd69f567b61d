/*
 * Drives the analytics session and the purchase, match and screen reporters, then reads back the
 * JSON lines their events left in a temporary file. The session tests move time through a
 * replaceable clock, through frames and through the application's pause and quit notifications.
 * Both analytics fixtures install their recorder in CustomAnalytics in the constructor, before a
 * test sends anything, and dispose it before the base class cleans up. The last class stands
 * apart: it searches the game's assembly for developer types, and only when that was built as
 * Release.
 */
using System.Text.Json.Nodes;
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Playfab.Service;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Analytics;

/// <summary>The analytics session: starts, returns from the background, the idle watch, quitting and its file.</summary>
public sealed class AnalyticsSessionTests : GameTest
{
    private static readonly DateTime Start = new(2026, 12, 31, 5, 0, 0, DateTimeKind.Local);
    private readonly AnalyticsRecorder _recorder;
    /// <summary>
    /// The session reads this field through a lambda, so assigning it moves the session's time at
    /// once. Frames do not advance it.
    /// </summary>
    private DateTime _now = Start;

    public AnalyticsSessionTests()
    {
        // Set before any session exists, because the session's own file is expected under this
        // folder.
        Application.PersistentDataPath = TempDir;
        _recorder = new AnalyticsRecorder(EventsFile);
        CustomAnalytics.Ensure(_recorder);
    }

    public override void Dispose()
    {
        _recorder.Dispose();
        // The path is static, so it is cleared here to keep it from reaching the next test.
        Application.PersistentDataPath = null!;
        base.Dispose();
    }

    private string EventsFile => Path.Combine(TempDir, "analytics", AnalyticsRecorder.FileName);

    private string SessionFile => Path.Combine(TempDir, "session", "last.json");

    /// <summary>
    /// The file is read again at each access, so a test sees what has been written so far. No file
    /// yet counts as no events.
    /// </summary>
    private List<JsonObject> Events =>
        File.Exists(EventsFile) ? File.ReadAllLines(EventsFile).Select(l => JsonNode.Parse(l)!.AsObject()).ToList() : [];

    private List<string> Names => Events.Select(e => (string)e["name"]!).ToList();

    /// <summary>
    /// The clock is replaced before the start, so lengths are counted from Start. Two frames run
    /// before the session is handed back, and callers rely on start_session having been recorded by
    /// then.
    /// </summary>
    private AnalyticsSession Begin()
    {
        var session = AnalyticsSession.Ensure()!;
        session.Now = () => _now;
        session.StartWithFirstLoading();
        Frame();
        Frame();
        return session;
    }

    private static string Method(JsonObject e) => (string)e["parameters"]!["method"]!;

    /// <summary>
    /// The time is in milliseconds: 90 seconds are reported as 90,000.
    /// </summary>
    private static double SessionTime(JsonObject e) => (double)e["parameters"]!["session_time"]!;

    [Fact]
    public void The_first_loading_starts_one_session_and_quitting_ends_it_with_its_length()
    {
        var session = Begin();
        // Neither a repeated first loading nor a direct StartSession may add a second
        // start_session while a session is running.
        session.StartWithFirstLoading();
        Frame();
        session.StartSession(isResuming: false);
        _now = Start.AddSeconds(90);
        Application.NotifyQuit();

        Assert.Equal(["start_session", "end_session"], Names);
        Assert.Equal("quit", Method(Events[1]));
        Assert.Equal(90_000d, SessionTime(Events[1]));
    }

    /// <summary>
    /// The one-minute limit is exclusive: 60 seconds away changes nothing, 61 ends the session. The
    /// id has a longer life of its own: it survives 330 seconds away but not 360. In the last row
    /// no id was held, and the restart must leave ID as it was.
    /// </summary>
    public static TheoryData<int, bool, string[], bool> Returns => new()
    {
        // seconds away, an id held before leaving, events on return, the same id afterwards
        { 60, true, [], true },
        { 61, true, ["end_session", "start_session"], true },
        { 330, true, ["end_session", "start_session"], true },
        { 360, true, ["end_session", "start_session"], false },
        { 61, false, ["end_session", "start_session"], true },
    };

    [Theory]
    [MemberData(nameof(Returns))]
    public void A_return_from_the_background_ends_and_restarts_the_session_only_after_a_minute(int away, bool heldId, string[] events, bool sameId)
    {
        var session = Begin();
        // GetID makes sure there is an id, while ID only shows what is held at the moment.
        string? before = heldId ? session.GetID() : session.ID;
        // Twenty seconds pass before leaving, so the two possible end times differ: for 61 seconds
        // away, an end counted at the return would give 81,000 instead of 20,000.
        _now = Start.AddSeconds(20);
        Frame();
        Application.NotifyPause(true);
        _now = _now.AddSeconds(away);
        Application.NotifyPause(false);

        Assert.Equal(["start_session", .. events], Names);
        if (events.Length > 0)
        {
            // The old session ends where the app left, not at the return.
            Assert.Equal("timeout", Method(Events[1]));
            Assert.Equal(20_000d, SessionTime(Events[1]));
        }
        Assert.Equal(sameId, session.ID == before);
        Assert.True(session.Started);
        // Taking the id back from the saved file also removes the file. The 360-second row is left
        // out because a file that is too old is not consumed.
        if (events.Length > 0 && sameId)
            Assert.False(File.Exists(SessionFile));
    }

    [Fact]
    public void Idling_ends_the_session_and_the_next_press_starts_one()
    {
        var session = Begin();
        var input = (ScriptedInput)Input.Source;
        // 600 frames of half a second are 300 idle seconds. The touch starts the count afresh, so
        // another 300 still do not end the session, although 600 have passed in all.
        for (int i = 0; i < 600; i++)
            Frame(0.5f);
        input.SetTouch(0, new System.Numerics.Vector2(10f, 10f));
        // A frame has to run while the finger is down, or the press would be released before
        // anything saw it.
        Frame();
        input.ReleaseTouch(0);
        for (int i = 0; i < 600; i++)
            Frame(0.5f);
        Assert.Equal(["start_session"], Names);

        // 40 more seconds bring the idle time since the touch to about 340, past the limit. Since
        // _now stays at Start throughout, the idle watch must be counting frame time rather than
        // the session's clock.
        for (int i = 0; i < 80; i++)
            Frame(0.5f);
        Assert.Equal(["start_session", "end_session"], Names);
        Assert.Equal("timeout", Method(Events[1]));
        Assert.False(session.Started);

        // Quitting while idle has nothing left to end.
        input.SetTouch(0, new System.Numerics.Vector2(10f, 10f));
        Frame();
        Assert.Equal(["start_session", "end_session", "start_session"], Names);
        Assert.True(session.Started);
    }

    [Fact]
    public void Quitting_after_a_time_out_sends_no_second_end()
    {
        var session = Begin();
        // The time-out has already sent end_session, so the quit that follows finds no running
        // session to end.
        session.SessionTimeOut();
        Application.NotifyQuit();
        Assert.Equal(["start_session", "end_session"], Names);
    }

    [Fact]
    public void Ending_before_any_start_reports_no_time_with_the_error()
    {
        // Ensure is called without Begin, so there is no start time to subtract. The event is
        // still sent, with a length of 0, and the error is logged beside it.
        var session = AnalyticsSession.Ensure()!;
        session.EndSession("quit");
        Assert.Equal(0d, SessionTime(Events.Single()));
        Assert.Contains(Errors, e => e.Contains(AnalyticsSession.TimeNotInitialisedError, StringComparison.Ordinal));
    }

    [Fact]
    public void The_saved_session_round_trips_and_a_stale_one_is_left_for_the_next_save()
    {
        var session = Begin();
        string id = session.GetID();
        session.SaveSessionLocally();
        // The file holds encrypted JSON, with the bytes of GetKey passed for both key arguments.
        // Changing how the session encrypts or names its fields breaks this line and the prepared
        // files in the damaged-file test.
        Assert.Contains("\"id\":\"" + id + "\"", StringUtils.Decrypt(File.ReadAllText(SessionFile), AnalyticsSession.GetKey(), AnalyticsSession.GetKey()));

        // At 331 seconds after the save the file is too old and the load is refused, but the file
        // must stay. The clock then goes back to 100 seconds, where the same file is accepted and
        // removed; had the refusal deleted it, this second load would have nothing to read.
        _now = Start.AddSeconds(331);
        Assert.False(session.LoadLocalSession());
        Assert.True(File.Exists(SessionFile));

        _now = Start.AddSeconds(100);
        Assert.True(session.LoadLocalSession());
        Assert.Equal(id, session.ID);
        Assert.False(File.Exists(SessionFile));
    }

    /// <summary>
    /// The first three are written to the file as they stand. The last three are only labels, which
    /// the test turns into encrypted text.
    /// </summary>
    public static TheoryData<string> BadFiles => new()
    {
        "not base64 at all!",
        "AAAA",
        Convert.ToBase64String([1, 2, 3, 4, 5, 6, 7, 8]),
        "future",
        "array",
        "no-date",
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_or_future_dated_file_counts_as_none_and_the_next_save_replaces_it(string content)
    {
        var session = Begin();
        byte[] key = AnalyticsSession.GetKey();
        // The labelled texts are encrypted with the right key, so they decrypt properly and are
        // refused for their content: an end time two days ahead of the clock, JSON that is not an
        // object, and a date that does not parse.
        string text = content switch
        {
            "future" => StringUtils.Encrypt("{\"end_time\":\"" + Start.AddDays(2).ToString("r") + "\",\"id\":\"x\"}", key, key),
            "array" => StringUtils.Encrypt("[1,2]", key, key),
            "no-date" => StringUtils.Encrypt("{\"end_time\":\"yesterday\",\"id\":\"x\"}", key, key),
            _ => content,
        };
        Directory.CreateDirectory(Path.GetDirectoryName(SessionFile)!);
        File.WriteAllText(SessionFile, text);

        Assert.False(session.LoadLocalSession());
        Assert.Null(session.ID);
        // The refused file must not block saving. The load that follows succeeds only if the save
        // has overwritten it.
        session.SaveSessionLocally();
        Assert.True(session.LoadLocalSession());
        // Bad content is an expected case, so it must be handled without an exception reaching the
        // log.
        Assert.DoesNotContain(Log.Lines, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void A_dedicated_server_keeps_no_session()
    {
        // The flag is static, so it is put back even when the assertion fails; otherwise later
        // tests would run as a server.
        Config.SERVER = true;
        try
        {
            Assert.Null(AnalyticsSession.Ensure());
        }
        finally
        {
            Config.SERVER = false;
        }
    }
}

/// <summary>The purchase, match-ready and screen reporters.</summary>
public sealed class AnalyticsReporterTests : GameTest
{
    private readonly AnalyticsRecorder _recorder;

    public AnalyticsReporterTests()
    {
        _recorder = new AnalyticsRecorder(EventsFile);
        CustomAnalytics.Ensure(_recorder);
    }

    public override void Dispose()
    {
        _recorder.Dispose();
        base.Dispose();
    }

    private string EventsFile => Path.Combine(TempDir, "events.jsonl");

    private List<JsonObject> Events =>
        File.Exists(EventsFile) ? File.ReadAllLines(EventsFile).Select(l => JsonNode.Parse(l)!.AsObject()).ToList() : [];

    /// <summary>
    /// The parameter lists leave out is_pbe, which the event itself puts first. Outside the live
    /// environment a real-money purchase becomes a plain test event with value 0, so its price is
    /// not reported.
    /// </summary>
    public static TheoryData<string, string, double, string[]> Purchases => new()
    {
        // step (outside the live environment), event, value, its own parameters
        { "vc", "SpentCredits", 250d, ["itemId", "itemCount", "currency"] },
        { "checkout", "InitiatedCheckout", 4.99d, ["itemId", "currency"] },
        { "cancel", "PurchaseCancelled", 0d, ["itemId"] },
        { "iap", "test_IAP_event", 0d, ["itemId"] },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Each_purchase_step_is_an_event_through_the_facade(string step, string name, double value, string[] parameters)
    {
        Config.ENV = Config.Environment.Dev;
        var handler = new IAPAnalyticsHandler();
        switch (step)
        {
            case "vc": handler.SendVCPurchaseEvent("rifle_skin", 2, "SC", 250); break;
            case "checkout": handler.SendInitiatedCheckoutEvent("gold_pack", "EUR", 4.99f); break;
            case "cancel": handler.SendPurchaseCancelledEvent("gold_pack"); break;
            default: handler.SendIAPEvent("gold_pack", "EUR", 4.99f); break;
        }

        var sent = Events.Single();
        Assert.Equal(name, (string)sent["name"]!);
        // The price starts as a float, so it is compared to three decimals rather than exactly.
        Assert.Equal(value, (double)sent["value"]!, 3);
        Assert.Equal(["is_pbe", .. parameters], sent["parameters"]!.AsObject().Select(p => p.Key));
    }

    [Fact]
    public void A_live_real_money_purchase_goes_to_the_purchase_report()
    {
        // This recorder replaces the file one so that the call to LogPurchase itself can be seen,
        // with its amount and currency.
        var live = new RecordingRecorder();
        CustomAnalytics.Instance!.Recorder = live;
        var previous = Config.ENV;
        Config.ENV = Config.Environment.Live;
        try
        {
            new IAPAnalyticsHandler().SendIAPEvent("gold_pack", "EUR", 4.99f);
        }
        finally
        {
            Config.ENV = previous;
        }
        Assert.Equal([("purchase", 4.99f, "EUR")], live.Calls);
    }

    private sealed class RecordingRecorder : IAnalyticsRecorder
    {
        public List<(string Kind, float Amount, string Code)> Calls { get; } = new();

        public bool IsInitialised => true;

        /// <summary>
        /// Ordinary events go into the same list under their own name, so a purchase sent by the
        /// wrong route, or by both, fails the comparison.
        /// </summary>
        public void LogAppEvent(string name, float valueToSum, IReadOnlyDictionary<string, object> parameters) => Calls.Add((name, valueToSum, ""));

        public void LogPurchase(float amount, string currencyCode, IReadOnlyDictionary<string, object> parameters) =>
            Calls.Add(("purchase", amount, currencyCode));
    }

    [Fact]
    public void A_new_match_reports_the_game_and_counts_the_soldier_and_a_reconnect_reports_nothing()
    {
        var signal = new MatchReadySignal();
        var stats = new UserStatsModel();
        stats.SetStat(UserStatsModel.Stats.GamesPlayed, 7);
        var now = new DateTime(2026, 12, 31, 6, 0, 0, DateTimeKind.Local);
        var player = new Player();
        var command = new MatchReadyAnalyticsCommand(new Progress(4), new Statistics(stats), player, signal, () => now);
        command.Initialize();
        // Only c-2 has a stored unlock time, 90 seconds before now in the round-trip format. c-1
        // has none, and its event reports -1 instead.
        Preferences.SetString("CharacterUnlockedEvent:c-2", now.AddSeconds(-90).ToString("O"));

        // True marks a reconnect, which sends nothing.
        signal.Fire(true);
        Assert.Empty(Events);

        signal.Fire(false);
        player.Current = new PlayerCharacterData(2, "p", "c-2", "Ada", "Scout");
        signal.Fire(false);

        var events = Events;
        Assert.Equal(["player_game", "character_used_for_battle", "player_game", "character_used_for_battle"], events.Select(e => (string)e["name"]!));
        Assert.Equal(1d, (double)events[0]["value"]!);
        var first = events[1]["parameters"]!.AsObject();
        Assert.Equal(["is_pbe", "character_name", "character_type", "level", "games_played", "seconds_since_unlocked", "times_used"], first.Select(p => p.Key));
        Assert.Equal(("Bo", 4, 7, -1d, 0), ((string)first["character_name"]!, (int)first["level"]!, (int)first["games_played"]!, (double)first["seconds_since_unlocked"]!, (int)first["times_used"]!));
        var second = events[3]["parameters"]!.AsObject();
        Assert.Equal((90d, 0), ((double)second["seconds_since_unlocked"]!, (int)second["times_used"]!));
        // The count is reported before it is raised: each soldier's first match says 0 and leaves
        // 1 stored, so c-1's second match below reports 1.
        Assert.Equal(1, Preferences.GetInt("CharacterTimesUsed:c-1"));
        Assert.Equal(1, Preferences.GetInt("CharacterTimesUsed:c-2"));

        player.Current = new PlayerCharacterData(1, "p", "c-1", "Bo", "Rifleman");
        signal.Fire(false);
        Assert.Equal(1, (int)Events[^1]["parameters"]!["times_used"]!);
        command.Dispose();
        signal.Fire(false);
        // Three new matches gave two events each. The signal fired after Dispose adds nothing,
        // which shows that the command has unsubscribed.
        Assert.Equal(6, Events.Count);
    }

    [Fact]
    public void A_screen_reports_itself_each_time_it_is_shown()
    {
        var screen = new SceneObject("screen");
        // The object is hidden first, so the component is added and named before it is ever shown,
        // and each activation then reports at once.
        screen.SetActive(false);
        screen.AddComponent<AnalyticsScreenEvent>().ScreenName = "screen_soldiers";
        screen.SetActive(true);
        screen.SetActive(false);
        screen.SetActive(true);
        Assert.Equal(["screen_soldiers", "screen_soldiers"], Events.Select(e => (string)e["name"]!));

        // Named while showing: reported at the next frame only if still shown.
        var shown = new SceneObject("shown").AddComponent<AnalyticsScreenEvent>();
        var hidden = new SceneObject("hidden").AddComponent<AnalyticsScreenEvent>();
        shown.ScreenName = "screen_battle";
        hidden.ScreenName = "screen_news";
        hidden.SceneObject.SetActive(false);
        Frame();
        Frame();
        Assert.Equal(["screen_soldiers", "screen_soldiers", "screen_battle"], Events.Select(e => (string)e["name"]!));
    }

    private sealed class Progress(int rank) : IPlayerProgressService
    {
        public int MinRank => 1;

        public int GetXpForRank(int r) => 100;

        public int GetLocalUserRank() => rank;

        public int GetLocalUserCurrentRankXp() => 0;

        public bool IsMaxLevelOrAbove(int r) => false;
    }

    private sealed class Statistics(UserStatsModel stats) : IClientStatisticsService
    {
        public UserStatsModel GetLocalUserStats() => stats;

        public IPromise<UserStatsModel?> GetUserStats(string playerId) => Promise<UserStatsModel?>.Resolved(null);
    }

    private sealed class Player : IPlayerService
    {
        public PlayerCharacterData Current { get; set; } = new(1, "p", "c-1", "Bo", "Rifleman");

        public PlayerCharacterData? GetCurrentCharacter() => Current;

        public void CreateOfflineUser()
        {
        }
    }
}

/// <summary>The developer's tools are left out of a release build.</summary>
public sealed class ReleaseBuildTests
{
    [Fact]
    public void A_release_build_holds_no_developer_screen_panel_console_or_overlay()
    {
        var assembly = typeof(VeskCo.Osk.GameAssembly).Assembly;
        var configuration = assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyConfigurationAttribute), false)
            .OfType<System.Reflection.AssemblyConfigurationAttribute>().Single().Configuration;
        // In other configurations the test passes without checking anything, since the developer
        // types may be present there.
        if (configuration != "Release")
            return;
        // Types are matched by their simple name, so moving one to another namespace does not hide
        // it. A renamed or new developer type has to be entered here, or it goes unnoticed.
        string[] developerOnly = ["DeveloperUI", "DeveloperScene", "DebugConsoleServer", "DebugOptionsPanel", "DebugOptionsPanelView", "DebugMemory",
            "PositionInformation", "DebugPlayerColliders", "DeathPointRenderer", "DeathMapCameraControl"];
        var present = assembly.GetTypes().Where(t => developerOnly.Contains(t.Name)).Select(t => t.FullName).ToList();
        Assert.Empty(present);
    }
}
