using System.Net;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ostrelan.Platform;
using Tavrin.Network;
using Tavrin.Network.Transports;

namespace Ostrelan.Bench.Net;

/// <summary>
/// A server manager with 10 connected peers over an in-memory wire, run on the calling thread, in its steady
/// state: each operation is one send tick of the server (an entity's state, or an ordered call, to all 10
/// peers), the peers' update that takes them and answers, and the server's update that takes the answers.
/// Receiving on a client is in <see cref="RemoteCallBenchmarks"/>. The allocation column is the figure that
/// matters: a game does this every tick, so it must read 0 B.
/// </summary>
[MemoryDiagnoser]
public class SteadyStateBenchmarks
{
    private const int Peers = 10;
    private const int Port = 25_009;

    private readonly BenchClock _clock = new();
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
        var wire = new MemoryWire();
        var options = new UdpTransportOptions { Clock = _clock, Sockets = wire };
        _server = new SceneObject("server").AddComponent<NetworkManager>();
        _server.Prefabs = new[] { template };
        _server.TransportOptions = options;
        _server.RunWithoutThread = true;
        _server.Listen("127.0.0.1", Port);
        _server.PhysicsStep(0f);
        var events = new List<CountingHandler>();
        for (int i = 0; i < Peers; i++)
        {
            var peer = new CountingHandler();
            var transport = new NetworkTransport(peer, 30, options, startThread: false);
            transport.Connect("127.0.0.1", Port);
            _peers.Add(transport);
            events.Add(peer);
        }
        for (int i = 0; i < 100 && (_server.ConnectionsCount < Peers || !events.All(e => e.Connected)); i++)
            Tick();
        if (_server.ConnectionsCount < Peers)
            throw new InvalidOperationException("the benchmark's peers did not connect");
        _unit = (Unit)_server.NetworkInstantiate.InstantiateLocal(0, 0, Vector3.Zero, Quaternion.Identity, null)!.GetComponent<NetworkEntity>()!;
        EngineLoop.Step(0.02f);
        _parameters.Write(3);
        for (int i = 0; i < 200; i++)
            Send_ordered_call_to_10_peers();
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
        Tick();
        return _unit.Health;
    }

    [Benchmark]
    public int Send_ordered_call_to_10_peers()
    {
        _parameters.ReadPointer = 0;
        _unit.RPC("hit", _parameters);
        Tick();
        return _unit.Hits;
    }

    /// <summary>One tick's time: the server sends, the peers take it and answer, the server takes the answers.</summary>
    private void Tick()
    {
        _clock.Advance(34);
        _server.PhysicsStep(0f);
        foreach (NetworkTransport peer in _peers)
            peer.Update();
        _server.PhysicsStep(0f);
    }
}
