/*
 * Covers holding datagrams back at two levels. The first test pauses a transport of a loopback
 * pair by hand and resumes it; the second leaves the main-thread queue of a NetworkTransport
 * undrained until the transport pauses receiving itself. There the test plays the network thread,
 * calling its background cycle on a manual clock.
 */
using Tavrin.Network;
using Tavrin.Network.Transports;

namespace Ostrelan.Game.Tests.Net;

/// <summary>A process that lags behind its peers holds their datagrams back instead of queueing without bound.</summary>
public sealed class ReceiveBackpressureTests
{
    [Fact(Timeout = 10_000)]
    public Task Paused_receiving_loses_no_reliable_message() => Timed.Run(() =>
    {
        using var pair = new LoopbackPair();
        pair.Connect();
        pair.Server.ReceivePaused = true;
        for (int i = 0; i < 50; i++)
            pair.ClientSide.SendReliable(LoopbackPair.Numbered(i));
        pair.Run(300);
        Assert.Empty(pair.ServerEvents.Messages);

        pair.Server.ReceivePaused = false;
        pair.RunUntil(() => pair.ServerEvents.Messages.Count >= 50);
        // Runs on after the 50th message, so that a resend delivered twice would lengthen the list
        // and fail the comparison.
        pair.Run(500);
        // Sorted because the test asks for each number exactly once, not for an order of arrival.
        var values = pair.ServerEvents.Messages.Select(m => m.Data.ReadInt()).Order();
        Assert.Equal(Enumerable.Range(0, 50), values);
    });

    [Fact(Timeout = 10_000)]
    public Task The_main_thread_queue_stops_growing_at_its_bound() => Timed.Run(() =>
    {
        var clock = new ManualClock();
        var serverEvents = new RecordingHandler();
        var server = new NetworkTransport(serverEvents, 30, new UdpTransportOptions { Clock = clock }, startThread: false) { MaxPendingEvents = 40 };
        var client = new UdpTransport(new RecordingHandler(), 30, new UdpTransportOptions { Clock = clock });
        try
        {
            server.Init();
            server.Listen("127.0.0.1", 0);
            server.Update();
            int port = server.Transport!.LocalEndPoints[0].Port;
            client.Connect("127.0.0.1", port);
            // Both ends must see the connection. Each pass moves the manual clock 10 ms, at most 5
            // s in all, while the real sleep gives loopback time to deliver.
            for (int i = 0; i < 500 && (serverEvents.Connects.Count == 0 || client.Connections.Count == 0 || !client.Connections[0].IsConnected); i++)
            {
                clock.Advance(10);
                client.Update();
                Thread.Sleep(1);
                server.Update();
            }

            Assert.Single(serverEvents.Connects);
            // The main thread stops draining (a long stall); the network side keeps cycling.
            for (int round = 0; round < 30; round++)
            {
                for (int i = 0; i < 20; i++)
                    client.Connections[0].SendUnreliable(LoopbackPair.Numbered(i));
                clock.Advance(40);
                client.Update();
                Thread.Sleep(2);
                // Runs the network side alone. Calling server.Update here would drain the queue,
                // and the 600 messages sent would never press against the bound of 40.
                server.Thread!.RunBackgroundCycle();
            }

            // One cycle may overshoot by what one batch of datagrams carries, never more.
            Assert.InRange(server.Thread!.MainThreadPending, 40, 40 + 20 * 2);
            Assert.True(server.ReceivePauses >= 1);
        }
        finally
        {
            client.Shutdown();
            server.Shutdown();
        }
    });
}
