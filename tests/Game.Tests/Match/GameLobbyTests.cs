/*
 * Loads players into the lobby of a LobbySession and checks who gets in, how failed fetches are
 * retried, and how joins tie a client's connection to its player. LoadMatch or MatchReady hands
 * over the player records, Join adds a client manager, and Run or RunUntil moves time until the
 * server has acted. Results are read from the server's LobbyPlayers, the recorded loads and
 * unloads, and the log. The last tests call FitDescription and LoadPlayer directly.
 */
using System.Text;
using Enums;
using Ostrelan.Platform;
using Tavrin.Network;
using Tavrin.Network.Types;
using VeskCo.Models;
using VeskCo.Osk.Ability;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Match;

public sealed class GameLobbyTests : GameTest
{
    // Made after the base class has reset the engine and the game's statics.
    private readonly LobbySession _session;

    /// <summary>
    /// A field initializer would run before the base constructor, so the session is made here.
    /// </summary>
    public GameLobbyTests() => _session = new LobbySession();

    public override void Dispose()
    {
        _session.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Lobby_loads_the_match_players_and_teams_and_reports_ready()
    {
        // In each tuple the last number is the team: 1 becomes Team1 and 2 becomes Team2.
        _session.LoadMatch(("alice", "rifle", 1), ("bob", "sniper", 2));

        IReadOnlyDictionary<string, LobbyPlayer> players = _session.Network.LobbyPlayers;
        Assert.Equal(["alice", "bob"], players.Keys.Order());
        LobbyPlayer alice = players["alice"], bob = players["bob"];
        Assert.Equal((Team.Team1, Role.Rifle, 7, "Alice"), (alice.Team, alice.Role, alice.Rank, alice.Name));
        Assert.Equal((Team.Team2, Role.Rezava), (bob.Team, bob.Role));
        Assert.Equal(("sniper", 2, "Brave"), (bob.Character!.CharacterId, bob.Character.UnitDataId, bob.Character.CharacterName));
        Assert.False(alice.IsLocalPlayer);
        Assert.Equal(2, _session.Lobby.PlayerLoadedCounter);
        Assert.True(_session.Server.IsStarted);
        Assert.Equal([LobbySession.Game], _session.Records.Ready);

        // Only the sniper's unit has an ability.
        AbilityNetworkEntity ability = Assert.Single(_session.ServerManager.Entities.OfType<AbilityNetworkEntity>());
        _session.Frame();
        Assert.Equal(("bob", 2, AbilityState.Idle), (ability.PlayerId, ability.AbilityId, ability.InitialState));
    }

    [Fact]
    public void A_player_who_cannot_be_fetched_is_given_up_after_nine_requests_and_the_match_goes_on()
    {
        _session.Users.Silent.Add("bob");

        _session.LoadMatch(0.25f, ("alice", "rifle", 1), ("bob", "rifle", 2));

        Assert.Equal(["alice"], _session.Network.LobbyPlayers.Keys);
        double[] times = _session.Users.Requests.Where(r => r.User == "bob").Select(r => r.Time).ToArray();
        Assert.Equal(9, times.Length);
        // Time moves in steps of 0.25 seconds, so a request can come up to one step late; 0.3
        // covers that here and in the gaps.
        Assert.True(times[0] > 4 && times[0] < 4.3, $"first request at {times[0]}");
        double[] gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToArray();
        // The gaps run 6, 9, 13.5, 20.25 and so on up to about 102.5 seconds: eight gaps between
        // nine requests, some 296 seconds in all.
        double expected = 6;
        foreach (double gap in gaps)
        {
            Assert.InRange(gap, expected, expected + 0.3);
            expected *= 1.5;
        }
        Assert.Contains(Errors, e => e == "Too many failed attempts to download user bob");
        Assert.True(_session.Server.IsStarted);
    }

    [Fact]
    public void A_match_whose_players_all_fail_ends_as_an_empty_one()
    {
        _session.Users.Silent.Add("alice");
        bool allLoaded = false;
        GameLobby.OnAllPlayerLoaded += () => allLoaded = true;

        _session.MatchReady(("alice", "rifle", 1));
        // 2000 steps of 0.25 seconds are 500 seconds, enough for nine requests spread over about
        // 296.
        _session.RunUntil(() => _session.Server.IsEnding, 2000, 0.25f);
        _session.Run(6, 0.25f);

        Assert.False(allLoaded);
        Assert.Equal([0f], _session.Match.Unloads);
    }

    [Fact]
    public void A_record_without_a_team_number_leaves_only_that_player_out()
    {
        // The match is reported directly and not through the session, so the unit alice owns is
        // registered here.
        _session.Characters.Owned[("alice", "rifle")] = 1;
        bool allLoaded = false;
        GameLobby.OnAllPlayerLoaded += () => allLoaded = true;
        // The bad record comes first, so alice loads only if skipping it does not stop the rest.
        // Its team is a text where a number is expected.
        Caddrel.MatchReady(
        [
            new Dictionary<string, object?> { ["playfab_id"] = "mallory", ["playfab_unit_id"] = "rifle", ["team"] = "two" },
            new Dictionary<string, object?> { ["playfab_id"] = "alice", ["playfab_unit_id"] = "rifle", ["team"] = 1 },
        ]);
        _session.RunUntil(() => allLoaded, 2000, 0.05f);

        Assert.Equal(["alice"], _session.Network.LobbyPlayers.Keys);
    }

    [Fact]
    public void Connections_carry_the_user_their_token_named()
    {
        _session.LoadMatch(("alice", "rifle", 1));
        NetworkManager client = _session.Join("alice");

        Assert.Equal("alice", _session.ConnectionOf(client).UserId);
        // The user is known only on the server's side of the connection.
        Assert.Null(client.Server!.UserId);
    }

    [Fact]
    public void A_join_sent_to_everybody_reaches_the_server_alone_and_every_client_stays()
    {
        _session.LoadMatch(("alice", "rifle", 1), ("bob", "rifle", 2));
        NetworkManager alice = _session.Join("alice");
        NetworkManager bob = _session.Join("bob");
        LobbyPlayer bobOnServer = _session.Network.LobbyPlayers["bob"];
        _session.RunUntil(() => _session.Network.LobbyPlayers["alice"].Connection is not null && bobOnServer.Connection is not null);
        // Counted once both have joined, so that loads caused by the repeated calls would show.
        int loads = _session.Match.ClientLoads.Count;

        // Bob's modified client addresses the joins to everybody, over and over, past its own library's checks.
        GameLobby bobsLobby = LobbySession.Find<GameLobby>(bob)!;
        // Bob names himself, so only the addressing and the repetition are out of order; the two
        // calls make 100 sends in all.
        for (int i = 0; i < 50; i++)
        {
            foreach (string call in new[] { GameLobby.JoinMultiplayerRpcName, GameLobby.JoinSinglePlayerRpcName })
            {
                using NetworkData data = NetworkDataPooler.Main.Get();
                data.Write("bob");
                int id = bobsLobby.GetRpcId(call);
                bob.RPC.SendRPC(bobsLobby, id, bobsLobby.GetChannel(id).ID, data, null);
            }
        }
        _session.Run(1);

        Assert.True(alice.IsConnected && _session.ConnectionOf(alice).IsConnected);
        Assert.True(bob.IsConnected);
        Assert.Same(_session.ConnectionOf(bob), bobOnServer.Connection);
        // A repeated join of a joined connection does not send the level again.
        Assert.Equal(loads, _session.Match.ClientLoads.Count);
        Assert.Equal(0, alice.CallRefusals.Total);
        // The 100 calls may leave only one or two lines, so repeated refusals do not fill the log.
        Assert.InRange(Log.Lines.Count(l => l.Message.Contains("remote calls")), 1, 2);
    }

    [Fact]
    public void A_join_naming_another_player_is_refused_and_a_rejoin_takes_the_player_back()
    {
        _session.LoadMatch(("alice", "rifle", 1), ("bob", "rifle", 2));
        NetworkManager alice = _session.Join("alice");
        NetworkManager bob = _session.Join("bob");
        LobbyPlayer aliceOnServer = _session.Network.LobbyPlayers["alice"];
        _session.RunUntil(() => aliceOnServer.Connection is not null && _session.Network.LobbyPlayers["bob"].Connection is not null);
        NetworkConnection aliceConnection = _session.ConnectionOf(alice);
        Assert.Same(aliceConnection, aliceOnServer.Connection);
        Assert.Equal(["harbour", "harbour"], _session.Match.ClientLoads.Select(l => l.Map));

        // Bob's client claims to be Alice.
        GameLobby bobsLobby = LobbySession.Find<GameLobby>(bob)!;
        // The name in the call is held against the one the connection was admitted under, so the
        // server warns and leaves both connections as they were.
        using (NetworkData data = NetworkDataPooler.Main.Get())
        {
            data.Write("alice");
            bobsLobby.RPC(GameLobby.JoinMultiplayerRpcName, data, bob.Server);
        }
        _session.RunUntil(() => Log.Lines.Any(l => l.Message.Contains("JoinMultiplayerRPC names another player")), 100);
        // Gives a late drop or a changed player time to show before the checks.
        _session.Run(0.2);

        Assert.Same(aliceConnection, aliceOnServer.Connection);
        Assert.True(aliceConnection.IsConnected);
        Assert.True(_session.ConnectionOf(bob).IsConnected);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("JoinMultiplayerRPC names another player") && l.Message.Contains("admitted as (bob)"));

        // Alice comes back over a new connection: the old one is dropped and the new one is hers.
        NetworkManager again = _session.Join("alice");
        NetworkConnection newConnection = _session.ConnectionOf(again);
        _session.RunUntil(() => ReferenceEquals(aliceOnServer.Connection, newConnection));
        // The takeover and the drop of the old connection need not fall in one frame, so each gets
        // its own wait.
        _session.RunUntil(() => !aliceConnection.IsConnected);
        Assert.Same(aliceOnServer, newConnection.Player);
    }

    [Theory]
    [InlineData(300, 0)]
    [InlineData(10, 300)]
    [InlineData(150, 150)]
    public void A_long_soldier_description_is_shortened_so_it_still_decodes(int nameLength, int typeLength)
    {
        // é takes two bytes in UTF-8, so 300 of them are 600 bytes; the limit counts bytes, and
        // the shortened text must still be whole JSON. The ids and the unit number have to come
        // back unchanged, so the room must come from name and type.
        var character = new PlayerCharacterData(2, "player-1", "character-1", new string('é', nameLength), new string('x', typeLength));

        string? description = GameLobby.FitDescription(character);

        Assert.NotNull(description);
        Assert.InRange(Encoding.UTF8.GetByteCount(description!), 1, NetworkString.MaxBytes);
        var json = (IReadOnlyDictionary<string, object?>)PlainJson.Decode(description!)!;
        PlayerCharacterData back = PlayerCharacterData.FromJson(json);
        Assert.Equal(("player-1", "character-1", 2), (back.PlayerId, back.CharacterId, back.UnitDataId));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("shortened"));
    }

    [Fact]
    public void A_description_whose_ids_alone_are_too_long_is_refused()
    {
        // An id is not cut to fit, since a shortened one would no longer name the same player;
        // null is returned instead.
        var character = new PlayerCharacterData(2, new string('p', 200), "character-1", "Brave", "soldier");

        Assert.Null(GameLobby.FitDescription(character));
    }

    [Fact]
    public void Offline_players_take_the_side_their_name_says_or_the_smaller_one()
    {
        Config.ENV = Config.Environment.Offline;
        GameLobby lobby = _session.Lobby;
        foreach ((string id, string name) in new[] { ("p1", "RedFox"), ("p2", "gray"), ("p3", "Blue Jay"), ("p4", "grey"), ("p5", "REDBLUE") })
        {
            // Team1 is passed for each player, yet p2 and p3 end on Team2: offline the name or the
            // counts decide, not the argument.
            lobby.StartCoroutine(lobby.LoadPlayer(id, "c-" + id, Team.Team1, name, 1, null));
            // Gives each player time to load before the next one starts, since the side of a name
            // without a colour depends on those already counted.
            _session.Run(0.1);
        }
        _session.RunUntil(() => _session.Network.LobbyPlayers.Count == 5);

        // By the expected sides, RedFox gives Team1, gray sees 1 to 0 and takes Team2, Blue Jay
        // gives Team2, grey sees 1 to 2 and takes Team1, and REDBLUE, which holds both colours in
        // capitals, gives Team1.
        IReadOnlyDictionary<string, LobbyPlayer> players = _session.Network.LobbyPlayers;
        // p2 ties 1 to 0 and goes to the smaller side; p4 finds the sides even and joins Team1.
        Assert.Equal([Team.Team1, Team.Team2, Team.Team2, Team.Team1, Team.Team1], new[] { "p1", "p2", "p3", "p4", "p5" }.Select(p => players[p].Team));
        Assert.Equal(("c-p3", 1), (players["p3"].Character!.CharacterId, players["p3"].Character!.UnitDataId));
        // Offline the name comes with the call, so no user is fetched.
        Assert.Empty(_session.Users.Requests);
    }
}
