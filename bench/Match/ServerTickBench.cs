using System.Numerics;
using BenchmarkDotNet.Attributes;
using Enums;
using VeskCo.Game.Character;
using Ostrelan.Bench.Net;
using Ostrelan.Platform;
using Tavrin.Network;
using Tavrin.Network.Transports;

namespace Ostrelan.Bench.Match;

/// <summary>
/// One 60 Hz frame of a dedicated server in a running match of ten soldiers, five a side, 40 m apart across a
/// yard with two walls in it. Each soldier walks a 3 m circle at 4 m/s while sweeping its aim across the enemy
/// line; the server judges every reported position (the movement check) and every shot (each soldier fires at
/// its reshoot rate, staggered) and traces the accepted ones through the hit boxes; then the frame runs, with
/// the spotting loop (every soldier against every enemy: range, view cone and the line tests to six body points)
/// and the weapons' timers. The network's sending and receiving are not in it (the network benchmarks measure
/// those): the server's network manager stands idle on an in-memory wire.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ServerTickBench
{
    private const int Soldiers = 10;
    private const int LevelLayer = 8;
    private const int BodyLayer = 9;
    private const int BulletOnlyLayer = 10;
    private const float Frame = 1f / 60f;
    private const float Radius = 3f;
    private const float WalkSpeed = 4f;
    private const float TopSpeed = 5f;
    private const float BodyHeight = 1.8f;

    private readonly DummyCharacterBehaviour[] _soldiers = new DummyCharacterBehaviour[Soldiers];
    private readonly PlayerWeapon[] _weapons = new PlayerWeapon[Soldiers];
    private readonly MovementJudge[] _judges = new MovementJudge[Soldiers];
    private readonly Vector3[] _posts = new Vector3[Soldiers];
    private readonly RunningMatch _match = new();
    private SceneObject? _server;
    private int _tick;

    /// <summary>Moves refused by the judge: an honest walk must have none.</summary>
    public int Refused { get; private set; }

    /// <summary>Shots the server took and traced.</summary>
    public int Fired { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset(manualClock: true);
        PlatformLog.Sink = new NullLogSink();
        LayerMask.SetLayerName(LevelLayer, PlayerSpotting.LevelLayer);
        LayerMask.SetLayerName(BulletOnlyLayer, PlayerSpotting.BulletOnlyLayer);
        StartServer();
        MatchLifecycle.Created(_match);

        Box("Ground", LevelLayer, new Vector3(12f, -1f, 20f), new Vector3(200f, 2f, 200f));
        // Two walls across the yard hide part of each line from part of the other.
        Box("Wall west", LevelLayer, new Vector3(2f, 1.5f, 20f), new Vector3(8f, 3f, 0.4f));
        Box("Crates east", BulletOnlyLayer, new Vector3(20f, 0.75f, 20f), new Vector3(6f, 1.5f, 1f));
        var references = new SceneObject("References").AddComponent<ReferencesScript>();
        references.LevelCollisionMask = 1 << LevelLayer;
        references.BulletCollisionMask = (1 << LevelLayer) | (1 << BodyLayer) | (1 << BulletOnlyLayer);
        Ostrelan.Platform.Physics.SyncTransforms();

        SpotterCamera spotting = SpotterCamera.Ensure();
        for (int i = 0; i < Soldiers; i++)
        {
            bool north = i % 2 == 0;
            _posts[i] = new Vector3((i / 2) * 6f, 0f, north ? 40f : 0f);
            DummyCharacterBehaviour soldier = Soldier(i, north);
            spotting.Track(soldier);
            _judges[i] = new MovementJudge(1 << LevelLayer);
            _judges[i].Reset(soldier.Transform.Position, Time.GameTimeAsDouble);
        }
        // A few seconds of play first: the bullet pool and the spotting sets at their working size.
        for (int i = 0; i < 600; i++)
            Tick();
        // What the frame measures must be running: every move taken, the loop over all ten, soldiers spotted.
        int spotted = _soldiers.Count(s => s.PlayerSpotting!.IsSpotted);
        if (Refused > 0 || Fired == 0 || spotting.Players.Count != Soldiers || spotted == 0)
            throw new InvalidOperationException($"the match does not play as meant: {Refused} moves refused, {Fired} shots taken, {spotting.Players.Count} soldiers in the loop, {spotted} spotted");
        Console.WriteLine($"// {Fired} shots taken and {spotted} of {Soldiers} soldiers spotted in the warm-up");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (PlayerWeapon weapon in _weapons)
            weapon.Dispose();
        (_server?.GetComponent<NetworkManager>())?.Shutdown(true);
        MatchLifecycle.Unloaded(_match);
        Engine.Reset();
    }

    /// <summary>One server frame: the reported moves judged and taken, the shots due judged and traced, then the frame.</summary>
    [Benchmark]
    public void Tick()
    {
        _tick++;
        double now = Time.GameTimeAsDouble + Frame;
        float t = _tick * Frame;
        for (int i = 0; i < Soldiers; i++)
        {
            DummyCharacterBehaviour soldier = _soldiers[i];
            Vector3 reported = Walk(i, _tick);
            if (_judges[i].Judge(reported, now, TopSpeed, BodyHeight))
            {
                _judges[i].Accept(reported, now);
                soldier.Transform.Position = reported;
            }
            else
                Refused++;
            // The aim sweeps 50 degrees either side of straight across.
            bool north = i % 2 == 0;
            soldier.CharacterController!.ForceSetYaw((north ? 180f : 0f) + 50f * MathF.Sin(t * 0.7f + i));

            if ((_tick + i * 3) % 30 != 0)
                continue;
            PlayerWeapon weapon = _weapons[i];
            Vector3 origin = weapon.HeadPosition;
            Vector3 direction = weapon.AimForward;
            if (weapon.JudgeShot(origin, direction, weapon.Radius / weapon.MaxPossibleRadius) == ShotRefusal.None)
            {
                RaycastBullet.Fire(soldier, origin, direction);
                Fired++;
            }
        }
        EngineLoop.Step(Frame);
    }

    /// <summary>Where soldier <paramref name="i"/> stands after <paramref name="tick"/> frames of its walk.</summary>
    private Vector3 Walk(int i, int tick)
    {
        float angle = tick * Frame * WalkSpeed / Radius + i;
        return _posts[i] + new Vector3(MathF.Cos(angle) * Radius, 0f, MathF.Sin(angle) * Radius);
    }

    // The server's network manager listens on an in-memory wire; the soldiers are its entities.
    private void StartServer()
    {
        _server = new SceneObject(GameNetwork.ObjectName);
        NetworkManager manager = _server.AddComponent<NetworkManager>();
        manager.TransportOptions = new UdpTransportOptions { Sockets = new MemoryWire() };
        _server.AddComponent<GameNetwork>().StartServer(useMatchmaker: false);
    }

    private DummyCharacterBehaviour Soldier(int i, bool north)
    {
        var root = new SceneObject("Soldier " + i);
        root.Transform.Position = Walk(i, 0);
        DummyCharacterBehaviour soldier = root.AddComponent<DummyCharacterBehaviour>();
        // The server's entity: its weapon's timers run and its shots are checked there.
        _server!.GetComponent<NetworkManager>()!.AddEntity(soldier);
        soldier.SetTeam(north ? Team.Team1 : Team.Team2);

        var model = new SceneObject("Model");
        model.Transform.SetParent(root.Transform, false);
        PlayerModel playerModel = model.AddComponent<PlayerModel>();
        foreach ((string name, Vector3 at) in new[]
                 {
                     ("Head", new Vector3(0f, 1.6f, 0f)), ("Weapon", new Vector3(0.2f, 1.3f, 0.3f)), ("Chest", new Vector3(0f, 1.3f, 0f)),
                     ("Hips", new Vector3(0f, 0.9f, 0f)), ("LeftFoot", new Vector3(-0.15f, 0.1f, 0f)), ("RightFoot", new Vector3(0.15f, 0.1f, 0f)),
                 })
        {
            var point = new SceneObject(name);
            point.Transform.SetParent(model.Transform, false);
            point.Transform.LocalPosition = at;
        }
        foreach ((string part, float y, float height) in new[] { ("Head box", 1.65f, 0.3f), ("Body box", 1.1f, 0.8f), ("Legs box", 0.4f, 0.8f) })
        {
            var box = new SceneObject(part) { Layer = BodyLayer, Tag = RaycastBullet.BodyPartTag };
            box.Transform.SetParent(root.Transform, false);
            box.Transform.LocalPosition = new Vector3(0f, y, 0f);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.5f, height, 0.3f);
        }

        var controller = new NPCCharacterController(soldier, null, north ? 180f : 0f);
        var weapon = new PlayerWeapon(soldier);
        soldier.SetComponents(playerModel, controller, weapon, null);
        weapon.Arm();
        _soldiers[i] = soldier;
        _weapons[i] = weapon;
        return soldier;
    }

    private static void Box(string name, int layer, Vector3 at, Vector3 size)
    {
        var box = new SceneObject(name) { Layer = layer };
        box.Transform.Position = at;
        box.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>A match manager past its warm-up.</summary>
    private sealed class RunningMatch : IMatchManager
    {
        public bool Ended => false;

        public bool Loaded => true;

        public string Map => "yard";

        public void LoadGame(string map, NetworkConnection connection)
        {
        }

        public void LoadGame(string map)
        {
        }

        public void UnloadGame(float delay)
        {
        }
    }
}
