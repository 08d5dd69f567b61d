using System.Diagnostics;
using Tavrin.Network;
using Tavrin.Network.Transports;

namespace Ostrelan.Game.Tests.Net;

/// <summary>The send tick run on the owner's thread right after its sends, with the network thread's update as its stand-in.</summary>
public sealed class OwnerTickTests
{
    [Fact(Timeout = 20_000)]
    public Task The_owners_tick_sends_what_the_updates_tick_would() => Timed.Run(() =>
    {
        using var timer = Pair.Connect();
        using var owner = Pair.Connect();
        foreach (Pair pair in new[] { timer, owner })
        {
            pair.Client.SendReliable(pair.ToServer, LoopbackPair.Numbered(11));
            pair.Client.SendUnreliable(pair.ToServer, LoopbackPair.Numbered(12));
            pair.Clock.Advance(pair.Client.TickInterval + 1);
        }
        long timerPackets = timer.Sent.PacketsSent, ownerPackets = owner.Sent.PacketsSent;
        long timerBytes = timer.Sent.BytesSent, ownerBytes = owner.Sent.BytesSent;

        timer.Client.Update();
        Assert.True(owner.Client.OwnerTick());

        // One datagram each, byte for byte the same size, carrying both messages.
        Assert.Equal(1, timer.Sent.PacketsSent - timerPackets);
        Assert.Equal(1, owner.Sent.PacketsSent - ownerPackets);
        Assert.Equal(timer.Sent.BytesSent - timerBytes, owner.Sent.BytesSent - ownerBytes);
        foreach (Pair pair in new[] { timer, owner })
        {
            pair.ServerUntil(() => pair.ServerEvents.Messages.Count == 2);
            Assert.Equal([11, 12], pair.ServerEvents.Messages.Select(m => m.Data.ReadInt()).Order());
        }
    });

    [Theory(Timeout = 20_000)]
    // The game's send tick: every other frame of 60, the frames jittered by up to a third.
    [InlineData(2, 1)]
    // An owner asking every frame: still no more than the tick rate.
    [InlineData(1, 2)]
    public Task The_owner_ticks_at_the_tick_rate_and_no_tick_is_sent_twice(int framesPerSend, int seed) => Timed.Run(() =>
    {
        using var pair = Pair.Connect();
        var frames = new Random(seed);
        long packets = pair.Sent.PacketsSent;
        int tick = pair.Client.CurrentTick;
        int sent = 0, ownerTicks = 0;
        double nextFrame = 0;
        for (int frame = 0, ms = 0; ms < 3000; ms++)
        {
            pair.Clock.Advance(1);
            // The network thread's cycles, every millisecond: they must leave the ticks to the owner.
            pair.Client.Update();
            pair.Server.Update();
            if (ms < nextFrame)
                continue;
            nextFrame += 1000.0 / 60 * (0.7 + 0.6 * frames.NextDouble());
            // The owner's frame: what came, then (every other frame, in the game) its sends and its tick.
            pair.Client.OwnerReceive();
            if (frame++ % framesPerSend != 0)
                continue;
            pair.Client.SendUnreliable(pair.ToServer, LoopbackPair.Numbered(sent++));
            if (pair.Client.OwnerTick())
                ownerTicks++;
            // Asked again at once, it runs nothing.
            Assert.False(pair.Client.OwnerTick());
        }
        pair.ServerUntil(() => pair.ServerEvents.Messages.Count == sent);

        // Three seconds of ticks by the clock; every datagram came from an owner's tick.
        Assert.InRange(pair.Client.CurrentTick - tick, 89, 91);
        Assert.InRange(ownerTicks, 85, 91);
        Assert.Equal(ownerTicks, pair.Sent.PacketsSent - packets);
    });

    [Fact(Timeout = 30_000)]
    public Task A_stalled_owner_leaves_the_ticks_to_the_update_and_the_connection_lives() => Timed.Run(() =>
    {
        using var pair = Pair.Connect();
        for (int ms = 0; ms < 500; ms++)
        {
            pair.Clock.Advance(1);
            pair.Client.Update();
            pair.Server.Update();
            if (ms % 33 == 0)
            {
                pair.Client.OwnerReceive();
                pair.Client.OwnerTick();
            }
        }

        // The owner stalls past the silence timeout; meanwhile the server sends reliably and the owner's last
        // send is still queued.
        pair.Client.SendReliable(pair.ToServer, LoopbackPair.Numbered(99));
        int delivered = -1;
        for (int ms = 0; ms < 7000; ms++)
        {
            pair.Clock.Advance(1);
            pair.Client.Update();
            pair.Server.Update();
            if (ms % 100 == 0)
                pair.Server.SendReliable(pair.ToClient, LoopbackPair.Numbered(ms));
            if (delivered < 0 && pair.ServerEvents.Messages.Count == 1)
                delivered = ms;
        }

        // Out within a tick of the owner's hold ending, the server's messages taken and acknowledged, nobody timed out.
        Assert.InRange(delivered, 0, (int)(UdpTransport.OwnerHoldMs + 2 * pair.Client.TickInterval));
        Assert.Equal(70, pair.ClientEvents.Messages.Count);
        Assert.InRange(pair.Server.Connections.Find(pair.ToClient)!.ReliableOutstanding, 0, 2);
        Assert.Empty(pair.ClientEvents.Disconnects);
        Assert.Empty(pair.ServerEvents.Disconnects);
    });

    [Fact(Timeout = 30_000)]
    public Task A_quiet_owners_ticks_keep_the_connection_alive_and_its_next_send_leaves_at_the_next_tick() => Timed.Run(() =>
    {
        using var pair = Pair.Connect();
        // Eight seconds of the owner's ticks with nothing to send, past the silence timeout: the ticks that would
        // do nothing are skipped, but the pings still go out and their answers keep both sides connected.
        for (int ms = 0; ms < 8000; ms++)
        {
            pair.Step();
            if (ms % 33 == 0)
            {
                pair.Client.OwnerReceive();
                pair.Client.OwnerTick();
            }
        }
        Assert.Empty(pair.ClientEvents.Disconnects);
        Assert.Empty(pair.ServerEvents.Disconnects);

        // The first send after the quiet spell: out at the owner's next tick.
        pair.Client.SendReliable(pair.ToServer, LoopbackPair.Numbered(7));
        long packets = pair.Sent.PacketsSent;
        for (int ms = 0; ms < 34 && pair.Sent.PacketsSent == packets; ms++)
        {
            pair.Step();
            pair.Client.OwnerTick();
        }
        Assert.Equal(packets + 1, pair.Sent.PacketsSent);
        pair.ServerUntil(() => pair.ServerEvents.Messages.Count == 1);
        Assert.Equal(7, pair.ServerEvents.Messages[0].Data.ReadInt());
    });

    [Fact(Timeout = 30_000)]
    public Task An_owner_ticking_and_receiving_on_its_thread_and_then_stalling_gets_everything_delivered() => Timed.Run(() =>
    {
        var serverEvents = new RecordingHandler();
        var clientEvents = new RecordingHandler();
        var server = new NetworkTransport(serverEvents, 30);
        var client = new NetworkTransport(clientEvents, 30);
        try
        {
            TransportPump.Connect(server, serverEvents, client, clientEvents);

            // Two seconds of both owners' send ticks, a datagram each way per tick, then sends with no tick after
            // them (a stalled owner's last ones).
            long cycles = client.Thread!.Cycles;
            for (int i = 0; i < 60; i++)
            {
                client.Update();
                client.SendReliable(0, LoopbackPair.Numbered(i));
                client.Tick();
                server.Update();
                server.SendUnreliable(serverEvents.Connects[0].Id, LoopbackPair.Numbered(i));
                server.Tick();
                Thread.Sleep(33);
            }
            // The owner received the server's datagrams: its network thread stood by, waking every quarter
            // second, not for each of the 60 (room left for a loaded machine's stalls).
            Assert.InRange(client.Thread.Cycles - cycles, 0, 30);
            for (int i = 60; i < 65; i++)
                client.SendReliable(0, LoopbackPair.Numbered(i));
            Until(() => serverEvents.Messages.Count == 65 && clientEvents.Messages.Count >= 55, server, client);

            Assert.Equal(Enumerable.Range(0, 65), serverEvents.Messages.Select(m => m.Data.ReadInt()).Order());
            Assert.Empty(clientEvents.Disconnects);
        }
        finally
        {
            client.Shutdown();
            server.Shutdown();
        }
    });

    private static void Until(Func<bool> condition, params NetworkTransport[] pumped) =>
        TransportPump.Until(condition, TimeSpan.FromSeconds(10), pumped);

    /// <summary>A server and a connected client on one manual clock, stepped by hand.</summary>
    private sealed class Pair : IDisposable
    {
        private Pair()
        {
            Server = new UdpTransport(ServerEvents, 30, new UdpTransportOptions { Clock = Clock });
            Client = new UdpTransport(ClientEvents, 30, new UdpTransportOptions { Clock = Clock });
        }

        public ManualClock Clock { get; } = new();

        public RecordingHandler ServerEvents { get; } = new();

        public RecordingHandler ClientEvents { get; } = new();

        public UdpTransport Server { get; }

        public UdpTransport Client { get; }

        public int ToServer => ClientEvents.Connects[0].Id;

        public int ToClient => ServerEvents.Connects[0].Id;

        /// <summary>The client's connection to the server, whose counters tell what went out.</summary>
        public UdpConnection Sent => Client.Connections.Find(ToServer)!;

        public static Pair Connect()
        {
            var pair = new Pair();
            pair.Server.Listen("127.0.0.1", 0);
            pair.Client.Connect("127.0.0.1", pair.Server.LocalEndPoints[0].Port);
            for (int ms = 0; ms < 2000 && (pair.ServerEvents.Connects.Count == 0 || pair.ClientEvents.Connects.Count == 0); ms++)
                pair.Step();
            Assert.Single(pair.ServerEvents.Connects);
            Assert.Single(pair.ClientEvents.Connects);
            // Past the first ping, the handshake's answers sent.
            for (int ms = 0; ms < 100; ms++)
                pair.Step();
            return pair;
        }

        public void Step()
        {
            Clock.Advance(1);
            Server.Update();
            Client.Update();
        }

        /// <summary>Receives on the server, without moving the clock, until the condition holds (loopback may lag).</summary>
        public void ServerUntil(Func<bool> condition)
        {
            var deadline = Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(5), "not received in 5 s");
                Server.Update();
                Thread.Sleep(1);
            }
        }

        public void Dispose()
        {
            Client.Shutdown();
            Server.Shutdown();
        }
    }
}
