/*
 * Checks a host in the offline environment, where clients are admitted by game id, user id and
 * free seats, with no match list or ticket. The first class works at handshake level through
 * MatchSession: admission, seats, discovery on the local network, and the return to strict rules
 * under Live. The second uses LobbySession to follow admitted clients into the lobby and checks
 * which user id they get there. The environment is global configuration, so it has to be set
 * before a session is created.
 */
using Ostrelan.Platform;
using Tavrin.Network;

namespace Ostrelan.Game.Tests.Match;

/// <summary>An offline host takes clients from the local network: no matchmaker names them, so the game id and room decide.</summary>
public sealed class LanHostTests : GameTest
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every case starts Offline; those that need
    /// Live change it before they build their session or root.
    /// </summary>
    public LanHostTests() => Config.ENV = Config.Environment.Offline;

    /// <summary>
    /// An empty user id is refused even in the right game, since a seat is held under that id.
    /// </summary>
    public static TheoryData<string, string, RejectionCode?> Tokens => new()
    {
        { MatchSession.Game, "alice", null },
        { "game-2", "alice", RejectionCode.InvalidGame },
        { MatchSession.Game, "", RejectionCode.UserNotInGame },
    };

    [Theory(Timeout = 20_000)]
    [MemberData(nameof(Tokens))]
    public async Task A_client_of_the_hosts_game_is_admitted_without_a_match_list_or_ticket(string game, string user, RejectionCode? expected)
    {
        await Task.Yield();
        using var session = new MatchSession();

        TokenClient client = session.Join(game, user, ticket: null);

        Assert.Equal(expected, client.Code);
        if (expected is null)
            Assert.Equal("alice", session.ServerManager.LiveConnections.Single().UserId);
    }

    [Fact(Timeout = 30_000)]
    public async Task Seats_are_kept_for_a_returning_user_and_freed_when_a_client_closes_its_connection()
    {
        await Task.Yield();
        using var session = new MatchSession();
        // With two seats, alice and bob fill the game and carol is the one too many.
        session.Server.MaxLanPlayers = 2;

        Assert.True(session.Join(MatchSession.Game, "alice", null).Admitted);
        TokenClient bob = session.Join(MatchSession.Game, "bob", null);
        Assert.True(bob.Admitted);
        Assert.Equal(RejectionCode.UserNotInGame, session.Join(MatchSession.Game, "carol", null).Code);
        Assert.Contains(Log.Lines, l => l.Message.Contains("Refused 1 handshakes: 1 × the game is full (2 players)", StringComparison.Ordinal));
        // Alice over a new connection, as after a time-out: her seat is still hers.
        Assert.True(session.Join(MatchSession.Game, "alice", null).Admitted);

        bob.Manager.Disconnect();
        // The server learns of the closed connection only while the session runs. Joining carol
        // before bob's name is gone would find the game still full.
        session.RunUntil(() => !session.Server.LanPlayers.Contains("bob"));
        Assert.True(session.Join(MatchSession.Game, "carol", null).Admitted);
        Assert.Equal(["alice", "carol"], session.Server.LanPlayers.Order());
    }

    [Fact(Timeout = 30_000)]
    public async Task The_host_advertises_its_game_port_on_the_configured_discovery_port()
    {
        await Task.Yield();
        // Port 0 lets the system pick a free port, so the test cannot collide with another
        // listener; the real number is read from the listener's endpoint below.
        Config.LAN_DISCOVERY_PORT = 0;
        using var session = new MatchSession();
        using var peer = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));

        session.Network.AdvertiseOnLan();
        var listener = WaitFor(() => session.ServerManager.NetworkTransport!.Transport!.NetworkDiscovery);
        var announcement = new NetworkData(NetworkData.MAX_SIZE * 8);
        announcement.Write(Tavrin.Network.Transports.UdpDiscovery.ClientAuthToken);
        peer.Send(announcement.Bytes, announcement.Bytes.Length, new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, listener.LocalEndPoint!.Port));
        session.RunUntil(() => peer.Available > 0);

        System.Net.IPEndPoint? from = null;
        byte[] answer = peer.Receive(ref from);
        Assert.True(Tavrin.Network.Transports.UdpDiscovery.TryReadAnswer(answer, answer.Length, out int port, out _));
        // The answer must carry the port to play on, not the discovery port it was sent from.
        Assert.Equal(Config.SERVER_PORT, port);
    }

    [Fact]
    public void Lan_discovery_refuses_to_start_outside_the_offline_environment()
    {
        Config.ENV = Config.Environment.Live;
        var network = new SceneObject(GameNetwork.ObjectName).AddComponent<GameNetwork>();

        network.FindLanHost();
        network.AdvertiseOnLan();

        Assert.False(network.NetworkManager.IsDiscovering);
        // The refusal comes before a transport is created, so neither call leaves a socket behind.
        Assert.Null(network.NetworkManager.NetworkTransport);
        Assert.Equal(2, Errors.Count(e => e.StartsWith("LAN discovery runs only in the offline environment", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Polls for up to ten seconds without running frames, so it suits only things that appear
    /// without them. For anything driven by frames it would wait until the deadline and fail.
    /// </summary>
    private static T WaitFor<T>(Func<T?> find) where T : class
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        T? found;
        while ((found = find()) is null)
        {
            Assert.True(DateTime.UtcNow < deadline, "not there within 10 s");
            Thread.Sleep(1);
        }
        return found;
    }

    [Fact(Timeout = 30_000)]
    public async Task Outside_the_offline_environment_the_match_list_still_decides()
    {
        await Task.Yield();
        Config.ENV = Config.Environment.Live;
        using var session = new MatchSession();

        // The same user is admitted without a ticket when offline. Under Live, with no match list
        // handed over, the same join is refused.
        Assert.Equal(RejectionCode.UserNotInGame, session.Join(MatchSession.Game, "alice", null).Code);
    }
}

/// <summary>LAN clients join an offline host's lobby under the user id their handshake admitted.</summary>
public sealed class LanLobbyTests : GameTest
{
    private readonly LobbySession _session;

    public LanLobbyTests()
    {
        Config.ENV = Config.Environment.Offline;
        // Created in the constructor body because a field initialiser would run before the
        // environment is set to Offline.
        _session = new LobbySession();
    }

    public override void Dispose()
    {
        // The session is closed first, while what the base class provides is still there.
        _session.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_lan_client_joins_as_the_user_it_was_admitted_as_whatever_its_call_claims()
    {
        _session.Join("alice");
        // Mallory's client presents Bob's id in its token and its own in the join call.
        _session.Join("mallory", tokenUser: "bob");

        // Both names must be in the lobby before they are compared, because the join calls arrive
        // over several frames.
        _session.RunUntil(() => _session.Network.LobbyPlayers.Count == 2);

        Assert.Equal(["alice", "bob"], _session.Network.LobbyPlayers.Keys.Order());
        // A wrong claim is overruled with a warning rather than refused: the client stays in the
        // lobby under its admitted id, bob.
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("claims player mallory; it joins as bob"));
        Assert.DoesNotContain(Log.Lines, l => l.Message.Contains("Refused JoinOfflineRPC"));
    }
}
