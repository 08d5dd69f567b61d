using System.Net;
using Ostrelan.Platform;
using Tavrin.Network;

namespace Ostrelan.Game.Tests.Net;

/// <summary>Early ordered messages a peer can make the manager hold, fed straight into one connection (no sockets).</summary>
public sealed class OrderedBacklogTests : GameTest
{
    [Fact]
    public void Early_messages_spread_over_many_channels_are_bounded_per_connection()
    {
        var manager = new SceneObject("server").AddComponent<NetworkManager>();
        var peer = new NetworkConnection(manager, 0, new IPEndPoint(IPAddress.Loopback, 1000));

        // Every message is early (each channel waits for 0), on four channels at once.
        for (int channel = 0; channel < 4; channel++)
        {
            for (int seq = 1; seq <= OrderedReceiver.MaxQueued; seq++)
            {
                using NetworkData data = NetworkDataPooler.Main.Get();
                data.Write(seq);
                peer.ReceiveOrdered(channel, (ushort)seq, data);
            }
        }

        Assert.Equal(OrderedReceiver.MaxQueued, peer.OrdererReceivers.Values.Sum(r => r.MessagesQueued));
        Assert.Contains(Errors, e => e.Contains("early messages; disconnecting"));
    }
}
