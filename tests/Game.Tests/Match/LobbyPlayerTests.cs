/*
 * Follows lobby players and their soldiers from the server to the clients, and checks who ends up
 * controlling a soldier. LobbySession runs the server and its clients together; a test loads a
 * match, lets clients join, loads the level and runs the session until the awaited state appears.
 * Control passes to a player once the level and the soldier are there, whatever the order of
 * joining and loading, and it follows the player to a new connection. The remaining tests cover
 * stray or repeated ready calls, token lengths and late event subscribers.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Tavrin.Network;
using VeskCo.Models;
using VeskCo.Osk.Managers;

namespace Ostrelan.Game.Tests.Match;

public sealed class LobbyPlayerTests : GameTest
{
    private readonly LobbySession _session;

    public LobbyPlayerTests() => _session = new LobbySession();

    public override void Dispose()
    {
        _session.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Lobby_players_and_their_soldiers_reach_every_client_late_joiners_included()
    {
        _session.LoadMatch(("alice", "rifle", 1), ("bob", "sniper", 2));
        NetworkManager alice = _session.Join("alice");
        // Bob has not joined yet. His lobby player comes from the match list, so alice's client
        // can already see it.
        _session.RunUntil(() => LobbySession.LobbyPlayerOf(alice, "bob")?.IsLoaded == true);
        _session.LoadLevel();
        _session.RunUntil(() => LobbySession.Find<PlayerBehaviour>(alice, p => p.PlayerId == "bob") is { IsLoaded: true });

        // Bob joins after the level and soldiers exist, so he must be sent everything alice
        // received step by step.
        NetworkManager bob = _session.Join("bob");
        _session.RunUntil(() => bob.Entities.OfType<PlayerBehaviour>().Count(p => p.IsLoaded) == 2);

        foreach (NetworkManager client in new[] { alice, bob })
        {
            LobbyPlayer aliceCopy = LobbySession.LobbyPlayerOf(client, "alice")!;
            LobbyPlayer bobCopy = LobbySession.LobbyPlayerOf(client, "bob")!;
            Assert.Equal(("Alice", Team.Team1, Role.Rifle, 7), (aliceCopy.Name, aliceCopy.Team, aliceCopy.Role, aliceCopy.Rank));
            // Bob's role was given as "sniper" in the match list and must arrive as Role.Rezava on
            // both clients.
            Assert.Equal(("Bob", Team.Team2, Role.Rezava, 2), (bobCopy.Name, bobCopy.Team, bobCopy.Role, bobCopy.Character!.UnitDataId));
            // The link has to close within each client: from lobby player to soldier and back to
            // the same object, not to another client's copy.
            Assert.Same(aliceCopy, aliceCopy.PlayerBehaviour!.LobbyPlayer);
            Assert.Same(bobCopy, bobCopy.PlayerBehaviour!.LobbyPlayer);
            Assert.Equal(new Vector3(20f, 0f, 10f), bobCopy.PlayerBehaviour.SpawnPosition);
        }
        Assert.True(LobbySession.LobbyPlayerOf(alice, "alice")!.IsLocalPlayer);
        Assert.False(LobbySession.LobbyPlayerOf(alice, "bob")!.IsLocalPlayer);
        Assert.True(LobbySession.LobbyPlayerOf(bob, "bob")!.IsLocalPlayer);
        // The server holds copies of both lobby players but plays neither, so none of them may
        // count as local.
        Assert.DoesNotContain(_session.ServerManager.Entities.OfType<LobbyPlayer>(), p => p.IsLocalPlayer);
        Assert.Equal(2, _session.Network.Players.Count);
    }

    [Fact]
    public void Once_the_level_and_the_soldier_are_there_the_server_hands_the_soldier_to_its_player()
    {
        _session.LoadMatch(("alice", "rifle", 1));
        NetworkManager alice = _session.Join("alice");
        LobbyPlayer onServer = _session.Network.LobbyPlayers["alice"];
        // The connection stays null on the server until the client's join has been processed.
        _session.RunUntil(() => onServer.Connection is not null);

        _session.LoadLevel();
        _session.RunUntil(() => LobbySession.Find<PlayerBehaviour>(alice) is { IsReady: true });

        PlayerBehaviour soldier = LobbySession.Find<PlayerBehaviour>(alice)!;
        Assert.True(soldier.HasControl);
        Assert.Same(_session.ConnectionOf(alice), onServer.PlayerBehaviour!.Controller);
        // Server and client share one process here, so the static instance must be the client's
        // copy of the soldier and not the server's.
        Assert.Same(soldier, PlayerBehaviour.instance);
    }

    [Fact]
    public void A_player_who_comes_back_over_a_new_connection_regains_the_soldier()
    {
        _session.LoadMatch(("alice", "rifle", 1));
        NetworkManager first = _session.Join("alice");
        LobbyPlayer onServer = _session.Network.LobbyPlayers["alice"];
        _session.RunUntil(() => onServer.Connection is not null);
        _session.LoadLevel();
        _session.RunUntil(() => LobbySession.Find<PlayerBehaviour>(first) is { IsReady: true });
        // Kept from before the second join, to check afterwards that this very connection gets
        // closed.
        NetworkConnection old = _session.ConnectionOf(first);

        NetworkManager second = _session.Join("alice");
        NetworkConnection current = _session.ConnectionOf(second);
        // Two things must both happen: the soldier moves to the new connection and the old one is
        // dropped. Waiting for the first alone could end while two connections are still open for
        // alice.
        _session.RunUntil(() => ReferenceEquals(onServer.PlayerBehaviour!.Controller, current) && !old.IsConnected);

        Assert.Same(current, onServer.Connection);
        _session.RunUntil(() => LobbySession.Find<PlayerBehaviour>(second) is { HasControl: true });
        Assert.Empty(_session.Server.ReconnectingPlayers);
    }

    [Fact]
    public void A_player_who_joins_after_the_level_loaded_gets_the_soldier()
    {
        _session.LoadMatch(("alice", "rifle", 1));
        _session.LoadLevel();
        // Running on for a moment gives the level and soldier time to settle on the server, so
        // that alice really joins late.
        _session.Run(0.2);

        NetworkManager alice = _session.Join("alice");
        _session.RunUntil(() => LobbySession.Find<PlayerBehaviour>(alice) is { IsReady: true, HasControl: true });

        Assert.Same(_session.ConnectionOf(alice), _session.Network.LobbyPlayers["alice"].PlayerBehaviour!.Controller);
    }

    [Fact]
    public void A_ready_call_from_another_connection_changes_nothing()
    {
        _session.LoadMatch(("alice", "rifle", 1), ("bob", "rifle", 2));
        NetworkManager bob = _session.Join("bob");
        _session.RunUntil(() => _session.Network.LobbyPlayers["bob"].Connection is not null);
        _session.LoadLevel();
        LobbyPlayer aliceOnServer = _session.Network.LobbyPlayers["alice"];
        // Bob's client can only call on alice's lobby player once it has a copy. Waiting for her
        // soldier as well makes sure there is something to hand over.
        _session.RunUntil(() => LobbySession.LobbyPlayerOf(bob, "alice")?.PlayerBehaviour is not null);

        // Bob reports ready on alice's object. She never joined, so her soldier has no controller,
        // and accepting the call would give it to bob.
        LobbySession.LobbyPlayerOf(bob, "alice")!.RPC(LobbyPlayer.LoadedRpcName, null, bob.Server);
        _session.RunUntil(() => Log.Lines.Any(l => l.Message.Contains("Loaded RPC for") && l.Message.Contains("from a wrong connection")), 100);

        Assert.Null(aliceOnServer.PlayerBehaviour!.Controller);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("from a wrong connection"));
    }

    [Fact]
    public void A_repeated_ready_call_of_the_controlling_connection_changes_nothing_and_logs_nothing()
    {
        _session.LoadMatch(("alice", "rifle", 1), ("bob", "rifle", 2));
        NetworkManager bob = _session.Join("bob");
        _session.RunUntil(() => _session.Network.LobbyPlayers["bob"].Connection is not null);
        _session.LoadLevel();
        LobbyPlayer bobOnServer = _session.Network.LobbyPlayers["bob"];
        _session.RunUntil(() => bobOnServer.PlayerBehaviour?.Controller is not null);
        NetworkConnection controller = bobOnServer.PlayerBehaviour!.Controller!;
        // Joining and loading write log lines of their own, so the session runs for half a second
        // before the lines are counted.
        _session.Run(0.5);
        int lines = Log.Lines.Count;

        // One line per repeated call would raise the count by 20. An unchanged count shows that a
        // client cannot fill the log this way.
        for (int i = 0; i < 20; i++)
            LobbySession.LobbyPlayerOf(bob, "bob")!.RPC(LobbyPlayer.LoadedRpcName, null, bob.Server);
        _session.Run(0.5);

        Assert.Same(controller, bobOnServer.PlayerBehaviour!.Controller);
        Assert.Equal(lines, Log.Lines.Count);
    }

    private sealed record User(string UserID, string DisplayName, int Rank, string CurrentUnitID = "") : ICombatUser;

    /// <summary>
    /// The totals depend on the exact strings and values written, so those inputs belong to the
    /// expectation. Adding, dropping or resizing a field changes a total, and the code that reads
    /// the token must then change with it.
    /// </summary>
    [Fact]
    public void Tokens_have_the_documented_lengths()
    {
        var user = new User("x", "abc", 7);
        var token = new NetworkData(4096);
        LobbyPlayer.WriteEntityToken(token, "p", user, Role.Rezava, Team.Team2, new string('d', 100));
        Assert.Equal(874, token.WritePointer);

        var offline = new NetworkData(4096);
        LobbyPlayer.WriteOfflineEntityToken(offline, "p", user, Role.Rezava, Team.Team2, "c1", 12);
        Assert.Equal(122, offline.WritePointer);

        var soldier = new NetworkData(4096);
        LobbyPlayer.WriteSoldierToken(soldier, 3, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal(166, soldier.WritePointer);
    }

    [Fact]
    public void A_late_subscriber_to_the_local_lobby_player_is_called_at_once_and_only_once()
    {
        _session.LoadMatch(("alice", "rifle", 1));
        NetworkManager alice = _session.Join("alice");
        // The local player must exist before the handler is added, otherwise the test would cover
        // an ordinary subscription.
        _session.RunUntil(() => LobbyPlayer.LocalPlayer is not null);

        var heard = new List<LobbyPlayer>();
        // Adding the handler is itself what triggers the call. The short run afterwards gives a
        // second call the chance to show, and Assert.Single would then fail.
        LobbyPlayer.OnCreateLocalPlayer += heard.Add;
        _session.Run(0.2);

        Assert.Same(LobbySession.LobbyPlayerOf(alice, "alice"), Assert.Single(heard));
    }
}
