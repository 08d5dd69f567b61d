using System.Net;
using System.Text.RegularExpressions;
using Tavrin.Network;
using Tavrin.Network.Transports;
using Tavrin.Network.Types;

namespace Ostrelan.Game.Tests.Net;

/// <summary>What one hostile or careless peer can cost a server, and what it cannot take from the others.</summary>
public sealed class HostileLoadTests
{
    public static TheoryData<bool> FloodKinds => new() { false, true };

    /// <summary>
    /// A server whose main thread takes 100 events per 20 ms step (5,000 a second), one peer sending 250
    /// messages per step (12,500 a second) and two honest peers sending a reliable message per step each.
    /// </summary>
    [Theory(Timeout = 30_000)]
    [MemberData(nameof(FloodKinds))]
    public Task One_flooding_peer_does_not_starve_the_others(bool reliableFlood) => Timed.Run(() =>
    {
        var clock = new ManualClock();
        var serverEvents = new RecordingHandler();
        var server = new NetworkTransport(serverEvents, 30, new UdpTransportOptions { Clock = clock }, startThread: false);
        var peers = new List<UdpTransport>();
        using var log = new LogCapture();
        try
        {
            server.Init();
            server.Listen("127.0.0.1", 0);
            server.Update();
            int port = server.Transport!.LocalEndPoints[0].Port;
            for (int i = 0; i < 3; i++)
            {
                var peer = new UdpTransport(new RecordingHandler(), 30, new UdpTransportOptions { Clock = clock });
                peer.Connect("127.0.0.1", port);
                peers.Add(peer);
            }
            void Step()
            {
                clock.Advance(20);
                foreach (UdpTransport peer in peers)
                    peer.Update();
                server.Update();
            }
            for (int i = 0; i < 500 && !(serverEvents.Connects.Count == 3 && peers.All(p => p.Connections.Count == 1 && p.Connections.Single().IsConnected)); i++)
                Step();
            Assert.Equal(3, serverEvents.Connects.Count);
            UdpTransport flooder = peers[0];
            UdpConnection flooding = server.Transport.Connections.Single(c => c.IP.Port == flooder.LocalEndPoints[0].Port);

            int honestSent = 0;
            for (int step = 0; step < 350; step++)
            {
                // 7 s: past the 5-second silence time-out, so the honest peers' pings must be answered throughout.
                if (flooder.Connections.Any(c => c.IsConnected))
                {
                    for (int i = 0; i < 250; i++)
                        flooder.Send(0, LoopbackPair.Numbered(-1), reliableFlood);
                }
                if (step < 300)
                {
                    peers[1].SendReliable(0, LoopbackPair.Numbered(1000 + step));
                    peers[2].SendReliable(0, LoopbackPair.Numbered(2000 + step));
                    honestSent++;
                }
                Step();
            }
            for (int i = 0; i < 200 && server.Thread!.MainThreadPending > 0; i++)
                Step();

            for (int k = 1; k <= 2; k++)
            {
                UdpTransport honest = peers[k];
                int id = server.Transport.Connections.Single(c => c.IP.Port == honest.LocalEndPoints[0].Port).ID;
                Assert.Equal(Enumerable.Range(1000 * k, honestSent), serverEvents.Messages.Where(m => m.Id == id).Select(m => m.Data.ReadInt()).Order());
                Assert.True(honest.Connections.Single().IsConnected);
                Assert.True(server.Transport.Connections[id].IsConnected);
            }
            Assert.Equal(0, server.ReceivePauses);
            if (reliableFlood)
            {
                // Told its messages arrived, the flooder cannot have one dropped: it is disconnected instead.
                Assert.False(flooding.IsConnected);
                Assert.Contains(log.Errors, e => e.Contains($"Connection {flooding.IP} has") && e.Contains("over its bound"));
            }
            else
            {
                Assert.True(flooding.IsConnected);
                Assert.True(flooding.MessagesDropped > 0);
                Assert.Empty(log.Errors);
            }
        }
        finally
        {
            foreach (UdpTransport peer in peers)
                peer.Shutdown();
            server.Shutdown();
        }
    });

    [Fact(Timeout = 60_000)]
    public Task Ten_thousand_connect_disconnect_cycles_leave_no_connection_behind() => Timed.Run(() =>
    {
        var clock = new ManualClock();
        var server = new UdpTransport(new RecordingHandler(), 30, new UdpTransportOptions { Clock = clock });
        try
        {
            server.Listen("127.0.0.1", 0);
            byte[] request = Zeroed(Datagrams.Frame(d =>
            {
                Datagrams.Type(d, 0);
                NetworkInt.WriteField(d, UdpHandshake.HandshakeId, 31);
                NetworkInt.WriteField(d, 0, 1);
            }));
            byte[] disconnect = Zeroed(Datagrams.Frame(d => Datagrams.Type(d, 1)));
            for (int i = 0; i < 10_000; i++)
            {
                // A fresh port each time, as a peer that reconnects would have; the rate limit sees one address.
                // IPv6, so the server's IPv4 socket sends its answers nowhere, not to other tests' sockets.
                var peer = new IPEndPoint(IPAddress.IPv6Loopback, 20_000 + i);
                clock.Advance(150);
                server.HandleDatagram(request, request.Length - 8, peer);
                Assert.Single(server.LiveConnectionList);
                server.HandleDatagram(disconnect, disconnect.Length - 8, peer);
                if (i % 100 == 0)
                    server.Update();
            }

            // Ended connections leave nothing behind: no table keeps them, and ids still count on.
            Assert.Empty(server.Connections);
            Assert.Equal(10_000, server.Connections.NextId);
            Assert.Empty(server.LiveConnectionList);
            Assert.Equal(0, server.LiveConnections(IPAddress.IPv6Loopback));
            Assert.Null(server.FindByEndpoint(new IPEndPoint(IPAddress.IPv6Loopback, 20_000)));
        }
        finally
        {
            server.Shutdown();
        }
    });

    [Fact(Timeout = 30_000)]
    public Task A_flood_of_malformed_datagrams_logs_a_few_summary_lines_and_no_stack_trace() => Timed.Run(() =>
    {
        using var pair = new LoopbackPair();
        pair.Connect();
        pair.Run(200);
        using var stranger = new CustomUdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        using var log = new LogCapture();
        var random = new Random(7);
        FaultySocket peer = pair.ClientSockets.Opened[0];
        int sent = 0;

        // 12 s of 2,400 damaged datagrams, from the connected peer's endpoint and from a stranger.
        for (int step = 0; step < 1200; step++)
        {
            for (int i = 0; i < 2; i++)
            {
                // A stranger's well-formed batch is ignored unlogged and uncounted: only the peer sends those.
                byte[] datagram = random.Next(i == 0 ? 3 : 2) switch
                {
                    0 => new byte[random.Next(1, 7)],
                    1 => Datagrams.Frame(d => Datagrams.Batch(d, pair.Client.CurrentTick), checksumError: 1),
                    _ => Datagrams.Frame(d => Datagrams.Batch(d, pair.Client.CurrentTick, count: 40)),
                };
                if (i == 0)
                    peer.SendRaw(datagram, pair.ServerEndPoint);
                else
                    stranger.Send(datagram, datagram.Length, pair.ServerEndPoint);
                sent++;
            }
            pair.Step();
        }
        pair.Run(11_000);

        Assert.Empty(log.Errors);
        Assert.True(pair.ServerSide.IsConnected);
        string[] lines = log.Warnings.Where(w => w.StartsWith("Dropped from", StringComparison.Ordinal)).ToArray();
        // Both sources share the loopback address: one line at the first drop, then one per 5 s at most.
        Assert.InRange(lines.Length, 2, 5);
        long reported = lines.Sum(l => Regex.Matches(l, @"(?:: |, )(\d+) ").Sum(m => long.Parse(m.Groups[1].Value)));
        Assert.Equal(sent, reported);
        Assert.Equal(sent, pair.Server.DatagramsDropped);
    });

    public static TheoryData<string, int> ForgedPongs => new()
    {
        { "an id the server never sent", 40_000 },
        { "the id of a ping already answered", 0 },
    };

    [Theory(Timeout = 10_000)]
    [MemberData(nameof(ForgedPongs))]
    public Task A_forged_pong_does_not_keep_a_silent_peer_alive(string name, int id) => Timed.Run(() =>
    {
        _ = name;
        using var pair = new LoopbackPair();
        pair.Connect();
        pair.Run(500);
        pair.UpdateClient = false;
        byte[] pong = Datagrams.Frame(d =>
        {
            Datagrams.Type(d, 2);
            NetworkInt.WriteField(d, id, 16);
            d.Write(false);
        });

        for (int step = 0; step < 600 && pair.ServerSide.IsConnected; step++)
        {
            pair.ClientSockets.Opened[0].SendRaw(pong, pair.ServerEndPoint);
            pair.Step();
        }

        Assert.Equal(new[] { (0, DisconnectSource.Timeout) }, pair.ServerEvents.Disconnects);
    });

    /// <summary>The datagram in a buffer with zeros behind it, as the receive loop hands datagrams over.</summary>
    private static byte[] Zeroed(byte[] datagram)
    {
        var buffer = new byte[datagram.Length + 8];
        datagram.CopyTo(buffer, 0);
        return buffer;
    }
}
