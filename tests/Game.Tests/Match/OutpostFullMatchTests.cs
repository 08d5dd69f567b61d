/*
 * Plays full-size matches of riflemen on the outpost scene read from the repository. The
 * constructor opens a server session, spawns its game manager and registers the map, and Join
 * announces all the players before connecting them one by one. The tests then pump the session
 * until the server and the clients agree that the game has started, and check soldiers, control
 * and connections.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.Scenes;
using Tavrin.Network;

namespace Ostrelan.Game.Tests.Match;

/// <summary>The largest match the matchmaker makes, five a side, on the outpost's own spawn points.</summary>
public sealed class OutpostFullMatchTests : GameTest
{
    private const string Map = "outpost";

    private readonly LobbySession _session;
    private readonly GameManager _manager;

    public OutpostFullMatchTests()
    {
        _session = new LobbySession();
        PersistentData.GameInfo.Map = Map;
        _manager = _session.Templates.SpawnManager(_session.ServerManager)!;
        VeskCo.Osk.Loading.MapSceneComponents.Register();
        string file = Path.Combine(RepositoryContent.Root, "bundles", Map, Map + ".scene.json");
        SceneDescription description = SceneDescription.Parse(File.ReadAllText(file), file)
            ?? throw new InvalidDataException("the outpost does not parse");
        // The file is parsed once here, so a bad one fails before any test body runs. The objects
        // are built only when the scene loads.
        SceneManager.Register(Map, scene => SceneBuilder.Build(description, scene, null));
        _session.Frame();
    }

    public override void Dispose()
    {
        _session.Dispose();
        base.Dispose();
    }

    /// <summary>Riflemen, the role with the fewest fallbacks (a rifle place or none), on the teams given.</summary>
    private List<(string User, NetworkManager Manager)> Join(params int[] teams)
    {
        // Users are numbered by position: Join(1, 1, 2) puts p1 and p2 on team 1 and p3 on team 2.
        var players = teams.Select((team, i) => ($"p{i + 1}", "rifle", team)).ToArray();
        _session.LoadMatch(players);
        // ToList makes the joins happen here, once; a lazy query would connect the clients again
        // on each enumeration.
        return players.Select(p => (p.Item1, _session.Join(p.Item1))).ToList();
    }

    /// <summary>
    /// Asks the server's manager and each client's own copy; a client without a copy yet counts as
    /// not started.
    /// </summary>
    private bool Started(IEnumerable<(string User, NetworkManager Manager)> clients) =>
        _manager.StartGameFired && clients.All(c => LobbySession.Find<GameManager>(c.Manager) is { StartGameFired: true });

    [Fact]
    public void Ten_riflemen_joining_the_outpost_each_get_a_soldier_under_their_control_and_the_game_starts()
    {
        var clients = Join(1, 2, 1, 2, 1, 2, 1, 2, 1, 2);

        _session.RunUntil(() => Started(clients), 6000);
        Assert.All(_session.Network.LobbyPlayers.Values, p => Assert.NotNull(p.PlayerBehaviour));
        // Ten distinct positions mean that no two soldiers share a spawn point.
        Assert.Equal(10, _session.Network.LobbyPlayers.Values.Select(p => p.PlayerBehaviour!.Transform.Position).Distinct().Count());
        _session.RunUntil(() => clients.All(c => LobbySession.Find<PlayerBehaviour>(c.Manager, p => p.PlayerId == c.User) is { HasControl: true }), 500);
    }

    [Fact]
    public void A_sixth_rifleman_on_one_side_is_refused_and_the_match_starts_for_the_others()
    {
        // Six ask for team 1 and one for team 2, so with five places a side six of the seven
        // remain.
        var clients = Join(1, 1, 1, 1, 1, 1, 2);

        _session.RunUntil(() => _manager.Loaded && _session.Network.LobbyPlayers.Count == 6, 6000);
        // Which of the six loses out is not assumed; it is whoever is missing from the lobby.
        string leftOut = Assert.Single(clients.Select(c => c.User).Except(_session.Network.LobbyPlayers.Keys));
        NetworkManager refused = clients.Single(c => c.User == leftOut).Manager;
        var others = clients.Where(c => c.User != leftOut).ToList();
        _session.RunUntil(() => Started(others) && refused.ConnectionsCount == 0, 6000);
        Assert.All(_session.Network.LobbyPlayers.Values, p => Assert.NotNull(p.PlayerBehaviour));
        Assert.Empty(_session.Server.ReconnectingPlayers);

        // Its client's reconnect is turned away as not of this game.
        Assert.False(_session.Server.IsPlayer(leftOut));
        refused.Reconnect();
        _session.Run(2);
        Assert.Equal(0, refused.ConnectionsCount);
        // The six admitted players keep their connections throughout the refused attempt.
        Assert.Equal(6, _session.ServerManager.ConnectionsCount);
    }
}
