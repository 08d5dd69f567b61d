using System.Diagnostics;
using Tavrin.Network;
using Tavrin.Network.Transports;

namespace Ostrelan.Game.Tests.Net;

/// <summary>Updates real transports, as their owners' loops would, until a condition holds.</summary>
internal static class TransportPump
{
    /// <summary>Listens on a free loopback port and connects the client to it, waiting for both sides' connect events.</summary>
    public static void Connect(NetworkTransport server, RecordingHandler serverEvents, NetworkTransport client, RecordingHandler clientEvents)
    {
        var limit = TimeSpan.FromSeconds(10);
        server.Listen("127.0.0.1", 0);
        Until(() => server.Transport!.LocalEndPoints.Count > 0, limit, server, client);
        client.Connect("127.0.0.1", server.Transport!.LocalEndPoints[0].Port);
        Until(() => serverEvents.Connects.Count == 1 && clientEvents.Connects.Count == 1, limit, server, client);
    }

    public static void Until(Func<bool> condition, TimeSpan limit, params NetworkTransport[] pumped)
    {
        var deadline = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(deadline.Elapsed < limit, $"condition not met in {limit.TotalSeconds:0} s");
            foreach (NetworkTransport transport in pumped)
                transport.Update();
            Thread.Sleep(1);
        }
    }
}
