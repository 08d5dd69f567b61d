/*
 * Checks UdpTransport from the outside: the bytes it puts on the wire, how its clock turns time
 * into ticks, and which connections and sockets it holds. Some tests drive a single transport,
 * with a ManualClock or a raw socket as its peer; those that need a full connection use a
 * LoopbackPair. Expected datagrams are written out in hex or built field by field with
 * Datagrams.Frame. Transports a test starts by hand are shut down in a finally block, so a failed
 * assertion does not leave their sockets open.
 */
using System.Net;
using System.Net.Sockets;
using Tavrin.Network;
using Tavrin.Network.Transports;
using Tavrin.Network.Types;

namespace Ostrelan.Game.Tests.Net;

/// <summary>Framing on the wire, the tick clock and the connection list of the transport.</summary>
public sealed class UdpTransportTests
{
    [Fact(Timeout = 10_000)]
    public Task A_client_frames_its_request_and_its_disconnect_exactly() => Timed.Run(() =>
    {
        // A plain socket plays the server, so the test sees the raw bytes. The receive timeout
        // turns a missing datagram into an exception after two seconds instead of a hang.
        using var server = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 2000 };
        server.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var clock = new ManualClock();
        var events = new RecordingHandler();
        var client = new UdpTransport(events, 30, new UdpTransportOptions { Clock = clock });
        try
        {
            client.Connect("127.0.0.1", ((IPEndPoint)server.LocalEndPoint!).Port);
            // id 577, checksum 51, type 0, magic 4321, direction 0
            Assert.Equal("82 04 CC 00 00 00 20 1C 02 00 00", Datagrams.Hex(ReceiveFrom(server, out EndPoint clientEndPoint)));

            // The request is repeated after one second: at 900 ms nothing may have been sent, at
            // 1100 ms the same bytes must come again.
            clock.Advance(500);
            client.Update();
            clock.Advance(400);
            client.Update();
            Assert.Equal(0, server.Available);
            clock.Advance(200);
            client.Update();
            Assert.Equal("82 04 CC 00 00 00 20 1C 02 00 00", Datagrams.Hex(ReceiveFrom(server, out _)));

            // Hand-built acceptance whose last field is the server's tick; the client must take
            // its clock from it.
            server.SendTo(Datagrams.Frame(d =>
            {
                Datagrams.Type(d, 0);
                NetworkInt.WriteField(d, UdpHandshake.HandshakeId, 31);
                NetworkInt.WriteField(d, 1, 1);
                d.Write(true);
                NetworkInt.WriteField(d, 12_345, 31);
            }), clientEndPoint);
            // The client gets just one Update to handle the answer, so the datagram has to be
            // there first.
            WaitForData(client);
            client.Update();
            Assert.Single(events.Connects);
            Assert.InRange(client.CurrentTick, 12_345, 12_346);

            // As with the request, the disconnect has to be sent without a further Update.
            client.Disconnect(0);
            // id 577, checksum 22, type 1: 52 bits
            Assert.Equal("82 04 58 00 00 00 04", Datagrams.Hex(ReceiveFrom(server, out _)));
        }
        finally
        {
            client.Shutdown();
        }
    });

    [Fact(Timeout = 10_000)]
    public Task A_late_update_advances_the_clock_by_several_ticks() => Timed.Run(() =>
    {
        var clock = new ManualClock();
        var transport = new UdpTransport(new RecordingHandler(), 30, new UdpTransportOptions { Clock = clock, InitialTick = 1000 });
        transport.Listen("127.0.0.1", 0);
        try
        {
            // This is 1000 / 30 rounded to single precision and widened to double, so the exact
            // comparison would fail for a value computed in double.
            Assert.Equal(33.33333206176758, transport.TickInterval);
            transport.Update();
            // Three intervals come to just under 100 ms, so one Update must make up three ticks,
            // from 1000 to 1003.
            clock.Advance(100);
            transport.Update();
            Assert.Equal(1003, transport.CurrentTick);
        }
        finally
        {
            transport.Shutdown();
        }
    });

    [Fact(Timeout = 10_000)]
    public Task Connection_ids_count_up_in_handshake_order_and_are_never_reused() => Timed.Run(() =>
    {
        using var pair = new LoopbackPair();
        pair.Connect();
        var others = new List<UdpTransport>();
        try
        {
            pair.Client.Disconnect(0);
            for (int i = 0; i < 2; i++)
            {
                // Sharing the pair's clock makes time pass for these clients whenever the pair
                // steps.
                var client = new UdpTransport(new RecordingHandler(), 30, new UdpTransportOptions { Clock = pair.Clock });
                client.Connect("127.0.0.1", pair.Port);
                others.Add(client);
                // The pair does not update the extra clients, so the condition does. Waiting for
                // each one before starting the next fixes the handshake order; i + 2 counts the
                // pair's own first connect as well.
                pair.RunUntil(() =>
                {
                    others.ForEach(c => c.Update());
                    return pair.ServerEvents.Connects.Count == i + 2;
                }, 500);
            }

            Assert.Equal(new[] { 0, 1, 2 }, pair.ServerEvents.Connects.Select(c => c.Id));
            // The ended first connection left the table; its id is not given again.
            Assert.Equal(new[] { 1, 2 }, pair.Server.Connections.Select(c => c.ID).Order());
            Assert.All(pair.Server.Connections, c => Assert.True(c.IsConnected));
        }
        finally
        {
            others.ForEach(c => c.Shutdown());
        }
    });

    [Fact(Timeout = 10_000)]
    public Task A_refused_client_gets_no_connection_and_keeps_asking_once_a_second() => Timed.Run(() =>
    {
        using var pair = new LoopbackPair();
        pair.ServerEvents.Admit = false;
        pair.Client.Connect("127.0.0.1", pair.Port);

        // Requests leave at 0, 1000, 2000 and 3000 ms, and the server reads the token afresh for
        // each, hence four reads.
        pair.Run(3050);

        Assert.Empty(pair.Server.Connections);
        Assert.Empty(pair.Client.Connections);
        Assert.Equal(4, pair.ServerEvents.TokenReads);
        Assert.False(pair.Client.IsConnected);
    });

    [Fact(Timeout = 10_000)]
    public Task A_connected_client_ignores_datagrams_from_anyone_but_its_server() => Timed.Run(() =>
    {
        using var pair = new LoopbackPair();
        pair.Connect();
        using var stranger = new CustomUdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // Opened after connecting, so it holds only what the stranger's datagrams cause.
        using var log = new LogCapture();
        // Well framed and complete, so the sender's address is the only thing that can make the
        // client drop it.
        byte[] response = Datagrams.Frame(d =>
        {
            Datagrams.Type(d, 0);
            NetworkInt.WriteField(d, UdpHandshake.HandshakeId, 31);
            NetworkInt.WriteField(d, 1, 1);
            d.Write(true);
            NetworkInt.WriteField(d, 5, 31);
        });
        byte[] disconnect = Datagrams.Frame(d => Datagrams.Type(d, 1));
        var clientEndPoint = new IPEndPoint(IPAddress.Loopback, pair.ClientSockets.Opened[0].LocalEndPoint!.Port);

        stranger.Send(response, response.Length, clientEndPoint);
        stranger.Send(disconnect, disconnect.Length, clientEndPoint);
        pair.Step(1);

        Assert.Empty(log.Errors);
        Assert.Single(pair.Client.Connections);
        Assert.True(pair.ClientSide.IsConnected);
        // Tick 5 would mean that the client had taken its clock from the stranger's answer.
        Assert.NotEqual(5, pair.Client.CurrentTick);
    });

    [Fact(Timeout = 10_000)]
    public Task A_second_start_is_refused_and_changes_nothing() => Timed.Run(() =>
    {
        using var log = new LogCapture();
        var transport = new UdpTransport(new RecordingHandler(), 30);
        transport.Listen("127.0.0.1", 0);
        try
        {
            IPEndPoint first = transport.LocalEndPoints.Single();
            // Both ways of starting are tried on the running transport, and each must log the
            // error once while role and endpoint stay as they were.
            transport.Connect("127.0.0.1", 9);
            transport.Listen(0);
            Assert.True(transport.IsServer);
            Assert.Equal(first, transport.LocalEndPoints.Single());
            Assert.Equal(new[] { "UdpTransport is already running", "UdpTransport is already running" }, log.Errors);
        }
        finally
        {
            transport.Shutdown();
        }
    });

    [Fact(Timeout = 10_000)]
    public Task Listening_on_a_port_opens_an_IPv4_and_an_IPv6_socket_on_it() => Timed.Run(() =>
    {
        if (!Socket.OSSupportsIPv6)
            return; // nothing to open on this machine
        var transport = new UdpTransport(new RecordingHandler(), 30);
        // Without an address, Listen opens both address families. Port 0 lets the system choose,
        // and the second socket must then take the port the first one got.
        transport.Listen(0);
        try
        {
            IReadOnlyList<IPEndPoint> endpoints = transport.LocalEndPoints;
            Assert.Equal(new[] { AddressFamily.InterNetwork, AddressFamily.InterNetworkV6 }, endpoints.Select(e => e.AddressFamily));
            Assert.Equal(endpoints[0].Port, endpoints[1].Port);
        }
        finally
        {
            transport.Shutdown();
        }
    });

    [Theory(Timeout = 10_000)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(33)]
    public Task A_sent_batch_has_the_layout_a_hand_built_one_has(int messages) => Timed.Run(() =>
    {
        // The datagram is packed in place behind its header; byte for byte it must be what the framing reads.
        using var pair = new LoopbackPair();
        pair.Connect();
        pair.Run(200);
        FaultySocket socket = pair.ClientSockets.Opened[0];
        // Recording starts only here, which keeps the handshake out of the list.
        socket.Sent = new List<byte[]>();
        // Read before sending, because messages carry the tick at which they were queued, not the
        // one at which the batch leaves.
        int tick = pair.Client.CurrentTick;
        for (int i = 0; i < messages; i++)
            pair.Client.SendUnreliable(0, LoopbackPair.Numbered(i * 977));
        pair.UpdateServer = false;
        pair.Step(40);

        // Even a batch of one message has 99 bits after its type, at least 13 bytes, so this
        // filter drops no batch.
        byte[][] data = socket.Sent.Where(d => d.Length > 10).ToArray(); // pings take 9 bytes
        // Rounds up: 1 and 3 messages need one datagram, 33 need two, with 32 and 1 messages.
        Assert.Equal((messages + 31) / 32, data.Length);
        for (int d = 0; d < data.Length; d++)
        {
            int first = d * 32;
            int count = Math.Min(32, messages - first);
            byte[] expected = Datagrams.Frame(b =>
            {
                Datagrams.Type(b, 3);
                NetworkInt.WriteField(b, count, 6);
                for (int i = first; i < first + count; i++)
                {
                    NetworkInt.WriteField(b, 52 + 32, 12);
                    NetworkInt.WriteField(b, 1, 2);
                    NetworkInt.WriteField(b, 0, 16);
                    NetworkInt.WriteField(b, tick, 31);
                    b.Write(i * 977);
                }
            });
            Assert.Equal(Datagrams.Hex(expected), Datagrams.Hex(data[d]));
        }
    });

    [Fact]
    public void The_checksum_read_in_place_is_that_of_the_body_shifted_to_the_front()
    {
        var random = new Random(5);
        // Covers each length from empty to the maximum, including those too short to hold a body.
        // Every third one is filled with ones, which random bytes would hardly produce.
        for (int length = 0; length <= NetworkData.MAX_SIZE; length++)
        {
            var datagram = new byte[length + 8];
            random.NextBytes(datagram.AsSpan(0, length));
            if (length > 0 && length % 3 == 0)
                datagram.AsSpan(0, length).Fill(0xFF);
            // Works on a copy, so shifting the body leaves the datagram that BodyChecksum reads
            // untouched.
            var body = new NetworkData(datagram.AsSpan(0, length).ToArray()) { ReadPointer = UdpTransport.HeaderBits };
            body.Shift();
            // With nothing behind the header there is no body to sum, and the result must be 0.
            int expected = length * 8 <= UdpTransport.HeaderBits ? 0 : body.GetCheckSum();
            Assert.True(expected == UdpTransport.BodyChecksum(datagram, length), $"length {length}");
        }
    }

    /// <summary>
    /// Returns just the bytes received, not the whole buffer. The endpoint must be preset because
    /// the socket call needs one of the right address family to fill in.
    /// </summary>
    private static byte[] ReceiveFrom(Socket socket, out EndPoint from)
    {
        var buffer = new byte[2048];
        from = new IPEndPoint(IPAddress.Any, 0);
        int count = socket.ReceiveFrom(buffer, ref from);
        return buffer.AsSpan(0, count).ToArray();
    }

    /// <summary>
    /// Measures real time, since delivery does not depend on the ManualClock. It returns without an
    /// error when the two seconds are up; the caller's next assertion then fails.
    /// </summary>
    private static void WaitForData(UdpTransport transport)
    {
        // Loopback delivery is all but immediate; this only guards against a slow scheduler.
        var deadline = DateTime.UtcNow.AddSeconds(2);
        while (DateTime.UtcNow < deadline && !transport.HasPendingData())
            Thread.Yield();
    }
}
