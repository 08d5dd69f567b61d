using System.Diagnostics;
using System.Net;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ostrelan.Platform;
using Tavrin.Network;

namespace Ostrelan.Bench.Net;

/// <summary>
/// A listening server manager with 10 connected peers on loopback, in its steady state: an entity's state and
/// an ordered call sent to all of them (receiving is in <see cref="RemoteCallBenchmarks"/>). The allocation column is the figure that matters:
/// a game sends these every tick, so it must read 0 B (it counts the network threads' allocations too).
/// </summary>
[MemoryDiagnoser]
public class SteadyStateBenchmarks
{
    private const int Peers = 10;

    private readonly List<NetworkTransport> _peers = new();
    private readonly NetworkData _parameters = new(NetworkData.MAX_SIZE * 8);
    private NetworkManager _server = null!;
    private Unit _unit = null!;

    private sealed class Unit : NetworkEntity
    {
        public Vector3 Position = new(123.45f, 7.5f, -402.25f);
        public Quaternion Rotation = Quaternion.Normalize(new Quaternion(0.1f, 0.7f, -0.2f, 0.68f));
        public int Health = 73;
        public int Hits;

        protected override void Setup()
        {
            HasState = true;
            RegisterRPC("hit", (data, _) => Hits += data!.ReadInt());
        }

        protected override void WriteState(NetworkData data)
        {
            data.Write(Position, -2048f, 2048f, 0.01f);
            data.Write(Rotation);
            data.Write(Health, 0, 100);
        }

        protected override void ReadState(NetworkData data)
        {
            Position = data.ReadVector3(-2048f, 2048f, 0.01f);
            Rotation = data.ReadQuaternion();
            Health = data.ReadInt(0, 100);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset(manualClock: true);
        SceneObject template = SceneObject.CreateTemplate("unit");
        template.AddComponent<Unit>();
        _server = new SceneObject("server").AddComponent<NetworkManager>();
        _server.Prefabs = new[] { template };
        _server.Listen("127.0.0.1", 0);
        var watch = Stopwatch.StartNew();
        while (_server.NetworkTransport!.Transport!.LocalEndPoints.Count == 0)
            Wait(watch);
        int port = _server.NetworkTransport.Transport.LocalEndPoints[0].Port;
        for (int i = 0; i < Peers; i++)
        {
            var peer = new NetworkTransport(new CountingHandler(), 30);
            peer.Connect("127.0.0.1", port);
            _peers.Add(peer);
        }
        while (_server.ConnectionsCount < Peers)
        {
            _server.PhysicsStep(0.02f);
            foreach (NetworkTransport peer in _peers)
                peer.Update();
            Wait(watch);
        }
        _unit = (Unit)_server.NetworkInstantiate.InstantiateLocal(0, 0, Vector3.Zero, Quaternion.Identity, null)!.GetComponent<NetworkEntity>()!;
        EngineLoop.Step(0.02f);
        _parameters.Write(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (NetworkTransport peer in _peers)
            peer.Shutdown();
        _server.Shutdown(true);
        Engine.Reset();
    }

    [Benchmark]
    public int Send_state_to_10_peers()
    {
        _server.EntityState.SendState(_unit);
        Drain();
        return _unit.Health;
    }

    [Benchmark]
    public int Send_ordered_call_to_10_peers()
    {
        _parameters.ReadPointer = 0;
        _unit.RPC("hit", _parameters);
        Drain();
        return _unit.Hits;
    }

    /// <summary>Lets the peers take what arrived, so their queues stay in their steady state.</summary>
    private void Drain()
    {
        _server.PhysicsStep(0f);
        foreach (NetworkTransport peer in _peers)
            peer.Update();
    }

    private static void Wait(Stopwatch watch)
    {
        if (watch.Elapsed > TimeSpan.FromSeconds(20))
            throw new TimeoutException("the benchmark's peers did not connect");
        Thread.Sleep(1);
    }
}
