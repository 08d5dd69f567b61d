/*
 * Plays the start of a single-player game end to end: container, network, lobby, then a spawned
 * soldier. The test binds fakes for the user, characters and assets, lets Lockstep advance the
 * network until the lobby player appears, marks the match as loaded and waits for the soldier to
 * be ready. The steps depend on each other, so their order matters.
 */
using Ostrelan.Game.Tests.Net;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Network;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Match;

/// <summary>The single-player game: the local server is the player's own, joined without a socket.</summary>
public sealed class SinglePlayerGameTests : GameTest
{
    /// <summary>
    /// Knows a single soldier and returns null for any other id and for the tutorial character.
    /// </summary>
    private sealed class OwnSoldiers : IPlayerCharacterService
    {
        public PlayerCharacterData Rifleman { get; } = new(1, "solo", "own-rifle", "Mine", "soldier");

        public PlayerCharacterData? GetTutorialCharacter() => null;

        public PlayerCharacterData? GetPlayerCharacter(string characterId) => characterId == Rifleman.CharacterId ? Rifleman : null;

        public IEnumerable<PlayerCharacterData> GetCharactersEnumerator() => [Rifleman];
    }

    [Fact]
    public void The_local_player_joins_its_own_server_and_gets_its_soldier()
    {
        Units.Instance.Load(PlainJson.Decode("""[{"id":1,"role":"rifle","nation":1,"hide":false,"tree":1,"level":0}]""")!);
        var lockstep = new Lockstep();
        var match = new FakeMatch { Map = "harbour" };
        var characters = new FakeCharacters();
        // The user "solo" and the id "own-rifle" must agree with the bound local user and with
        // Rifleman, or the lobby player would not end up with this character.
        characters.Owned[("solo", "own-rifle")] = 1;
        var container = new DiContainer();
        container.Install<MatchInstaller>();
        container.Bind<ICombatUserService>().FromInstance(FakeUsers.Local("solo")).AsSingle();
        container.Bind<IPlayerCharacterService>().FromInstance(new OwnSoldiers()).AsSingle();
        container.Bind<ICharacterService>().FromInstance(characters).AsSingle();
        container.Bind<ISoldierAssets>().FromInstance(new FakeAssets()).AsSingle();
        var root = new SceneObject(GameNetwork.ObjectName);
        NetworkManager manager = lockstep.Add(container.InstantiateComponent<NetworkManager>(root), new FaultProfile(), 1);
        // Bound before GameNetwork is instantiated from the same container, so that the manager is
        // there to be resolved.
        container.Bind<NetworkManager>().FromInstance(manager).AsSingle();
        var templates = container.Resolve<MatchTemplates>();
        templates.Register(manager);
        GameNetwork network = container.InstantiateComponent<GameNetwork>(root);
        MatchLifecycle.Created(match);
        try
        {
            network.StartSinglePlayer();
            templates.SpawnLobby(manager);
            lockstep.RunUntil(() => network.LobbyPlayers.ContainsKey("solo"), 600, 0.05f);

            LobbyPlayer player = network.LobbyPlayers["solo"];
            Assert.True(player.IsLocalPlayer);
            Assert.Equal(("own-rifle", Enums.Team.Team1), (player.Character!.CharacterId, player.Team));
            Assert.True(network.Server!.IsStarted);

            // The match has to count as loaded before the player is created and the loaded event
            // is raised.
            match.Loaded = true;
            player.CreatePlayer(new System.Numerics.Vector3(0, 0, 5), System.Numerics.Quaternion.Identity);
            MatchLifecycle.Loaded(match);
            lockstep.RunUntil(() => player.PlayerBehaviour is { IsReady: true }, 300);

            PlayerBehaviour soldier = player.PlayerBehaviour!;
            Assert.True(soldier.HasControl);
            // The local player has control although no Controller is set on the soldier.
            Assert.Null(soldier.Controller);
            Assert.Same(soldier, PlayerBehaviour.instance);
            Assert.Contains(soldier.Components, c => c is PlayerBreathing);
        }
        finally
        {
            lockstep.ShutdownAll();
            // Units.Instance is shared between tests, so the unit loaded above is cleared again
            // whatever the outcome.
            Units.Instance.Load(new List<object?>());
        }
    }
}
