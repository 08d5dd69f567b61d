using Tavrin.Network;
using Tavrin.Network.Transports;

namespace Ostrelan.Game.Tests.Net;

/// <summary>A client's ticks keep their own clock: datagrams of the server's coming all the time neither add ticks nor pull them to the datagrams.</summary>
public sealed class ClientTickRateTests
{
    [Fact(Timeout = 20_000)]
    public Task The_client_ticks_thirty_times_a_second_apart_from_the_servers_datagrams() => Timed.Run(() =>
    {
        var clock = new ManualClock();
        var serverEvents = new RecordingHandler();
        var clientEvents = new RecordingHandler();
        var server = new UdpTransport(serverEvents, 30, new UdpTransportOptions { Clock = clock });
        var client = new UdpTransport(clientEvents, 30, new UdpTransportOptions { Clock = clock });
        try
        {
            server.Listen("127.0.0.1", 0);
            // The client's clock starts 10 ms into the server's tick, so the two begin out of phase.
            for (int ms = 0; ms < 10; ms++)
                Step(clock, server, null);
            client.Connect("127.0.0.1", server.LocalEndPoints[0].Port);
            for (int ms = 0; ms < 1000 && (serverEvents.Connects.Count == 0 || clientEvents.Connects.Count == 0); ms++)
                Step(clock, server, client);
            Assert.Single(serverEvents.Connects);
            int connection = serverEvents.Connects[0].Id;

            // The server sends every tick; the client settles for a second, then two seconds are watched.
            int ticks = 0, withDatagram = 0;
            for (int ms = 0; ms < 3000; ms++)
            {
                server.SendUnreliable(connection, LoopbackPair.Numbered(ms));
                int tick = client.CurrentTick;
                int received = clientEvents.Messages.Count;
                Step(clock, server, client);
                if (ms < 1000 || client.CurrentTick == tick)
                    continue;
                ticks += client.CurrentTick - tick;
                if (clientEvents.Messages.Count > received)
                    withDatagram++;
            }

            Assert.InRange(ticks, 59, 61);
            Assert.InRange(withDatagram, 0, ticks / 2);
        }
        finally
        {
            client.Shutdown();
            server.Shutdown();
        }
    });

    // A millisecond of both transports; a datagram sent on loopback is in the receiver's socket once sent, almost
    // always (a loaded machine may hand the delivery to a kernel thread).
    private static void Step(ManualClock clock, UdpTransport server, UdpTransport? client)
    {
        clock.Advance(1);
        server.Update();
        client?.Update();
    }
}
