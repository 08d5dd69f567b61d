using Ostrelan.Platform;
using Tavrin.Network;
using Tavrin.Network.Transports;
using Tavrin.Network.Types;

namespace Ostrelan.Game.Tests.Net;

/// <summary>
/// Seeded random messages of every message id, well framed but with random or damaged bodies, from an admitted
/// client to a server that holds live entities. Nothing escapes the dispatch, no entity the client does not
/// control changes, nothing held grows past its bound, and an honest second client is still served.
/// </summary>
public sealed class MessageFuzzTests : GameTest
{
    private const int Cases = 3000;
    private readonly SceneObject _probe = ProbeEntity.Template("probe");

    [Theory(Timeout = 30_000)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task Hostile_messages_change_nothing_the_sender_does_not_control(int seed)
    {
        await Task.Yield();
        using var group = new PeerGroup(_probe);
        group.Listen();
        NetworkManager attacker = group.AddClient();
        NetworkManager honest = group.AddClient();
        NetworkManager server = group.Server;
        // 0: the attacker's; 1: the honest client's; 2: the server's; 3: destroyed.
        ProbeEntity[] entities = Enumerable.Range(0, 4).Select(_ => server.Instantiate(_probe)!.GetComponent<ProbeEntity>()!).ToArray();
        group.RunUntil(() => Enumerable.Range(0, 4).All(i => ProbeEntity.On(honest, i)?.IsSetUp == true && ProbeEntity.On(attacker, i)?.IsSetUp == true));
        NetworkConnection from = group.ConnectionOf(attacker);
        entities[0].AssignControl(from);
        entities[1].AssignControl(group.ConnectionOf(honest));
        server.Destroy(entities[3]);
        for (int i = 0; i < 3; i++)
            entities[i].Value = 10 + i;
        group.RunUntil(() => ProbeEntity.On(honest, 1)!.HasControl && ProbeEntity.On(attacker, 0)!.HasControl && ProbeEntity.On(honest, 3) is null);
        ProbeEntity.On(honest, 1)!.Value = 11;
        group.Run(0.2);
        int[] statesBefore = entities.Select(e => e.StatesRead.Count).ToArray();
        Log.Clear();

        var random = new Random(seed);
        for (int n = 0; n < Cases && from.IsConnected; n++)
        {
            NetworkData message = NetworkDataPooler.Main.Get();
            Hostile(random, server, message, depth: 0);
            server.HandleMessage(from.ConnectionID, message);
            if (n % 100 == 99)
                group.Frame();

            for (int i = 1; i < 3; i++)
            {
                Assert.Equal(10 + i, entities[i].Value);
                // The honest client keeps sending its entity's state; the server's own entity reads none.
                Assert.All(entities[i].StatesRead.Skip(statesBefore[i]), v => Assert.Equal(11, v));
                Assert.True(i == 1 || entities[i].StatesRead.Count == statesBefore[i]);
                Assert.All(entities[i].Calls, c => Assert.True(c.Rpc is "join" or "toServer", $"case {n}: {c.Rpc} ran on entity {i}"));
            }
            Assert.InRange(server.RPC.HeldCount, 0, 64);
            Assert.InRange(server.ReliableRPC.HeldCount, 0, 64);
            Assert.InRange(from.OrdererReceivers.Values.Sum(r => r.MessagesQueued), 0, OrderedReceiver.MaxQueued);
        }
        Assert.DoesNotContain(Log.Lines, l => l.Type == LogType.Exception);

        // The honest client's entity and the server's still travel both ways, states and ordered calls alike.
        ProbeEntity mine = ProbeEntity.On(honest, 1)!;
        mine.Value = 77;
        mine.Call("ordered", 5);
        entities[2].Value = 88;
        entities[2].Call("ordered", 6);
        entities[0].Call("ordered", 7);
        group.RunUntil(() => entities[1].Value == 77 && entities[1].Values("ordered").Contains(5) && ProbeEntity.On(honest, 2)!.Value == 88
                             && ProbeEntity.On(honest, 2)!.Values("ordered").Contains(6) && ProbeEntity.On(honest, 0)!.Values("ordered").Contains(7));
        Assert.True(group.ConnectionOf(honest).IsConnected);
    }

    /// <summary>A message id and a body shaped like that id's, with random fields and some damage.</summary>
    private static void Hostile(Random random, NetworkManager manager, NetworkData data, int depth)
    {
        var body = new NetworkData(NetworkData.MAX_SIZE * 8);
        int id = random.Next(NetworkManager.MessageTypes);
        if (random.Next(20) == 0)
            NetworkInt.WriteField(body, random.Next(-16, 16), 4); // an id out of the table's range
        else
            manager.WriteMessageId(body, id);
        switch (id)
        {
            case NetworkManager.EntityControlId:
            case NetworkManager.EntityStateId:
                body.Write(EntityId(random, manager), 0, manager.MaxEntities - 1);
                body.Write(random.Next(2) == 0);
                body.Write(random.Next());
                break;
            case >= NetworkManager.RpcId and <= NetworkManager.SequencedRpcId:
                body.Write(random.Next(2) == 0);
                body.Write(EntityId(random, manager), 0, manager.MaxEntities - 1);
                body.Write(random.Next(4) == 0 ? random.Next(-40, 40) : random.Next(6), 0, manager.MaxRPCs - 1);
                if (random.Next(3) != 0)
                    body.Write(random.Next());
                break;
            case NetworkManager.OrderedMessageId:
                NetworkInt.WriteField(body, random.Next(4) == 0 ? random.Next(-127, 128) : random.Next(4), 7);
                NetworkInt.WriteField(body, random.Next(3) == 0 ? random.Next(-65535, 65536) : random.Next(8), 16);
                if (depth < 2)
                    Hostile(random, manager, body, depth + 1);
                break;
            case NetworkManager.SequencedMessageId:
                body.Write(random.Next(4) == 0 ? random.Next(-300, 300) : random.Next(4), 0, manager.SequencedMessage.MaxChannelId);
                NetworkInt.WriteField(body, random.Next(-65535, 65536), 16);
                if (depth < 2)
                    Hostile(random, manager, body, depth + 1);
                break;
        }
        // Trailing noise: a little, or now and then up to the largest message the transport delivers.
        int noise = random.Next(4) == 0 ? random.Next(0, 400) : random.Next(12) == 0 ? UdpConnection.MaxPayloadBits : 0;
        for (int i = 0; i < noise && body.WritePointer < UdpConnection.MaxPayloadBits; i++)
            body.Write(random.Next(2) == 0);
        // Truncated anywhere, or whole.
        int bits = random.Next(4) == 0 ? random.Next(body.WritePointer + 1) : body.WritePointer;
        data.WriteRange(body, 0, Math.Min(bits, UdpConnection.MaxPayloadBits - data.WritePointer));
    }

    /// <summary>Live, destroyed and never created ids, and now and then any value of the field.</summary>
    private static int EntityId(Random random, NetworkManager manager) => random.Next(6) switch
    {
        0 => random.Next(-manager.MaxEntities, manager.MaxEntities * 2),
        1 => 4,
        _ => random.Next(4),
    };
}
