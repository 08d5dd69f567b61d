/*
 * Runs a server and clients over loopback and checks which handshakes are admitted, with which
 * code the others are refused and what the log says about it. MatchSession supplies the server,
 * the tickets and the joining clients, while OnMatchReady gives the server its list of players.
 * Admission outside the offline environment needs a running match, the right game id, a listed
 * user and a valid ticket of that user's own. Each test breaks one of these, except the offline
 * test, which drops the ticket, and the single-player test, where the handshake is refused
 * although all of them hold.
 */
using Ostrelan.Contracts;
using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Match;

/// <summary>A dedicated server on loopback admits the match's players and refuses everyone else with the right code.</summary>
public sealed class GameServerAdmissionTests : GameTest
{
    /// <summary>
    /// A null code means the client is admitted. The last two rows put a line break or invisible
    /// Unicode characters into the game id, to see what reaches the log.
    /// </summary>
    public static TheoryData<string, string, string, RejectionCode?> Cases => new()
    {
        { "a player of the match with its ticket", MatchSession.Game, "alice", null },
        { "another game", "game-2", "alice", RejectionCode.InvalidGame },
        { "a user not in the match", MatchSession.Game, "mallory", RejectionCode.UserNotInGame },
        { "empty ids", "", "", RejectionCode.InvalidGame },
        { "another game that forges a log line", "game-2\n[SERVER] Client admitted", "alice", RejectionCode.InvalidGame },
        { "another game that hides a line in separators", "game-2\u2028[SERVER] Client admitted\u202E", "alice", RejectionCode.InvalidGame },
    };

    [Theory(Timeout = 20_000)]
    [MemberData(nameof(Cases))]
    public async Task A_token_is_admitted_only_for_a_player_of_this_game(string name, string game, string user, RejectionCode? expected)
    {
        // The name only labels the row in the test output.
        _ = name;
        // xUnit applies Timeout to asynchronous tests, so the method yields first and hands back
        // its task before the blocking work starts.
        await Task.Yield();
        using var session = new MatchSession();
        session.Server.OnMatchReady(new[] { Record("alice"), Record("bob") });

        TokenClient client = session.Join(game, user, session.Ticket(user, game: game));

        Assert.Equal(expected, client.Code);
        Assert.Equal(expected is null, client.Admitted);
        Assert.Equal(expected is null ? 1 : 0, session.ServerManager.ConnectionsCount);
        bool logged = Log.Lines.Any(l => l.Message.Contains("invalid game ID, expected game-1"));
        // The row with empty ids is refused with the same code but without this log line, so the
        // line is expected for the ids starting with "game-2" alone.
        Assert.Equal(game.StartsWith("game-2"), logged);
        // The client chooses the game id, so a raw newline, line separator or direction override
        // in an error could fake or hide a log entry.
        Assert.DoesNotContain(Errors, e => e.Contains('\n') || e.Contains('\u2028') || e.Contains('\u202E'));
    }

    [Fact(Timeout = 20_000)]
    public async Task Without_a_running_match_every_token_is_refused_as_no_game()
    {
        await Task.Yield();
        using var session = new MatchSession();
        session.Server.OnMatchReady(new[] { Record("alice") });
        // A match can be missing in two ways, with no manager set or with one that has ended, and
        // both must give NoGame although the user and ticket are good.
        session.Server.SetMatchManager(null);
        Assert.Equal(RejectionCode.NoGame, session.Join(MatchSession.Game, "alice", session.Ticket("alice")).Code);

        session.Server.SetMatchManager(session.Match);
        session.Match.Ended = true;
        Assert.Equal(RejectionCode.NoGame, session.Join(MatchSession.Game, "alice", session.Ticket("alice")).Code);
    }

    [Theory(Timeout = 20_000)]
    [InlineData("none")]
    [InlineData("signed with another secret")]
    [InlineData("expired")]
    [InlineData("issued to another player")]
    [InlineData("issued for another game")]
    public async Task A_player_without_a_genuine_unexpired_ticket_of_its_own_is_refused(string ticketKind)
    {
        await Task.Yield();
        using var session = new MatchSession();
        session.Server.OnMatchReady(new[] { Record("alice"), Record("bob") });
        // Everything but the ticket is right in these rows. The expired one gets a lifetime of
        // minus one second, so it is out of date when issued, and the last arm serves "issued for
        // another game".
        MatchTicket? ticket = ticketKind switch
        {
            "none" => null,
            "signed with another secret" => session.Ticket("alice", secret: "not the shared secret but just as long, 32+"u8.ToArray()),
            "expired" => session.Ticket("alice", TimeSpan.FromSeconds(-1)),
            "issued to another player" => session.Ticket("bob"),
            _ => session.Ticket("alice", game: "game-2"),
        };

        TokenClient client = session.Join(MatchSession.Game, "alice", ticket);

        // The client gets the same code whatever is wrong with its ticket; the ticket as the cause
        // appears in the server's log.
        Assert.Equal(RejectionCode.UserNotInGame, client.Code);
        Assert.Equal(0, session.ServerManager.ConnectionsCount);
        Assert.Contains(Log.Lines, l => l.Message.Contains("1 × no valid match ticket"));
        // The wrong secret contains the word "shared", so a log line that printed it would be
        // caught here.
        Assert.DoesNotContain(Log.Lines, l => l.Message.Contains("shared"));
    }

    [Fact(Timeout = 20_000)]
    public async Task A_server_without_the_shared_secret_refuses_every_player()
    {
        await Task.Yield();
        using var session = new MatchSession();
        session.Server.OnMatchReady(new[] { Record("alice") });
        // With no secret the server cannot check a signature, so even a ticket that would
        // otherwise be valid is refused.
        session.Server.SetSecret(null);

        Assert.Equal(RejectionCode.UserNotInGame, session.Join(MatchSession.Game, "alice", session.Ticket("alice")).Code);
        Assert.Contains(Errors, e => e.StartsWith("No match secret in TAVRIN_MATCH_SECRET"));
    }

    [Fact(Timeout = 20_000)]
    public async Task The_offline_environment_admits_a_player_without_a_ticket()
    {
        await Task.Yield();
        Config.ENV = Config.Environment.Offline;
        using var session = new MatchSession();
        session.Server.OnMatchReady(new[] { Record("alice") });

        Assert.True(session.Join(MatchSession.Game, "alice", null).Admitted);
    }

    [Fact(Timeout = 20_000)]
    public async Task Single_player_listens_on_loopback_only_and_refuses_every_handshake()
    {
        await Task.Yield();
        using var session = new MatchSession();
        session.Server.OnMatchReady(new[] { Record("alice") });
        // The dedicated server's mode goes; the root stays, idle, for the next mode.
        session.ServerManager.Shutdown(true);
        // Immediate destruction takes the old server component off the root before the next start,
        // where a deferred one could still leave it there.
        EngineObject.DestroyImmediate(session.Network.Server);
        PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);

        session.Network.StartSinglePlayer();
        // The match is set again so that a missing match cannot be what turns the client away.
        session.Network.Server!.SetMatchManager(session.Match);

        Assert.True(GameNetwork.IsServer && GameNetwork.IsSinglePlayer && !GameNetwork.IsClient);
        Assert.Equal(GameInfo.Game.ConnectingToGame, PersistentData.GameInfo.GameState);
        var endpoint = MatchSession.WaitForSocket(session.ServerManager);
        Assert.Single(session.ServerManager.NetworkTransport!.Transport!.LocalEndPoints);
        Assert.True(System.Net.IPAddress.IsLoopback(endpoint.Address));
        // The client aims at the port really in use, with a listed user and a valid ticket, so
        // single player itself is what refuses it.
        TokenClient intruder = session.Join(MatchSession.Game, "alice", session.Ticket("alice"), endpoint.Port);
        Assert.False(intruder.Admitted);
        Assert.Equal(0, session.ServerManager.ConnectionsCount);
    }

    /// <summary>
    /// The player id is the one field these records need for a user to count as part of the match.
    /// </summary>
    private static IReadOnlyDictionary<string, object?> Record(string id) => new Dictionary<string, object?> { ["playfab_id"] = id };
}
