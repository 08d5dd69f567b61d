/*
 * Measures what a client-side manager spends turning an already encoded message into its effect on
 * an entity. Setup builds one entity and encodes a call and a state once; each benchmark then
 * copies one of them into a shared receive buffer and hands it straight to HandleMessage. The
 * messages are written by hand, so their field order, ranges and precision must stay in step with
 * what Target reads.
 */
using System.Net;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ostrelan.Platform;
using Tavrin.Network;

namespace Ostrelan.Bench.Net;

/// <summary>A received ordered remote call with one int parameter, and a received entity state, on a client, from dispatch to the callback.</summary>
[MemoryDiagnoser]
public class RemoteCallBenchmarks
{
    private NetworkManager _client = null!;
    private NetworkConnection _fromServer = null!;
    private NetworkData _call = null!;
    private NetworkData _state = null!;
    private Target _entity = null!;
    private readonly NetworkData _received = new(NetworkData.MAX_SIZE * 8);
    /// <summary>
    /// Grows by 42 with each handled call and is returned by the benchmark, so the callback's work
    /// has a visible result.
    /// </summary>
    private int _sum;

    private sealed class Target : NetworkEntity
    {
        public Action<int>? Ran { get; set; }

        public Vector3 Position;
        public int Health;

        protected override void Setup()
        {
            HasState = true;
            // While Ran is null the argument is not evaluated either, so the int stays unread in
            // the data.
            RegisterRPC("hit", (data, _) => Ran?.Invoke(data!.ReadInt()));
        }

        protected override void WriteState(NetworkData data)
        {
            // Position comes first, then health, with the same bounds and precision as in
            // ReadState and in the state encoded by Setup.
            data.Write(Position, -2048f, 2048f, 0.01f);
            data.Write(Health, 0, 100);
        }

        protected override void ReadState(NetworkData data)
        {
            Position = data.ReadVector3(-2048f, 2048f, 0.01f);
            Health = data.ReadInt(0, 100);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset(manualClock: true);
        SceneObject template = SceneObject.CreateTemplate("target");
        template.AddComponent<Target>();
        _client = Manager("client", template, out _fromServer);
        var entity = (Target)_client.NetworkInstantiate.InstantiateLocal(0, 0, Vector3.Zero, Quaternion.Identity, null)!.GetComponent<NetworkEntity>()!;
        entity.Ran = v => _sum += v;
        EngineLoop.Step(0.02f);

        _call = new NetworkData(NetworkData.MAX_SIZE * 8);
        _client.WriteMessageId(_call, NetworkManager.RpcId);
        _call.Write(true);
        _call.Write(0, 0, _client.MaxEntities - 1);
        // Index 0 selects the call, and Target itself registers just "hit"; the 42 written next is
        // the int its handler reads.
        _call.Write(0, 0, _client.MaxRPCs - 1);
        _call.Write(42);

        _state = new NetworkData(NetworkData.MAX_SIZE * 8);
        _client.WriteMessageId(_state, NetworkManager.EntityStateId);
        _state.Write(0, 0, _client.MaxEntities - 1);
        _state.Write(new Vector3(1, 2, 3), -2048f, 2048f, 0.01f);
        // Lies within 0 to 100, and is the Health that Receive_state_on_client returns once the
        // state is applied.
        _state.Write(73, 0, 100);
        _entity = entity;
    }

    private static NetworkManager Manager(string name, SceneObject template, out NetworkConnection peer)
    {
        var manager = new SceneObject(name).AddComponent<NetworkManager>();
        manager.Prefabs = new[] { template };
        peer = new NetworkConnection(manager, 0, new IPEndPoint(IPAddress.Loopback, 1000));
        // The peer is added directly, with no connection exchange here, and is later passed to
        // HandleMessage as the sender.
        manager.Connections.Add(peer);
        return manager;
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    /// <summary>An entity state from the server: dispatch and the entity's read.</summary>
    [Benchmark]
    public int Receive_state_on_client()
    {
        _received.Clone(_state);
        _client.HandleMessage(_fromServer, _received);
        return _entity.Health;
    }

    [Benchmark]
    public int Receive_on_client()
    {
        // Refills the buffer before each dispatch, since handling reads from it, while _call is
        // kept as the source.
        _received.Clone(_call);
        _client.HandleMessage(_fromServer, _received);
        return _sum;
    }
}
