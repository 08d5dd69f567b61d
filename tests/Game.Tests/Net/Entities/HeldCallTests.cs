using System.Net;
using System.Numerics;
using Ostrelan.Platform;
using Tavrin.Network;
using Tavrin.Network.Types;

namespace Ostrelan.Game.Tests.Net;

/// <summary>Calls that arrive before their entity, fed straight into a client's manager (no sockets).</summary>
public sealed class HeldCallTests : GameTest
{
    private readonly NetworkManager _client;

    public HeldCallTests()
    {
        _client = new SceneObject("client").AddComponent<NetworkManager>();
        _client.Prefabs = new[] { ProbeEntity.Template("probe") };
    }

    private NetworkConnection Peer(int id) => new(_client, id, new IPEndPoint(IPAddress.Loopback, 1000 + id));

    private void Call(NetworkConnection from, int messageId, int entityId, string rpc, int value)
    {
        using NetworkData data = NetworkDataPooler.Main.Get();
        _client.WriteMessageId(data, messageId);
        data.Write(true);
        data.Write(entityId, 0, _client.MaxEntities - 1);
        data.Write(Array.IndexOf(new[] { "ordered", "reliable", "unreliable", "sequenced" }, rpc), 0, _client.MaxRPCs - 1);
        data.Write(value);
        _client.HandleMessage(from, data);
    }

    private void Create(NetworkConnection from, int entityId)
    {
        using NetworkData data = NetworkDataPooler.Main.Get();
        _client.WriteMessageId(data, NetworkManager.NetworkInstantiateId);
        data.Write(true);
        data.Write(entityId, 0, _client.MaxEntities - 1);
        data.Write(0, 0, 0);
        data.Write(Vector3.Zero);
        data.Write(Quaternion.Identity);
        data.Write(false);
        _client.HandleMessage(from, data);
    }

    private void Destroy(NetworkConnection from, int entityId)
    {
        using NetworkData data = NetworkDataPooler.Main.Get();
        _client.WriteMessageId(data, NetworkManager.NetworkInstantiateId);
        data.Write(false);
        data.Write(entityId, 0, _client.MaxEntities - 1);
        _client.HandleMessage(from, data);
    }

    [Fact]
    public void Ordered_and_reliable_calls_that_overtake_their_entity_run_once_it_is_set_up_and_the_others_are_dropped()
    {
        NetworkConnection server = Peer(0);
        Call(server, NetworkManager.RpcId, 4, "ordered", 1);
        Call(server, NetworkManager.ReliableRpcId, 4, "reliable", 2);
        Call(server, NetworkManager.RpcId, 4, "ordered", 3);
        Call(server, NetworkManager.UnreliableRpcId, 4, "unreliable", 4);
        Call(server, NetworkManager.SequencedRpcId, 4, "sequenced", 5);

        Create(server, 4);
        var entity = ProbeEntity.On(_client, 4)!;
        Assert.Empty(entity.Calls); // its calls are registered only when it sets up
        Frame();

        Assert.Equal(new[] { ("ordered", 1), ("ordered", 3), ("reliable", 2) }, entity.Calls.Select(c => (c.Rpc, c.Value)).OrderBy(c => c.Rpc));
        Assert.Equal(new[] { 1, 3 }, entity.Values("ordered"));
        Assert.All(entity.Calls, c => Assert.Same(server, c.Sender));
        Assert.Equal(0, _client.RPC.HeldCount + _client.ReliableRPC.HeldCount);
    }

    [Fact]
    public void Calls_held_for_an_entity_are_dropped_when_it_is_destroyed()
    {
        NetworkConnection server = Peer(0);
        Create(server, 2);
        var entity = ProbeEntity.On(_client, 2)!;
        Call(server, NetworkManager.RpcId, 2, "ordered", 1);
        Call(server, NetworkManager.ReliableRpcId, 2, "reliable", 2);
        Call(server, NetworkManager.RpcId, 3, "ordered", 3);
        Assert.Equal(3, _client.RPC.HeldCount + _client.ReliableRPC.HeldCount);

        Destroy(server, 2);
        Frame();

        Assert.Empty(entity.Calls);
        Assert.Equal(1, _client.RPC.HeldCount);
        Assert.Equal(0, _client.ReliableRPC.HeldCount);
    }

    [Fact]
    public void Held_calls_are_bounded_per_connection_and_in_total_dropping_the_oldest()
    {
        NetworkConnection first = Peer(0);
        for (int i = 1; i <= 70; i++)
            Call(first, NetworkManager.RpcId, 9, "ordered", i);
        Assert.Equal(64, _client.RPC.HeldCount);
        NetworkConnection[] others = Enumerable.Range(1, 4).Select(Peer).ToArray();
        foreach (NetworkConnection other in others)
        {
            for (int i = 1; i <= 60; i++)
                Call(other, NetworkManager.RpcId, 9, "ordered", 1000 * other.ConnectionID + i);
        }
        Assert.Equal(256, _client.RPC.HeldCount);

        Create(first, 9);
        Frame();

        var entity = ProbeEntity.On(_client, 9)!;
        Assert.Equal(Enumerable.Range(55, 16), entity.Calls.Where(c => c.Sender == first).Select(c => c.Value));
        Assert.All(others, o => Assert.Equal(60, entity.Calls.Count(c => c.Sender == o)));
        Assert.Equal(70 - 16, _client.CallRefusals.Total);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("held ordered call dropped"));
    }

    [Fact]
    public void A_retry_started_inside_a_retry_runs_no_call_twice_skips_none_and_keeps_each_entitys_order()
    {
        var held = new HeldCalls("ordered");
        NetworkConnection server = Peer(0);
        var ready = new HashSet<int> { 0 };
        var ran = new List<(int Entity, int Value)>();
        void Hold(int entity, int value)
        {
            NetworkData parameters = NetworkDataPooler.Main.Get();
            parameters.Write(value);
            held.Add(new HeldCall(entity, 0, parameters, server, false));
        }
        bool TryRun(HeldCall call)
        {
            if (!ready.Contains(call.EntityId))
                return false;
            call.Parameters.ReadPointer = 0;
            ran.Add((call.EntityId, call.Parameters.ReadInt()));
            if (call.EntityId == 0)
            {
                // This call makes entity 1 ready, as a creation would, and retries at once.
                ready.Add(1);
                held.Retry(TryRun);
            }
            return true;
        }
        Hold(1, 1);
        Hold(0, 100);
        Hold(1, 2);

        held.Retry(TryRun);

        Assert.Equal(new[] { (0, 100), (1, 1), (1, 2) }, ran);
        Assert.Equal(0, held.Count);
    }

    public static TheoryData<string, int, string> Malformed => new()
    {
        { "truncated", 3, "1 messages with an invalid header" },
        { "negative entity", -5, "1 messages with an invalid header" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_call_is_reported_and_neither_held_nor_run(string name, int entityId, string error)
    {
        _ = name;
        using NetworkData data = NetworkDataPooler.Main.Get();
        _client.WriteMessageId(data, NetworkManager.RpcId);
        if (entityId >= 0)
        {
            data.Write(true);
            data.Write(false); // three bits of a header that needs seventeen
            data.Write(true);
        }
        else
        {
            data.Write(true);
            NetworkInt.WriteField(data, entityId, NetworkInt.BitsRequired(0, _client.MaxEntities - 1));
            data.Write(0, 0, _client.MaxRPCs - 1);
        }

        _client.HandleMessage(Peer(0), data);

        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains(error));
        Assert.Empty(Errors);
        Assert.Equal(0, _client.RPC.HeldCount);
    }
}
