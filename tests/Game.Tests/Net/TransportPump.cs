using System.Diagnostics;
using Tavrin.Network;
using Tavrin.Network.Transports;

namespace Ostrelan.Game.Tests.Net;

/// <summary>Updates real transports, as their owners' loops would, until a condition holds.</summary>
internal static class TransportPump
{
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
