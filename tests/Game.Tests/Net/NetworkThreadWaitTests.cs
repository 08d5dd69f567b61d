using System.Diagnostics;
using System.Net;
using Tavrin.Network;

namespace Ostrelan.Game.Tests.Net;

/// <summary>The network thread on the real clock: asleep while nothing happens, prompt once something does.</summary>
public sealed class NetworkThreadWaitTests
{
    [Fact(Timeout = 20_000)]
    public Task A_quiet_pair_sleeps_through_its_ticks_and_a_send_still_leaves_at_the_next_one() => Timed.Run(() =>
    {
        var serverEvents = new RecordingHandler();
        var clientEvents = new RecordingHandler();
        var server = new NetworkTransport(serverEvents, 30);
        var client = new NetworkTransport(clientEvents, 30);
        try
        {
            TransportPump.Connect(server, serverEvents, client, clientEvents);

            // Quiet: after the handshake nothing is queued or unacknowledged on either side.
            Thread.Sleep(300);
            long before = server.Thread!.Cycles + client.Thread!.Cycles;
            Thread.Sleep(1000);
            long cycles = server.Thread.Cycles + client.Thread.Cycles - before;
            // Ticks alone would wake the two threads 60 times; pings and their answers wake them a few times.
            Assert.InRange(cycles, 0, 20);

            var watch = Stopwatch.StartNew();
            client.SendReliable(0, LoopbackPair.Numbered(7));
            Until(() => serverEvents.Messages.Count == 1, server, client);
            // A tick is 33 ms; a send waiting for the next ping would take up to a second.
            Assert.InRange(watch.ElapsedMilliseconds, 0, 400);
            Assert.Equal(7, serverEvents.Messages[0].Data.ReadInt());
        }
        finally
        {
            client.Shutdown();
            server.Shutdown();
        }
    });

    private static void Until(Func<bool> condition, params NetworkTransport[] pumped) =>
        TransportPump.Until(condition, TimeSpan.FromSeconds(5), pumped);
}
