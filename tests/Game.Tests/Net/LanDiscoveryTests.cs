/*
 * Checks LAN discovery at three levels: single admission decisions asked of UdpDiscovery,
 * transports exchanging datagrams over loopback, and whole network managers that go on to connect.
 * The transport tests start a host or a raw socket first, because the client must be given the
 * port the system picked for it. From then on the manual clock moves only when a test moves it,
 * while real time is spent just on letting datagrams arrive. Sockets and transports made by the
 * helpers are registered in one list, which Dispose releases after the test.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Ostrelan.Platform;
using Tavrin.Network;
using Tavrin.Network.Transports;
using Tavrin.Network.Types;

namespace Ostrelan.Game.Tests.Net;

/// <summary>
/// LAN discovery over real loopback sockets: announcements go to 127.0.0.1 on a port the system picked, so
/// nothing leaves the machine. Transports run on a manual clock, driven by the test until a condition holds.
/// </summary>
public sealed class LanDiscoveryTests : IDisposable
{
    /// <summary>
    /// The value the host is told to announce. The discovery port is picked by the system, so a
    /// client reporting 40123 must have read it from the answer.
    /// </summary>
    private const int GamePort = 40123;

    private readonly ManualClock _clock = new();
    /// <summary>
    /// Released in the order they were added. A transport may already have stopped by itself when
    /// its turn comes, so Shutdown has to accept that.
    /// </summary>
    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        foreach (IDisposable item in _owned)
            item.Dispose();
    }

    /// <summary>
    /// Port means two things here: a listener binds to it, with 0 letting the system pick, while a
    /// sender uses it as the destination.
    /// </summary>
    private UdpDiscoveryOptions LoopbackOptions(int port) => new() { BroadcastAddress = "127.0.0.1", Port = port };

    /// <summary>A host transport listening for announcements on a free loopback port; the options reach it.</summary>
    private (UdpTransport Host, UdpDiscoveryOptions Options) StartHost(int gamePort = GamePort)
    {
        var host = Own(new UdpTransport(null, 30, new UdpTransportOptions { Clock = _clock }));
        host.StartBroadcastListen(gamePort, LoopbackOptions(0));
        // Readable before any update, because StartBroadcastListen binds the socket during the
        // call. The options returned carry this real port, so a client given them announces to
        // this host.
        int port = host.NetworkDiscovery!.LocalEndPoint!.Port;
        // The first update only starts the clock; every later one with the clock moved runs a tick.
        host.Update();
        return (host, LoopbackOptions(port));
    }

    private (UdpTransport Client, DiscoveryHandler Handler) StartClient(UdpDiscoveryOptions options)
    {
        var handler = new DiscoveryHandler();
        var client = Own(new UdpTransport(handler, 30, new UdpTransportOptions { Clock = _clock }));
        client.StartBroadcastSend(options);
        // Like the host's first update, this only starts the clock. The first announcement leaves
        // on a later tick, so a test can still prepare its sockets after this returns.
        client.Update();
        return (client, handler);
    }

    private UdpTransport Own(UdpTransport transport)
    {
        // Registered before the transport is started, so a test that fails halfway still shuts it
        // down.
        _owned.Add(new Disposer(transport.Shutdown));
        return transport;
    }

    private UdpClient RawSocket()
    {
        var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        _owned.Add(socket);
        return socket;
    }

    /// <summary>Ticks the transports (one tick each round) until the condition holds; loopback delivery is quick but not instant.</summary>
    private void TickUntil(Func<bool> condition, params UdpTransport[] transports)
    {
        // The deadline is in real time because the manual clock runs ahead by 40 ms every round,
        // however long the datagrams really take.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "condition not met within 10 s");
            Tick(transports);
            Thread.Sleep(1);
        }
    }

    private void Tick(params UdpTransport[] transports)
    {
        // At 30 ticks a second a tick lasts about 33.3 ms, so a move of 40 ms makes one due at
        // each update. The refused broadcast test relies on this: 30 calls must give exactly 30
        // failed sends.
        _clock.Advance(40);
        foreach (UdpTransport transport in transports)
            transport.Update();
    }

    /// <summary>
    /// Builds a discovery datagram: the text, then the port if one is given, then zeros up to the
    /// length. A shorter length cuts the end off, which is how the truncated cases are made; it
    /// can't exceed MAX_SIZE.
    /// </summary>
    private static byte[] Datagram(string text, long? port = null, int length = NetworkData.MAX_SIZE)
    {
        // The capacity is counted in bits, hence the factor of 8: 600 bytes are 4800 bits.
        var data = new NetworkData(NetworkData.MAX_SIZE * 8);
        data.Write(text);
        // A field of 31 bits has room for values that are no valid port, such as 70,000, so they
        // reach the reader's range check unchanged.
        if (port is { } value)
            NetworkInt.WriteField(data, value, 31);
        return data.Bytes[..length];
    }

    [Fact(Timeout = 30_000)]
    public Task A_client_finds_the_host_and_is_told_its_game_port_once() => Timed.Run(() =>
    {
        (UdpTransport host, UdpDiscoveryOptions options) = StartHost();
        (UdpTransport client, DiscoveryHandler handler) = StartClient(options);

        TickUntil(() => handler.Found.Count > 0, client, host);
        // Five more rounds give a second answer or a repeated report time to show up, which would
        // add another entry to Found.
        for (int i = 0; i < 5; i++)
            Tick(client, host);

        // The game port the host announced, not the discovery port, from the address the answer came from.
        Assert.Equal([(GamePort, "127.0.0.1")], handler.Found);
        // Finding a host ends the search on the client's side, so its discovery is gone and the
        // transport has stopped. The host has to stay open for other clients.
        Assert.Null(client.NetworkDiscovery);
        Assert.False(client.IsRunning);
        Assert.True(host.NetworkDiscovery!.IsListening);
    });

    [Fact(Timeout = 30_000)]
    public Task The_host_answers_each_announcement_once_with_the_same_600_bytes() => Timed.Run(() =>
    {
        (UdpTransport host, UdpDiscoveryOptions options) = StartHost();
        // A raw socket, because a client transport stops at its first answer and could not
        // announce three times.
        UdpClient peer = RawSocket();
        var hostEndPoint = new IPEndPoint(IPAddress.Loopback, options.Port);
        byte[] announcement = Datagram(UdpDiscovery.ClientAuthToken);

        // A second apart: a source gets one answer a second.
        var answers = new List<byte[]>();
        for (int i = 0; i < 3; i++)
        {
            peer.Send(announcement, announcement.Length, hostEndPoint);
            TickUntil(() =>
            {
                // Reads everything that is waiting, not just one datagram, so that a duplicate
                // answer would push the final count above 3.
                while (peer.Available > 0)
                {
                    IPEndPoint? from = null;
                    answers.Add(peer.Receive(ref from));
                }
                return answers.Count > i;
            }, host);
            // Moves the clock without an update, so the next announcement is handled more than a
            // second after this answer.
            _clock.Advance(1000);
        }
        Tick(host);

        Assert.Equal(0, peer.Available);
        Assert.Equal(3, answers.Count);
        Assert.All(answers, a => Assert.Equal(answers[0], a));
        Assert.Equal(NetworkData.MAX_SIZE, answers[0].Length);
        // Read back with the discovery code's own parser, which ties the bytes the host writes to
        // what a client accepts.
        Assert.True(UdpDiscovery.TryReadAnswer(answers[0], answers[0].Length, out int port, out _));
        Assert.Equal(GamePort, port);
    });

    /// <summary>
    /// Datagrams that must not pass as an answer. Those of the default length are filled with zeros
    /// to full size, so they fail on their content and not on their length. A cut at 22 bytes keeps
    /// the text and loses the port. The noise follows a fixed formula (11, 48, 85 and so on,
    /// wrapping at 256), so each run sends the same bytes.
    /// </summary>
    public static TheoryData<string, byte[]> ForgedAnswers => new()
    {
        { "empty", Array.Empty<byte>() },
        { "too short for the text", Datagram(UdpDiscovery.ServerAuthToken, length: 10) },
        { "text without its port", Datagram(UdpDiscovery.ServerAuthToken, length: 22) },
        { "the announcement's text", Datagram(UdpDiscovery.ClientAuthToken, GamePort) },
        { "another text", Datagram("OSK-LAN-RESPONSE-v02", GamePort) },
        { "port 0", Datagram(UdpDiscovery.ServerAuthToken, 0) },
        { "negative port", Datagram(UdpDiscovery.ServerAuthToken, -5) },
        { "port past 65535", Datagram(UdpDiscovery.ServerAuthToken, 70_000) },
        { "noise", Enumerable.Range(0, 600).Select(i => (byte)(i * 37 + 11)).ToArray() },
        { "oversized", new byte[4000] },
    };

    [Theory(Timeout = 30_000)]
    [MemberData(nameof(ForgedAnswers))]
    public Task A_forged_answer_is_dropped_with_a_warning_and_the_client_keeps_looking(string name, byte[] forged) => Timed.Run(() =>
    {
        _ = name;
        // The capture keeps only lines from the thread that made it. That works because the test
        // updates the transport on this same thread.
        using var log = new LogCapture();
        UdpClient fake = RawSocket();
        var options = LoopbackOptions(((IPEndPoint)fake.Client.LocalEndPoint!).Port);
        (UdpTransport client, DiscoveryHandler handler) = StartClient(options);
        // The client's own discovery port, where answers must be sent. It is read now because the
        // discovery object disappears once a host is found.
        IPEndPoint clientEndPoint = new(IPAddress.Loopback, client.NetworkDiscovery!.LocalEndPoint!.Port);

        // The client announces to the fake host, which answers with the forged datagram.
        TickUntil(() => fake.Available > 0, client);
        fake.Send(forged, forged.Length, clientEndPoint);
        // Waiting for the drop counter proves the forged datagram was read. Without it, the empty
        // Found below could just mean that it had not arrived yet.
        TickUntil(() => client.NetworkDiscovery!.DatagramsDropped > 0, client);

        Assert.Empty(handler.Found);
        Assert.True(client.NetworkDiscovery!.IsBroadcasting);
        Assert.Contains(log.Warnings, w => w.StartsWith("LAN discovery dropped a datagram from 127.0.0.1:", StringComparison.Ordinal));
        Assert.Empty(log.Errors);

        // A true answer after it is still heard.
        byte[] answer = Datagram(UdpDiscovery.ServerAuthToken, GamePort);
        fake.Send(answer, answer.Length, clientEndPoint);
        TickUntil(() => handler.Found.Count > 0, client);
        Assert.Equal([(GamePort, "127.0.0.1")], handler.Found);
    });

    [Fact(Timeout = 30_000)]
    public Task A_flood_of_announcements_costs_each_tick_a_bounded_number_of_receives_and_answers() => Timed.Run(() =>
    {
        using var log = new LogCapture();
        (UdpTransport host, UdpDiscoveryOptions options) = StartHost();
        UdpClient flooder = RawSocket();
        var hostEndPoint = new IPEndPoint(IPAddress.Loopback, options.Port);
        byte[] announcement = Datagram(UdpDiscovery.ClientAuthToken);
        // Five bytes are too few to hold either text, so this is dropped, whereas the
        // announcements are answered or skipped.
        byte[] junk = Datagram("junk", length: 5);
        for (int i = 0; i < 100; i++)
        {
            flooder.Send(announcement, announcement.Length, hostEndPoint);
            flooder.Send(junk, junk.Length, hostEndPoint);
        }
        // Lets the flood reach the host's socket first, so that the single tick below has more
        // waiting than it may read.
        Thread.Sleep(50);

        UdpDiscovery discovery = host.NetworkDiscovery!;
        Tick(host);
        // Adds up what can become of a datagram: dropped, skipped, or answered. The answers are
        // counted at the receiving end, as they lie unread in the flooder's socket.
        long read = discovery.DatagramsDropped + discovery.AnswersSkipped + AnswersWaiting(flooder);
        Assert.InRange(read, 1, options.MaxDatagramsPerTick + options.MaxAnswersPerTick);
        Assert.InRange(AnswersWaiting(flooder), 1, options.MaxAnswersPerTick);

        // Some ticks later everything the socket kept has been read; the junk was told about in a line or two.
        TickUntil(() => discovery.Client!.Available == 0, host);
        // More drops than one tick may read shows that the rest of the flood was worked off over
        // several ticks.
        Assert.True(discovery.DatagramsDropped > options.MaxDatagramsPerTick);
        Assert.InRange(log.Warnings.Count(w => w.StartsWith("LAN discovery dropped", StringComparison.Ordinal)), 1, 2);
    });

    /// <summary>
    /// Sizes offered in turn by one address at one moment, and the answers expected. An
    /// announcement must be at least as long as the answer, so a reply never carries more bytes
    /// than the request. In the last row 22, 100 and 599 are refused without using up the source's
    /// answer for that second, so the 600 still gets one.
    /// </summary>
    public static TheoryData<string, int[], int> AnnouncementSizes => new()
    {
        { "the full size", [NetworkData.MAX_SIZE], 1 },
        { "longer than the answer", [NetworkData.MAX_SIZE + 1], 1 },
        { "just the text", [22], 0 },
        { "one byte short", [NetworkData.MAX_SIZE - 1], 0 },
        { "short ones, then a full one", [22, 100, 599, NetworkData.MAX_SIZE], 1 },
    };

    [Theory]
    [MemberData(nameof(AnnouncementSizes))]
    public void An_announcement_shorter_than_the_answer_is_never_answered(string name, int[] sizes, int answers)
    {
        _ = name;
        UdpDiscovery discovery = Listener();
        int answered = 0;
        foreach (int size in sizes)
        {
            // Admit decides from its arguments and the sources it remembers, so no datagram has to
            // be sent. The caller keeps the count of answers given in this tick.
            if (discovery.Admit(size, IPAddress.Parse("192.0.2.7"), _clock.Now, answered) == UdpDiscovery.Verdict.Answer)
                answered++;
        }
        Assert.Equal(answers, answered);
    }

    /// <summary>
    /// A flood of 200 at 5 ms ends at 995 ms, inside the first second, so it gets one answer. At
    /// 999 ms apart the second is refused but the third, 1998 ms after the answered one, is
    /// accepted: a refusal does not restart the wait. A hundred different sources in one tick stop
    /// at 16, the default bound on answers per tick.
    /// </summary>
    public static TheoryData<string, string[], double, int> SpoofedSources => new()
    {
        // Sources (one per announcement), milliseconds between announcements, answers expected.
        { "one source flooding", Enumerable.Repeat("198.51.100.1", 200).ToArray(), 5, 1 },
        { "one source, a second apart", Enumerable.Repeat("198.51.100.1", 3).ToArray(), 1000, 3 },
        { "one source, just under a second apart", Enumerable.Repeat("198.51.100.1", 3).ToArray(), 999, 2 },
        { "a flood with an honest source among it", Enumerable.Repeat("198.51.100.1", 50).Append("192.0.2.9").ToArray(), 0, 2 },
        { "many forged sources in one tick", Enumerable.Range(1, 100).Select(i => $"203.0.113.{i}").ToArray(), 0, 16 },
    };

    [Theory]
    [MemberData(nameof(SpoofedSources))]
    public void A_source_gets_at_most_one_answer_a_second_under_the_tick_s_bound(string name, string[] sources, double apart, int answers)
    {
        _ = name;
        UdpDiscovery discovery = Listener();
        int total = 0;
        int thisTick = 0;
        foreach (string source in sources)
        {
            if (discovery.Admit(NetworkData.MAX_SIZE, IPAddress.Parse(source), _clock.Now, thisTick) == UdpDiscovery.Verdict.Answer)
            {
                total++;
                thisTick++;
            }
            // A moved clock stands for a new tick, so the count starts again. With 0 between them,
            // all the announcements share one tick and its bound.
            if (apart > 0)
            {
                _clock.Advance(apart);
                thisTick = 0;
            }
        }
        Assert.Equal(answers, total);
    }

    /// <summary>
    /// Opens a real socket but is never ticked, so the only decisions are those a test asks for
    /// through Admit.
    /// </summary>
    private UdpDiscovery Listener()
    {
        UdpDiscovery discovery = UdpDiscovery.CreateListener(GamePort, LoopbackOptions(0));
        _owned.Add(new Disposer(discovery.Shutdown));
        discovery.Listen();
        return discovery;
    }

    private static int AnswersWaiting(UdpClient socket)
    {
        // Each answer is 600 bytes; a short pause lets the last of a tick's answers arrive.
        Thread.Sleep(20);
        // Available is in bytes, so it is divided by the size of one answer. Nothing is received,
        // which lets a test count the same answers twice.
        return socket.Available / NetworkData.MAX_SIZE;
    }

    [Fact]
    public void A_broadcast_the_network_refuses_is_told_once_per_period_and_the_client_keeps_trying()
    {
        using var log = new LogCapture();
        // Port 0 is refused by the system on every send, as a network without a broadcast route refuses each one.
        (UdpTransport client, _) = StartClient(LoopbackOptions(0) with { DropReportSeconds = 1000 });

        for (int i = 0; i < 30; i++)
            Tick(client);

        Assert.Equal(30, client.NetworkDiscovery!.SendFailures);
        Assert.True(client.NetworkDiscovery.IsBroadcasting);
        Assert.Single(log.Lines, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void The_roles_exclude_each_other_and_a_stopped_discovery_is_gone()
    {
        (UdpTransport host, UdpDiscoveryOptions options) = StartHost();
        UdpDiscovery discovery = host.NetworkDiscovery!;

        // Asking a listening host to broadcast must change nothing: the same discovery object
        // stays in place and keeps its role.
        host.StartBroadcastSend(options);
        Assert.Same(discovery, host.NetworkDiscovery);
        Assert.True(discovery.IsListening);
        Assert.False(discovery.IsBroadcasting);

        host.StopDiscovery();
        Assert.Null(host.NetworkDiscovery);
        Assert.Null(discovery.Client);
        Assert.False(discovery.IsListening);
        // Passes by not throwing: a tick that reaches a stopped discovery has to do nothing,
        // although its socket is gone.
        discovery.Tick(_clock.Now);
    }

    [Fact]
    public void A_discovery_port_in_use_is_logged_and_leaves_the_transport_without_one()
    {
        using var log = new LogCapture();
        (_, UdpDiscoveryOptions options) = StartHost();
        var second = Own(new UdpTransport(null, 30, new UdpTransportOptions { Clock = _clock }));

        second.StartBroadcastListen(GamePort, options);

        Assert.Null(second.NetworkDiscovery);
        Assert.NotEmpty(log.Errors);
    }

    [Fact(Timeout = 30_000)]
    public Task Network_managers_find_each_other_and_join_through_the_handshake() => Timed.Run(() =>
    {
        using var pair = new ManagerPair();
        pair.Listen();
        pair.Server.DiscoveryOptions = LoopbackOptions(0);
        pair.Server.StartBroadcastListen(pair.Port);
        // The discovery may not exist yet when StartBroadcastListen returns, so the test polls for
        // it. Its port is needed before the client can be configured.
        UdpDiscovery listener = WaitFor(() => pair.Server.NetworkTransport!.Transport!.NetworkDiscovery);
        var joiner = new JoiningHandler(pair.Client);
        pair.Client.Handler = joiner;
        pair.Client.DiscoveryOptions = LoopbackOptions(listener.LocalEndPoint!.Port);

        pair.Client.StartBroadcastSend();
        // A manager that is still searching already counts as a client, though it is connected to
        // nobody.
        Assert.True(pair.Client.IsClient);
        Assert.True(pair.Client.IsDiscovering);
        pair.RunUntil(() => pair.Client.IsConnected && pair.Server.ConnectionsCount == 1);

        Assert.Equal([("127.0.0.1", pair.Port)], joiner.Found);
        Assert.False(pair.Client.IsDiscovering);
        Assert.True(listener.IsListening);
    });

    [Fact(Timeout = 30_000)]
    public Task Stopping_a_broadcast_makes_the_manager_idle_again() => Timed.Run(() =>
    {
        using var pair = new ManagerPair();
        // The port belongs to a bound socket that never answers, so the search goes on until the
        // test stops it.
        pair.Client.DiscoveryOptions = LoopbackOptions(RawPort());
        pair.Client.StartBroadcastSend();
        pair.Run(0.2);

        pair.Client.StopDiscovery();
        // WaitFor takes null as "not yet", so the wait for something to become null returns a text
        // once it has.
        WaitFor(() => pair.Client.NetworkTransport!.Transport!.NetworkDiscovery is null ? "stopped" : null);

        Assert.False(pair.Client.IsClient);
        Assert.False(pair.Client.IsDiscovering);
        // Being able to listen shows that the manager is free to take another role after the
        // search.
        Assert.True(pair.Client.Listen("127.0.0.1", 0));
    });

    /// <summary>
    /// The socket behind the port stays open until Dispose, so nothing else can be given the same
    /// port meanwhile.
    /// </summary>
    private int RawPort() => ((IPEndPoint)RawSocket().Client.LocalEndPoint!).Port;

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

    private sealed class Disposer(Action dispose) : IDisposable
    {
        public void Dispose() => dispose();
    }

    /// <summary>
    /// Records the discovery reports and does the least the interface allows for the rest.
    /// </summary>
    private sealed class DiscoveryHandler : INetworkTransportHandler
    {
        public List<(int Port, string Address)> Found { get; } = new();

        public void OnDiscoverNetworkDetails(INetworkTransport transport, int port, string address) => Found.Add((port, address));

        public void OnConnect(INetworkTransport transport, int connectionId, IPEndPoint endpoint)
        {
        }

        public void OnDisconnect(INetworkTransport transport, int connectionId, DisconnectSource source)
        {
        }

        /// <summary>
        /// The handler is the last user of the data it is handed, so it disposes it.
        /// </summary>
        public void OnMessage(INetworkTransport transport, int connectionId, NetworkData data) => data.Dispose();

        public void OnPing(INetworkTransport transport, int connectionId, int ping)
        {
        }

        public void OnStats(INetworkTransport transport, int connectionId, ConnectionStats stats)
        {
        }

        public void WriteConnectToken(INetworkTransport transport, IPEndPoint endpoint, NetworkData token)
        {
        }

        public bool ReadConnectToken(INetworkTransport transport, IPEndPoint endpoint, NetworkData token, NetworkData response) => true;

        public void ReadConnectResponse(INetworkTransport transport, IPEndPoint endpoint, NetworkData response, bool success)
        {
        }
    }

    /// <summary>Joins the first host discovery reports, as the game does.</summary>
    private sealed class JoiningHandler(NetworkManager manager) : INetworkManagerHandler
    {
        public List<(string Ip, int Port)> Found { get; } = new();

        public void OnDiscoverNetworkDetails(string ip, int port)
        {
            Found.Add((ip, port));
            // The search must already be over when the report arrives, or Connect could not be
            // called from inside this callback.
            Assert.False(manager.IsClient);
            manager.Connect(ip, port);
        }

        public void OnConnect(NetworkConnection connection)
        {
        }

        public void OnDisconnect(NetworkConnection connection, DisconnectSource source)
        {
        }
    }
}
