/*
 * Checks the path of an event from AnalyticsEvent through the CustomAnalytics facade to the
 * recorder, which writes a JSON line to a file and can also post it to the services. The first
 * class covers the standard fields, the cases where nothing is sent, and a missing or failing
 * recorder. The second starts the real services on a local port and compares their database with
 * the file. Settings such as Config.SERVER and the build type are static, so they shape each event
 * created or sent after they are set.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Ostrelan.Platform;
using Ostrelan.Services;
using VeskCo.Core;

namespace Ostrelan.Game.Tests.Analytics;

/// <summary>The analytics facade over the game's own recorder: standard fields, where nothing is sent, and the file.</summary>
public sealed class AnalyticsTests : GameTest
{
    private string EventsFile => Path.Combine(TempDir, "analytics", AnalyticsRecorder.FileName);

    private IReadOnlyList<JsonObject> FileLines =>
        File.Exists(EventsFile) ? File.ReadAllLines(EventsFile).Select(l => JsonNode.Parse(l)!.AsObject()).ToList() : [];

    /// <summary>
    /// A day of -1 means not known yet, while 0 is a real day and is reported. An expected null
    /// means that the key is absent, not that it holds null; on a server it is absent even when the
    /// day is 12.
    /// </summary>
    public static TheoryData<int, bool, bool, int?> StandardFields => new()
    {
        // user day, dedicated server, public-beta build, expected "user_day"
        { -1, false, false, null },
        { 0, false, false, 0 },
        { 12, false, true, 12 },
        { 12, true, false, null },
        { -1, true, true, null },
    };

    [Theory]
    [MemberData(nameof(StandardFields))]
    public void Every_event_carries_is_pbe_and_the_user_day_once_known_and_never_on_a_server(int userDay, bool server, bool pbe, int? expected)
    {
        PersistentData.UserDay = userDay;
        Config.SERVER = server;
        GameConfiguration.Instance.BuildType = pbe ? BuildTypes.PBE : BuildTypes.Production;

        var e = new AnalyticsEvent("click_battle_button");

        Assert.Equal(pbe, e.EventParameters[AnalyticsEvent.IsPbeKey]);
        Assert.Equal(expected, e.EventParameters.TryGetValue(AnalyticsEvent.UserDayKey, out object? day) ? (int)day : null);
        // Only is_pbe, plus user_day where one is expected, so a new standard field has to be
        // counted here too.
        Assert.Equal(expected is null ? 1 : 2, e.EventParameters.Count);
        // The standard fields can be overwritten like any other.
        e.Add(AnalyticsEvent.IsPbeKey, "x").AddGame();
        Assert.Equal("x", e.EventParameters[AnalyticsEvent.IsPbeKey]);
        // With no match set up, AddGame still adds the map key and fills it with NoMap.
        Assert.Equal(GameAnalytics.NoMap, e.EventParameters["map"]);
        GameConfiguration.Instance.BuildType = BuildTypes.Production;
    }

    /// <summary>
    /// The server flag outweighs the platform: Android is silent only when it is true. The Linux
    /// player is not among the silent desktops.
    /// </summary>
    [Theory]
    [InlineData(false, "LinuxPlayer", false)]
    [InlineData(false, "Android", false)]
    [InlineData(false, "IPhonePlayer", false)]
    [InlineData(false, "WindowsPlayer", true)]
    [InlineData(false, "OSXPlayer", true)]
    [InlineData(true, "LinuxPlayer", true)]
    [InlineData(true, "Android", true)]
    public void Only_servers_and_the_windows_and_mac_desktops_send_nothing(bool server, string platform, bool silent) =>
        Assert.Equal(silent, CustomAnalytics.IsServerOrDesktopFor(server, platform));

    [Fact]
    public void The_client_records_each_event_as_a_json_line_and_a_server_records_nothing()
    {
        // A fixed clock makes the time field an exact text that can be compared below.
        using var recorder = new AnalyticsRecorder(EventsFile, now: () => new DateTimeOffset(2026, 12, 31, 2, 0, 0, TimeSpan.Zero));
        CustomAnalytics analytics = CustomAnalytics.Ensure(recorder);
        Assert.True(CustomAnalytics.IsReady);

        // An integer, an enum and a boolean show how each type reaches the file: numbers and
        // booleans stay JSON values, while the enum is written as its name.
        var purchase = new AnalyticsEvent("level_up") { EventValueToSum = 2.5f }.Add("rank", 3).Add("role", Enums.Role.Scout).Add("fast", true);
        analytics.SendEvent(purchase);
        new SceneObject("button").AddComponent<SendAnalyticsEvent>().Send("click_battle_button");
        analytics.EndSession(1500f, "pause");
        // The flag changes while the same facade and recorder stay in place, so it must be looked
        // at on each send. Neither of the next two calls may add a line to the three already
        // written.
        Config.SERVER = true;
        analytics.SendEvent(new AnalyticsEvent("from_the_server"));
        analytics.SendHardwareInformationEvent();
        Config.SERVER = false;

        var lines = FileLines;
        Assert.Equal(["level_up", "click_battle_button", "end_session"], lines.Select(l => (string)l["name"]!));
        Assert.Equal(2.5, (double)lines[0]["value"]!);
        Assert.Equal(0, (double)lines[1]["value"]!);
        Assert.Equal("2026-12-31T02:00:00.0000000+00:00", (string)lines[0]["time"]!);
        var parameters = lines[0]["parameters"]!.AsObject();
        Assert.Equal((3, "Scout", true, false), ((int)parameters["rank"]!, (string)parameters["role"]!, (bool)parameters["fast"]!, (bool)parameters["is_pbe"]!));
        Assert.Equal(["is_pbe"], lines[1]["parameters"]!.AsObject().Select(p => p.Key));
        Assert.Equal(1500.0, (double)lines[2]["parameters"]!["session_time"]!);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Without_a_recorder_an_event_is_dropped_with_the_error()
    {
        CustomAnalytics analytics = CustomAnalytics.Ensure();
        Assert.False(CustomAnalytics.IsReady);
        analytics.SendEvent(new AnalyticsEvent("click_battle_button"));
        analytics.SendIAPEvent("gold_pack", "EUR", 4.99f);
        // Only the first line of each error is compared, as further lines may follow the message.
        // A purchase is named by the fixed words "Purchase event", not by its product.
        Assert.Collection(Errors,
            e => Assert.EndsWith("Attempt to send event click_battle_button but the FB SDK is not yet initialized.", e.Split('\n')[0]),
            e => Assert.EndsWith("Attempt to send event Purchase event but the FB SDK is not yet initialized.", e.Split('\n')[0]));
    }

    [Fact]
    public void Hardware_information_has_the_devices_twenty_one_values_in_order()
    {
        SystemInfo.MaxTextureSize = 8192;
        AnalyticsEvent e = CustomAnalytics.HardwareInformation();

        string[] keys =
        [
            "is_pbe", "os", "cpu_type", "cpu_corecount", "cpu_frequency", "gfx_multithreaded", "gfx_device", "gfx_shader", "gfx_version",
            "gfx_memory", "gfx_max_texture_size", "gfx_max_cubemap_size", "system_memory", "gfx_feat_npot_support",
            "gfx_feat_2d_texture_array", "gfx_feat_3d_textures", "gfx_feat_copytexture", "gfx_feat_instancing",
            "gfx_feat_imageeffects", "gfx_feat_sparse_texture", "gfx_feat_render_to_cubemap", "gfx_feat_3d_rendertexture",
        ];
        // Keys are compared in order, so moving a value in HardwareInformation breaks this just as
        // dropping one does. The list has 22 entries: is_pbe and the 21 device values.
        Assert.Equal(keys, e.EventParameters.Keys);
        Assert.Equal(Environment.ProcessorCount, e.EventParameters["cpu_corecount"]);
        Assert.Equal(8192, e.EventParameters["gfx_max_texture_size"]);
        Assert.Equal(GraphicsDeviceType.Null, e.EventParameters["gfx_device"]);
        Assert.True((int)e.EventParameters["system_memory"] > 0);
        Assert.False(string.IsNullOrEmpty((string)e.EventParameters["os"]));
    }

    [Fact]
    public void An_unwritable_events_file_is_reported_once_and_the_game_goes_on()
    {
        // A directory under the file's own name makes opening it for writing fail, without
        // depending on file permissions.
        Directory.CreateDirectory(EventsFile);
        using var recorder = new AnalyticsRecorder(EventsFile);
        CustomAnalytics analytics = CustomAnalytics.Ensure(recorder);

        analytics.SendEvent(new AnalyticsEvent("one"));
        analytics.SendEvent(new AnalyticsEvent("two"));

        // Both events fail to be written, but only the first failure is logged, and as a warning
        // rather than an error.
        Assert.Single(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("cannot be written"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_event_services_key_is_a_setting_that_is_never_logged()
    {
        // A refused key leaves the settings uninitialised and logs one warning. That warning names
        // the setting to correct and must not contain the key's value.
        const string badKey = "NOT-A-KEY-but-secret-0123456789ab";
        var bad = new AnalyticsServiceSettings(badKey);
        bad.Initialise(logging: true);
        Assert.False(bad.Initialised);
        var good = new AnalyticsServiceSettings(AnalyticsServiceSettings.DefaultKey);
        // Ensure initialises the service it is given and turns its logging on, so the test does
        // not call Initialise here.
        CustomAnalytics.Ensure(eventService: good);
        Assert.True(good.Initialised && good.Logging);
        Assert.DoesNotContain(AnalyticsServiceSettings.DefaultKey, good.ToString());
        Assert.All(Log.Lines, l => Assert.DoesNotContain(badKey, l.Message));
        Assert.Single(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains(AnalyticsServiceSettings.KeyVariable));
    }
}

/// <summary>The recorder posting into the local services' database beside its file.</summary>
public sealed class AnalyticsServicesTests : GameTest
{
    private readonly WebApplication _services;
    private readonly string _base;

    public AnalyticsServicesTests()
    {
        // Port 0 lets the system pick a free port, so the base address can be read only once the
        // services have started.
        _services = ServicesApp.Create(new ServicesOptions
        {
            Port = 0, ContentRoot = RepositoryContent.Root, DataDir = Path.Combine(TempDir, "services"),
        });
        Assert.True(_services.StartAsync().Wait(TimeSpan.FromSeconds(20)), "The services did not start.");
        _base = _services.BaseAddress();
    }

    public override void Dispose()
    {
        _services.StopAsync().Wait(TimeSpan.FromSeconds(10));
        ((IDisposable)_services).Dispose();
        // Pooled SQLite connections can keep the database file open after the services are gone,
        // so they are closed before the base class cleans up.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        base.Dispose();
    }

    private IReadOnlyList<(string AccountId, string Name, string Event)> Stored =>
        _services.Services.GetRequiredService<Installation>().Analytics.Latest(100);

    /// <summary>
    /// Creates the account and its session directly in the services' own stores, without a request.
    /// The returned text is the ticket that the recorder sends.
    /// </summary>
    private string LogIn(string device)
    {
        var session = _services.Services.GetRequiredService<Installation>().Sessions;
        var accounts = _services.Services.GetRequiredService<Installation>().Accounts;
        return session.Create(accounts.Create(device));
    }

    private Uri Endpoint => new(_base + Ostrelan.Contracts.AnalyticsCollection.EventsRoute);

    [Fact]
    public void The_file_and_the_services_hold_what_was_sent_once_there_is_a_session()
    {
        string? ticket = null;
        string file = Path.Combine(TempDir, "events.jsonl");
        // The recorder gets a function rather than a value, so it picks up the ticket assigned
        // after it was built. An event sent while the ticket is null goes only to the file and is
        // not posted later.
        using var recorder = new AnalyticsRecorder(file, Endpoint, () => ticket);
        CustomAnalytics analytics = CustomAnalytics.Ensure(recorder);

        analytics.SendEvent(new AnalyticsEvent("before_login"));
        ticket = LogIn("device-1");
        analytics.SendEvent(new AnalyticsEvent("click_battle_button").Add("tab", "battle"));
        // Posting goes on in the background, so the database may be read only after Flush reports
        // that it has finished.
        Assert.True(recorder.Flush(TimeSpan.FromSeconds(20)));

        Assert.Equal(2, File.ReadAllLines(file).Length);
        var stored = Assert.Single(Stored);
        Assert.Equal("click_battle_button", stored.Name);
        // The services store the same text as the file's line, character for character.
        Assert.Equal(File.ReadAllLines(file)[1], stored.Event);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_session_the_services_do_not_know_is_refused_and_warned_of_once()
    {
        // The ticket is not null, so both events are posted, and the services answer each with
        // 401. Only the first refusal is logged.
        using var recorder = new AnalyticsRecorder(Path.Combine(TempDir, "events.jsonl"), Endpoint, () => "made-up-ticket");
        CustomAnalytics analytics = CustomAnalytics.Ensure(recorder);
        analytics.SendEvent(new AnalyticsEvent("one"));
        analytics.SendEvent(new AnalyticsEvent("two"));
        Assert.True(recorder.Flush(TimeSpan.FromSeconds(20)));

        Assert.Empty(Stored);
        Assert.Single(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("status 401"));
    }

    [Fact]
    public void Services_that_are_down_are_warned_of_once_and_events_stay_in_the_file()
    {
        string file = Path.Combine(TempDir, "events.jsonl");
        // Nothing is expected to listen on this local port, so the connection itself fails and
        // there is no status to report.
        using var recorder = new AnalyticsRecorder(file, new Uri("http://127.0.0.1:1/analytics/events"), () => "ticket");
        CustomAnalytics analytics = CustomAnalytics.Ensure(recorder);
        analytics.SendEvent(new AnalyticsEvent("one"));
        analytics.SendEvent(new AnalyticsEvent("two"));
        // Flush returns true here although nothing was delivered: it waits for the attempts to
        // end, not for them to succeed.
        Assert.True(recorder.Flush(TimeSpan.FromSeconds(30)));

        Assert.Equal(2, File.ReadAllLines(file).Length);
        Assert.Single(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("cannot be reached"));
    }
}
