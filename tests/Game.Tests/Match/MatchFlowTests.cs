/*
 * Runs whole matches frame by frame against a real server and real clients that share one process.
 * The constructor starts the server through LobbySession and spawns the server's GameManager; Play
 * then registers the map, loads the players into the lobby and joins Alice and Bob. Each test
 * advances the shared clock with RunUntil or Run, then compares the server's manager with the
 * clients' copies, which ManagerOf finds. PersistentData.GameInfo and the fake records are common
 * to the three peers, so a test that changes settings or parameters does so before calling Play.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Tavrin.Network;

namespace Ostrelan.Game.Tests.Match;

/// <summary>A whole match on a dedicated server and two clients: map load, warm-up, start, and the end by time or capture.</summary>
public sealed class MatchFlowTests : GameTest
{
    private const string Map = "testmap";

    private readonly LobbySession _session;
    private readonly GameManager _manager;

    /// <summary>
    /// The session comes first because its constructor calls GameInfo.Init and starts the server
    /// manager; the map name and the spawned GameManager build on both.
    /// </summary>
    public MatchFlowTests()
    {
        _session = new LobbySession();
        // FakeParameters hands back the caller's default for a name it lacks, so the capture speed
        // is pinned to 1 here; the capture test replaces it with 50.
        _session.Parameters.Values[CaptureZone.CapSpeedParameter] = 1f;
        PersistentData.GameInfo.Map = Map;
        _manager = _session.Templates.SpawnManager(_session.ServerManager)!;
        // LobbySession assembles its network root by hand, without a CaptureZones component, so
        // the server's root receives one here, with the registered template as the entity for its
        // zones.
        var zones = _session.Network.SceneObject.AddComponent<CaptureZones>();
        zones.CaptureZoneEntity = _session.Templates.CaptureZone;
        _session.Frame();
    }

    /// <summary>
    /// The session shuts down its network managers and empties the unit and ability tables before
    /// the base class cleans up.
    /// </summary>
    public override void Dispose()
    {
        _session.Dispose();
        base.Dispose();
    }

    /// <summary>Map parameters, one spawn point per team (inside the zone when asked) and one capture zone.</summary>
    internal static void RegisterMap(int warmup, int gameTime, bool spawnInZone)
    {
        // Registration only stores the builder; the scene is made when the level loads.
        // SharedLevel keeps a single load operation for the peers, so the match holds one zone and
        // one pair of spawn points, although three peers use the map.
        SceneManager.Register(Map, scene =>
        {
            var parameters = new SceneObject(MapParameters.ObjectName).AddComponent<MapParameters>();
            parameters.WarmupTime = warmup;
            parameters.GameTime = gameTime;
            // Team 2 is what a match that runs out of time must report as its winner, which the
            // first test relies on.
            parameters.DefaultWinningTeam = Team.Team2;
            parameters.Version = "7";

            var spawns = new SceneObject("Spawn Points");
            // The zone object gets no position and its box no offset, so a width of 14 reaches 7
            // to either side of the origin. A team 1 spawn at 0 is therefore inside, while -50 is
            // well outside, as is team 2 at 50.
            Vector3 team1 = spawnInZone ? new Vector3(0f, 0f, 0f) : new Vector3(-50f, 0f, 0f);
            Spawn(spawns, "Team1 Rifle 1", Team.Team1, team1);
            Spawn(spawns, "Team2 Rifle 1", Team.Team2, new Vector3(50f, 0f, 0f));

            var zone = new SceneObject("Zone A") { Tag = CaptureZones.ZoneTag };
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(14f, 4f, 14f);
        });
    }

    private static void Spawn(SceneObject parent, string name, Team team, Vector3 position)
    {
        // Built inactive, as a map file is, so the marker wakes with its fields set.
        var so = new SceneObject(name);
        so.SetActive(false);
        so.Transform.SetParent(parent.Transform, worldPositionStays: false);
        so.Transform.Position = position;
        var point = so.AddComponent<SpawnPoint>();
        point.Team = team;
        // Both players bring "rifle", which LobbySession maps to unit 1 of role rifle, so one
        // rifle point per team is enough. A test with a sniper would bring a unit of another role.
        point.Role = Role.Rifle;
        so.SetActive(true);
    }

    /// <summary>
    /// The map must be registered before anything loads it, and the lobby must know its players
    /// before they join. Each Join runs frames until the server counts the new connection, so both
    /// clients are connected on return, but the match need not have loaded yet.
    /// </summary>
    private (NetworkManager Alice, NetworkManager Bob) Play(int warmup, int gameTime, bool spawnInZone = false)
    {
        RegisterMap(warmup, gameTime, spawnInZone);
        _session.LoadMatch(("alice", "rifle", 1), ("bob", "rifle", 2));
        NetworkManager alice = _session.Join("alice");
        NetworkManager bob = _session.Join("bob");
        return (alice, bob);
    }

    /// <summary>
    /// Gives null until the client has received its copy of the manager, which is why the waits use
    /// property patterns: a null simply counts as not yet.
    /// </summary>
    private static GameManager? ManagerOf(NetworkManager manager) => LobbySession.Find<GameManager>(manager);

    [Fact]
    public void The_match_loads_its_map_counts_down_starts_and_ends_by_time_with_its_records()
    {
        var started = new List<GameManager>();
        var ended = new List<GameManager>();
        // The event is static, so it collects managers from every peer in the process; subscribing
        // before Play ensures no early start is missed.
        GameManager.OnStartGame += started.Add;
        GameManager.OnEndGame += ended.Add;
        var (alice, bob) = Play(warmup: 2, gameTime: 3);

        _session.RunUntil(() => _manager.Loaded, 2000);
        Assert.Equal(Map, _manager.Map);
        Assert.Equal("7", _manager.MapVersion);
        Assert.Equal(3, PersistentData.GameInfo.TimeLimit);
        Assert.Equal(Team.Team2, _manager.DefaultWinningTeam);

        // Each player's soldier stands at its team's spawn point.
        _session.RunUntil(() => _session.Network.LobbyPlayers.Values.All(p => p.PlayerBehaviour is not null));
        Assert.Equal(new Vector3(-50f, 0f, 0f), _session.Network.LobbyPlayers["alice"].PlayerBehaviour!.Transform.Position);
        Assert.Equal(new Vector3(50f, 0f, 0f), _session.Network.LobbyPlayers["bob"].PlayerBehaviour!.Transform.Position);

        _session.RunUntil(() => _manager.StartGameFired && ManagerOf(alice) is { StartGameFired: true } && ManagerOf(bob) is { StartGameFired: true }, 2000);
        Assert.Equal(GameInfo.Game.GameStarted, PersistentData.GameInfo.GameState);
        // The server and both clients are bound to the same FakeRecords, so a single entry also
        // shows that the clients filed no start record of their own.
        var (_, start) = Assert.Single(_session.Records.Starts);
        Assert.Equal(Map, start["map"]);
        Assert.Equal(["alice", "bob"], ((List<object?>)start["players"]!).Select(p => ((Dictionary<string, object?>)p!)["user_id"]));

        // The clients follow the server's clock down.
        _session.RunUntil(() => ManagerOf(alice)!.Timer < 3, 500);
        _session.RunUntil(() => _manager.Ended, 1000);
        // Nobody enters the zone, so the 3 second game time runs out and the map's default winner,
        // team 2, takes the match.
        Assert.Equal((Team.Team2, VictoryType.Time), (_manager.WinningTeam, _manager.VictoryType));
        _session.RunUntil(() => ManagerOf(alice) is { Ended: true } && ManagerOf(bob) is { Ended: true });
        Assert.Equal((Team.Team2, VictoryType.Time), (ManagerOf(alice)!.WinningTeam, ManagerOf(alice)!.VictoryType));
        Assert.Equal(["alice", "bob"], ManagerOf(alice)!.PlayersStats.Keys.Order());
        Assert.Equal(new TeamStats(100, 0, 1), ManagerOf(bob)!.Team1Stats);

        var (game, end) = Assert.Single(_session.Records.Ends);
        Assert.Equal(LobbySession.Game, game);
        Assert.Equal((2, "time"), (end["winner"], end["victory_type"]));
        var players = ((List<object?>)end["players"]!).Cast<Dictionary<string, object?>>().ToList();
        Assert.Equal(["alice", "bob"], players.Select(p => p["user_id"]));
        Assert.All(players, p => Assert.Equal(false, p["zone_captured"]));
        // Three is the server's manager plus the two client copies, matched by reference because
        // the static event does not say which peer raised it.
        Assert.Equal(3, ended.Count(m => ReferenceEquals(m, _manager) || ReferenceEquals(m, ManagerOf(alice)) || ReferenceEquals(m, ManagerOf(bob))));
        Assert.Contains(started, m => ReferenceEquals(m, _manager));

        // Five seconds after the report the server unloads the match.
        bool unloaded = false;
        // The |= keeps the flag set once the server's manager has been seen, even if a client's
        // copy raises the event afterwards.
        GameManager.OnUnloadGame += m => unloaded |= ReferenceEquals(m, _manager);
        _session.Run(6);
        Assert.True(unloaded);
        Assert.Equal(GameInfo.Game.GameEnded, PersistentData.GameInfo.GameState);
    }

    [Fact]
    public void A_team_standing_in_a_zone_with_a_high_capture_speed_wins_by_capture()
    {
        // Set before Play so the soldiers and the zone come into being with this value in place.
        // The game time of 60 leaves room for the capture to finish before time decides the match.
        _session.Parameters.Values[CaptureZone.CapSpeedParameter] = 50f;
        var (alice, _) = Play(warmup: 1, gameTime: 60, spawnInZone: true);

        _session.RunUntil(() => _manager.StartGameFired, 2000);
        CaptureZone zone = Assert.Single(_manager.CaptureZones);
        Assert.Equal("Zone A", zone.ZoneName);
        // The physics step reports the soldier inside the trigger; here it walks in.
        zone.Enter(_session.Network.LobbyPlayers["alice"].PlayerBehaviour!);

        _session.RunUntil(() => _manager.Ended, 1000);
        Assert.Equal((Team.Team1, VictoryType.Capture), (_manager.WinningTeam, _manager.VictoryType));
        Assert.True(zone.IsCaptured);
        _session.RunUntil(() => ManagerOf(alice) is { Ended: true });
        CaptureZone clientZone = Assert.Single(ManagerOf(alice)!.CaptureZones);
        // Compared to one decimal place, so a tiny difference in the client's float does not fail
        // the test.
        Assert.Equal(100f, clientZone.CaptureProgress, 1);
        var players = ((List<object?>)Assert.Single(_session.Records.Ends).Body["players"]!).Cast<Dictionary<string, object?>>().ToList();
        Assert.Equal(true, players.Single(p => (string)p["user_id"]! == "alice")["zone_captured"]);
        Assert.Equal(100, players.Single(p => (string)p["user_id"]! == "alice")["capture_progress"]);
        Assert.Equal(false, players.Single(p => (string)p["user_id"]! == "bob")["zone_captured"]);
    }

    [Fact]
    public void Settings_override_the_map_s_game_time_within_the_synced_range()
    {
        // Must follow the session's constructor, which calls GameInfo.Init, and precede the map
        // load. The map asks for 3, the override replaces that with 5000, and the limit ends up
        // held at MaxTimer.
        PersistentData.GameInfo.TimeLimitOverride = 5000;
        Play(warmup: 0, gameTime: 3);

        _session.RunUntil(() => _manager.Loaded, 2000);
        _session.Frame();
        Assert.Equal(GameManager.MaxTimer, PersistentData.GameInfo.TimeLimit);
        Assert.Equal(GameManager.MaxTimer, _manager.Timer);
        Assert.False(_manager.IsTimerUp);
    }

    [Fact]
    public void A_client_whose_connection_times_out_rejoins_and_takes_back_its_soldier()
    {
        // A game time of 600 keeps the match from ending while the connection is lost and
        // regained, as the last assertion checks.
        var (alice, _) = Play(warmup: 0, gameTime: 600);
        _session.RunUntil(() => _manager.StartGameFired && ManagerOf(alice) is { StartGameFired: true }, 2000);
        LobbyPlayer aliceOnServer = _session.Network.LobbyPlayers["alice"];
        PlayerBehaviour soldier = aliceOnServer.PlayerBehaviour!;
        _session.RunUntil(() => soldier.Controller is not null);
        // Kept so that the later wait can tell the new connection from this one by reference.
        NetworkConnection before = soldier.Controller!;

        // Every datagram of Alice's client is lost until the server gives her connection up.
        _session.Faults[alice].Loss = 1;
        _session.RunUntil(() => _session.Server.ReconnectingPlayers.Contains(aliceOnServer), 3000);
        Assert.Null(soldier.Controller);
        // Loss has to end before reconnecting, or the new handshake's datagrams would be dropped
        // as well.
        _session.Faults[alice].Loss = 0;

        // The client's reconnect: a new connection, then the lobby's join on connecting.
        alice.Reconnect();
        _session.RunUntil(() => alice.IsConnected && LobbySession.Find<GameLobby>(alice) is { IsSetUp: true }, 1000);
        LobbySession.Find<GameLobby>(alice)!.JoinGame();
        _session.RunUntil(() => soldier.Controller is { IsConnected: true } now && !ReferenceEquals(now, before), 1000);

        Assert.Empty(_session.Server.ReconnectingPlayers);
        // The new connection leads to the very same LobbyPlayer object, so the server resumed
        // Alice's place instead of making a second player.
        Assert.Same(aliceOnServer, soldier.Controller!.Player);
        _session.RunUntil(() => LobbySession.Find<PlayerBehaviour>(alice, p => p.PlayerId == "alice") is { HasControl: true }, 500);
        Assert.False(_manager.Ended);
    }
}
