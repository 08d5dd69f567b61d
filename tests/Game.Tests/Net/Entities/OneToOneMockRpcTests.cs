/*
 * Exercises calls without a network: first a linked pair of endpoints that hand calls straight to
 * each other, then the limits on registering calls on one entity. The first test logs each
 * callback as side, value and sender and compares the exact sequence; the second listens on
 * loopback only so that the server can instantiate an entity.
 */
using System.Net;
using Ostrelan.Platform;
using Tavrin.Network;

namespace Ostrelan.Game.Tests.Net;

/// <summary>The in-process pair of call endpoints that single player uses in place of sockets.</summary>
public sealed class OneToOneMockRpcTests : GameTest
{
    [Fact]
    public void The_pair_runs_the_same_calls_as_the_network_without_sockets()
    {
        var manager = new SceneObject("single player").AddComponent<NetworkManager>();
        // The two connections serve as identities to compare senders with; nothing in this test
        // listens or connects.
        var clientSeenByServer = new NetworkConnection(manager, 0, new IPEndPoint(IPAddress.Loopback, 1));
        var serverSeenByClient = new NetworkConnection(manager, 1, new IPEndPoint(IPAddress.Loopback, 2));
        (OneToOneMockRPC server, OneToOneMockRPC client) = OneToOneMockRPC.CreatePair(clientSeenByServer, serverSeenByClient);
        var seen = new List<(string Side, int Value, NetworkConnection? Sender)>();
        foreach ((string side, IRPC end) in new (string, IRPC)[] { ("server", server), ("client", client) })
        {
            end.RegisterRPC("hit", (data, sender) => seen.Add((side, data!.ReadInt(), sender)));
            // Records -1 when there is no buffer at all, which tells that apart from an empty one,
            // recorded as 0.
            end.RegisterRPC("ping", (data, sender) => seen.Add((side, data is null ? -1 : data.UnreadBits, sender)));
        }

        using NetworkData parameters = ProbeEntity.Int(42);
        client.RPC("hit", parameters);
        // A call without a receiver runs on the calling side first, with no sender, then on the
        // other. Both read 42, so the first read does not use up the second side's parameters.
        Assert.Equal(new[] { ("client", 42, (NetworkConnection?)null), ("server", 42, clientSeenByServer) }, seen);

        seen.Clear();
        using NetworkData toClient = ProbeEntity.Int(7);
        server.RPC("hit", toClient, clientSeenByServer);
        server.RPC("ping");
        client.RPC("unknown");
        // The addressed call ran on the client alone, the call without parameters gave both sides
        // null, and the unregistered name ran nothing.
        Assert.Equal(new[] { ("client", 7, serverSeenByClient), ("server", -1, (NetworkConnection?)null), ("client", -1, serverSeenByClient) }, seen);
        Assert.Empty(manager.Connections);
    }

    [Fact]
    public void An_entity_refuses_a_second_call_of_one_name_and_calls_past_its_id_range()
    {
        var manager = new SceneObject("server").AddComponent<NetworkManager>();
        // Set before the entity exists, because its Setup registers six calls and only ids 0 to 3
        // are available.
        manager.MaxRPCs = 4;
        SceneObject template = ProbeEntity.Template("probe");
        manager.Prefabs = new[] { template };
        Assert.True(manager.Listen("127.0.0.1", 0));
        var entity = manager.Instantiate(template)!.GetComponent<ProbeEntity>()!;
        Frame();
        // Drops what Setup's own registrations logged, so that the duplicate's message is the only
        // error left to compare.
        Log.Clear();

        entity.RegisterRPC("ordered", (_, _) => { });
        Assert.Equal(4, entity.RpcCount); // ordered, reliable, unreliable, sequenced: "join" did not fit
        Assert.Equal(-1, entity.GetRpcId("join"));
        Assert.Equal(new[] { "[SERVER] Cannot register RPC, duplicate name: ordered" }, Errors);
        manager.Shutdown(true);
    }
}
