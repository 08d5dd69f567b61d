/*
 * Runs the matchmaker one step at a time: players queue over HTTP through the presence fixture,
 * the test calls Step, and time passes only when the test advances the clock. The fake launcher
 * records each start, so a test can read the environment and match file a server would get and
 * then end its process. Results come back through Running, the stores and the pushes read by a
 * heartbeat. The Formations theory calls MatchFormation.Next directly on tickets it builds.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Ostrelan.Contracts;
using Ostrelan.Services.Matchmaking;
using Ostrelan.Services.Storage;

namespace Ostrelan.Services.Tests;

/// <summary>
/// The matchmaker on a manual clock with a stand-in for the dedicated server: who is matched when, what the
/// started server is handed (and how), the pushes, and a server that never gets ready.
/// </summary>
public sealed class MatchmakerTests : PresenceFixture
{
    private readonly FakeLauncher _launcher = new();

    private string ProgramPath => Path.Combine(Dir, "fake-server.dll");

    /// <summary>
    /// Next(0, 50) stops at 49, so the first port lies between 39400 and 39890 and at least ten
    /// ports remain up to 39899. The draw is repeated on every read of this property, which is why
    /// tests take the port from Matchmaker.Running. The clock steps in the tests sit just below and
    /// above the 20 and 60 second limits, so change them together.
    /// </summary>
    public override ServicesOptions Options => base.Options with
    {
        Matchmaker = new MatchmakerOptions
        {
            ServerProgram = ProgramPath,
            LongestWait = TimeSpan.FromSeconds(20),
            ReadyTimeout = TimeSpan.FromSeconds(60),
            FirstServerPort = 39400 + Random.Shared.Next(0, 50) * 10,
            LastServerPort = 39400 + 499,
            TimeLimit = 120,
            ConnectionExpiry = TimeSpan.FromMinutes(10),
            // The test steps the matchmaker itself.
            Tick = TimeSpan.FromHours(1),
        },
    };

    protected override IGameServerLauncher Launcher => _launcher;

    public override async Task InitializeAsync()
    {
        // Written before the base set-up runs, so the path named in the options already exists by
        // then. Dir must exist at this point, as WriteAllText creates no folders. The content can
        // be empty because the fake launcher only records the path.
        File.WriteAllText(ProgramPath, "");
        await base.InitializeAsync();
    }

    private Matchmaker Matchmaker => Services.GetRequiredService<Matchmaker>();

    /// <summary>
    /// Returns the connection id because Pushes needs it. A second call for the same player opens a
    /// newer connection, and the earlier id then stops working.
    /// </summary>
    private async Task<string> Queue(string name)
    {
        var connection = await Connect(name);
        var (status, body) = await Call(HttpMethod.Post, "/v2/inputs/44.0/player", Session(name),
            new JsonObject { ["unit"] = (string)Player(name)["characterId"]!, ["conn"] = connection, ["game_version"] = "44.0" });
        Assert.True(status == 200, body.ToJsonString());
        return connection;
    }

    /// <summary>
    /// The beat carries no ack, so messages are not dropped and a later call returns the older ones
    /// again before the new. Each entry of "m" is a string that itself holds JSON, hence the second
    /// parse.
    /// </summary>
    private async Task<List<JsonObject>> Pushes(string name, string connection)
    {
        var (_, body) = await Beat(name, connection);
        return [.. body["m"]!.AsArray().Select(m => JsonNode.Parse((string)m!)!.AsObject())];
    }

    [Fact]
    public async Task Two_waiting_players_get_a_server_with_its_settings_in_its_environment_and_then_match_ready()
    {
        var alice = await Queue("alice");
        var bob = await Queue("bob");
        Matchmaker.Step();

        var start = Assert.Single(_launcher.Started);
        Assert.Equal(ProgramPath, start.Program);
        var (gameId, port) = Assert.Single(Matchmaker.Running);
        Assert.Equal(port.ToString(), start.Environment["TAVRIN_PORT"]);
        Assert.Equal(Credential, start.Environment["OSTRELAN_SERVER_CREDENTIAL"]);
        Assert.Equal(File.ReadAllText(Path.Combine(DataDir, "match_secret")).Trim(), start.Environment["TAVRIN_MATCH_SECRET"]);
        Assert.Equal("1", start.Environment["OSTRELAN_SINGLE_MATCH"]);
        // The indexer throws on a missing key, so this passes only when the key is present with a
        // null value.
        Assert.Null(start.Environment["OSTRELAN_GAME_ID"]);

        // The match file: the server's players and teams, readable by the owner alone.
        string file = start.Environment["OSTRELAN_MATCH_FILE"]!;
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        var match = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        Assert.Equal((gameId, "outpost", 120), ((string)match["gameId"]!, (string)match["map"]!, (int)match["timeLimit"]!));
        Assert.Equal([1, 2], match["players"]!.AsArray().Select(p => (int)p!["team"]!));
        Assert.Equal(MatchStore.Recorded, Services.GetRequiredService<MatchStore>().Find(gameId)!.State);

        Assert.Equal(["matchCreated"], (await Pushes("alice", alice)).Select(m => (string)m["t"]!));
        // The test plays the server's part here: it marks the game ready in the store, and the
        // matchmaker picks that up on its next Step.
        Services.GetRequiredService<MatchStore>().MarkReady(gameId);
        Matchmaker.Step();
        // A second Step after readiness must not push again; a repeated matchReady would fail the
        // Assert.Single below.
        Matchmaker.Step();

        foreach (var (name, connection) in new[] { ("alice", alice), ("bob", bob) })
        {
            var ready = (await Pushes(name, connection)).Where(m => (string)m["t"]! == "matchReady").ToList();
            var payload = Assert.Single(ready)["p"]!.AsObject();
            Assert.Equal(("127.0.0.1", port, gameId), ((string)payload["host"]!, (int)payload["port"]!, (string)payload["game_id"]!));
            var ticket = MatchTicket.FromParts((long)payload["ticket"]!["expiresAt"]!, Convert.FromBase64String((string)payload["ticket"]!["code"]!));
            byte[] secret = System.Text.Encoding.UTF8.GetBytes(File.ReadAllText(Path.Combine(DataDir, "match_secret")).Trim());
            // The ticket is checked against real UTC time, not the manual clock, and is bound to
            // this game and this player's account.
            Assert.True(ticket.Verify(secret, gameId, (string)Player(name)["userId"]!, DateTimeOffset.UtcNow));
        }

        // The server ends after its match: the matchmaker lets it go and the players may queue again.
        _launcher.Started[0].Process.Exit(0);
        // Exit only sets flags on the fake process; the game leaves Running and its match file is
        // deleted when the next Step notices them.
        Matchmaker.Step();
        Assert.Empty(Matchmaker.Running);
        Assert.False(File.Exists(file));
        await Queue("alice");
        Assert.Single(Services.GetRequiredService<QueueStore>().WaitingTickets());
    }

    [Fact]
    public async Task A_player_alone_waits_for_the_longest_wait_then_plays()
    {
        await Queue("alice");
        Matchmaker.Step();
        // With a longest wait of 20 seconds, a lone player still waits at 19 and is given a server
        // at 19 + 2 = 21.
        Clock.Advance(TimeSpan.FromSeconds(19));
        Matchmaker.Step();
        Assert.Empty(_launcher.Started);

        Clock.Advance(TimeSpan.FromSeconds(2));
        Matchmaker.Step();
        Assert.Single(_launcher.Started);
        var match = JsonNode.Parse(File.ReadAllText(_launcher.Started[0].Environment["OSTRELAN_MATCH_FILE"]!))!;
        Assert.Single(match["players"]!.AsArray());
    }

    [Fact]
    public async Task A_server_that_never_gets_ready_is_stopped_and_its_players_are_told()
    {
        var alice = await Queue("alice");
        await Queue("bob");
        Matchmaker.Step();
        var (gameId, _) = Assert.Single(Matchmaker.Running);
        Assert.Single(await Pushes("alice", alice));

        Clock.Advance(TimeSpan.FromSeconds(59));
        Matchmaker.Step();
        Assert.Single(Matchmaker.Running);
        Clock.Advance(TimeSpan.FromSeconds(2));
        Matchmaker.Step();

        // Killed is set by Kill alone, so this tells a server that was stopped from one that ended
        // by itself.
        Assert.True(_launcher.Started[0].Process.Killed);
        Assert.Empty(Matchmaker.Running);
        // Takes the last message because the unacknowledged matchCreated is still returned first.
        // Alice has been silent for 61 seconds by now, which the ten-minute ConnectionExpiry
        // allows.
        var told = (await Pushes("alice", alice)).Last();
        Assert.Equal("pushMessage", (string)told["t"]!);
        Assert.Contains("could not start", (string)told["p"]!["message"]!, StringComparison.Ordinal);
        Assert.Null(Services.GetRequiredService<MatchStore>().CurrentGame((string)Player("alice")["userId"]!));
        Assert.Equal(MatchStore.Recorded, Services.GetRequiredService<MatchStore>().Find(gameId)!.State);
    }

    /// <summary>
    /// Each row gives a label, the tickets with their joining second, the current second, and the
    /// expected player count and map; 0 and null mean no match. Null maps accept whatever is
    /// offered. In the third row the first ticket has waited 30 - 0 = 30 seconds and the second 29,
    /// so with a limit of 30 just the first plays.
    /// </summary>
    public static TheoryData<string, (string Version, string[]? Maps, int Joined)[], int, int, string?> Formations => new()
    {
        { "two of a version", [("44.0", null, 0), ("44.0", null, 1)], 0, 2, "outpost" },
        { "versions do not mix", [("44.0", null, 0), ("45.0", null, 1)], 5, 0, null },
        { "alone after the longest wait", [("44.0", null, 0), ("45.0", null, 1)], 30, 1, "outpost" },
        { "a map all have", [("44.0", ["harbour"], 0), ("44.0", ["harbour", "outpost"], 1)], 0, 2, "harbour" },
        { "no map in common", [("44.0", ["harbour"], 0), ("44.0", ["outpost"], 1)], 5, 0, null },
    };

    [Theory]
    [MemberData(nameof(Formations))]
    public void The_next_match_takes_one_versions_players_on_a_map_all_have(string why, (string Version, string[]? Maps, int Joined)[] tickets, int nowSeconds, int players, string? map)
    {
        var waiting = tickets.Select((t, i) => new QueueTicket("A" + i, "C" + i, "c" + i, t.Version, t.Maps, t.Joined * 1000L)).ToList();
        // Two players fill a match. Outpost is listed first and is chosen when the tickets name no
        // maps.
        var match = MatchFormation.Next(waiting, nowSeconds * 1000L, 2, TimeSpan.FromSeconds(30), ["outpost", "harbour"]);

        Assert.True((match?.Players.Count ?? 0) == players, why);
        Assert.Equal(map, match?.Map);
    }

    private sealed class FakeLauncher : IGameServerLauncher
    {
        public List<(string Program, IReadOnlyDictionary<string, string?> Environment, FakeProcess Process)> Started { get; } = new();

        public IGameServerProcess Start(string program, IReadOnlyDictionary<string, string?> environment, string logFile)
        {
            var process = new FakeProcess();
            // Copies the environment, so the record keeps what was passed at the start even if the
            // caller changes its dictionary later.
            Started.Add((program, new Dictionary<string, string?>(environment), process));
            return process;
        }
    }

    private sealed class FakeProcess : IGameServerProcess
    {
        public int Id => 4242;

        public bool HasExited { get; private set; }

        public int ExitCode { get; private set; } = -1;

        public bool Killed { get; private set; }

        public void Exit(int status)
        {
            HasExited = true;
            ExitCode = status;
        }

        /// <summary>
        /// Goes through Exit, so a killed process also reads as exited at once, with code 137.
        /// </summary>
        public void Kill()
        {
            Killed = true;
            Exit(137);
        }

        public void Dispose()
        {
        }
    }
}
