using Ostrelan.Platform;
using Ostrelan.Platform.Scenes;
using Tavrin.Network;

namespace Ostrelan.Game.Tests.Match;

/// <summary>The largest match the matchmaker makes, five a side, on the outpost's own spawn points.</summary>
public sealed class OutpostFullMatchTests : GameTest
{
    private const string Map = "outpost";

    [Fact]
    public void Ten_riflemen_joining_the_outpost_each_get_a_soldier_under_their_control_and_the_game_starts()
    {
        using var session = new LobbySession();
        PersistentData.GameInfo.Map = Map;
        GameManager manager = session.Templates.SpawnManager(session.ServerManager)!;
        VeskCo.Osk.Loading.MapSceneComponents.Register();
        string file = Path.Combine(RepositoryContent.Root, "bundles", Map, Map + ".scene.json");
        SceneDescription description = SceneDescription.Parse(File.ReadAllText(file), file)
            ?? throw new InvalidDataException("the outpost does not parse");
        SceneManager.Register(Map, scene => SceneBuilder.Build(description, scene, null));
        session.Frame();

        // Riflemen are the role with the fewest fallbacks: a rifle place or none.
        var players = Enumerable.Range(1, 10).Select(i => ($"p{i}", "rifle", (i - 1) % 2 + 1)).ToArray();
        session.LoadMatch(players);
        var clients = players.Select(p => (User: p.Item1, Manager: session.Join(p.Item1))).ToList();

        session.RunUntil(() => manager.StartGameFired
            && clients.All(c => LobbySession.Find<GameManager>(c.Manager) is { StartGameFired: true }), 6000);
        Assert.All(session.Network.LobbyPlayers.Values, p => Assert.NotNull(p.PlayerBehaviour));
        Assert.Equal(10, session.Network.LobbyPlayers.Values.Select(p => p.PlayerBehaviour!.Transform.Position).Distinct().Count());
        session.RunUntil(() => clients.All(c => LobbySession.Find<PlayerBehaviour>(c.Manager, p => p.PlayerId == c.User) is { HasControl: true }), 500);
    }
}
