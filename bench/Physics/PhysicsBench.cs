using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ostrelan.Platform;
using P = Ostrelan.Platform.Physics;

namespace Ostrelan.Bench.Physics;

/// <summary>
/// Queries and stepping against a level-sized scene: 5,000 static boxes over 400 × 400 m on a
/// 100k-triangle terrain mesh, with 20 soldier capsules walking about at 50 Hz.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const int Queries = 1000;
    private const int Soldiers = 20;

    private readonly RaycastHit[] _hits64 = new RaycastHit[64];
    private readonly RaycastHit[] _hits128 = new RaycastHit[128];
    private Vector3[] _origins = [];
    private Vector3[] _directions = [];

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset(manualClock: true);
        PlatformLog.Sink = new NullLogSink();
        var random = new Random(7);

        // 225 × 225 samples: 224² × 2 = 100,352 triangles of gentle hills.
        const int n = 225;
        var heights = new float[n, n];
        for (int x = 0; x < n; x++)
        {
            for (int z = 0; z < n; z++)
                heights[x, z] = 0.5f + 0.25f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.07f);
        }

        var terrain = new SceneObject("Terrain");
        terrain.Transform.Position = new Vector3(-200f, -4f, -200f);
        terrain.AddComponent<MeshCollider>().SharedMesh = Mesh.CreateTerrain(heights, new Vector3(400f, 8f, 400f));

        for (int i = 0; i < 5000; i++)
        {
            var so = new SceneObject("Box");
            so.Transform.Position = new Vector3(random.NextSingle() * 400f - 200f, random.NextSingle() * 3f, random.NextSingle() * 400f - 200f);
            so.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.Tau);
            so.AddComponent<BoxCollider>().Size = new Vector3(1f + random.NextSingle() * 3f, 1f + random.NextSingle() * 2f, 1f + random.NextSingle() * 3f);
        }

        for (int i = 0; i < Soldiers; i++)
        {
            var so = new SceneObject("Soldier");
            so.Transform.Position = new Vector3(random.NextSingle() * 40f - 20f, 6f, random.NextSingle() * 40f - 20f);
            var capsule = so.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            var body = so.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Constraints = RigidbodyConstraints.FreezeRotation;
            body.Friction = 0f;
            so.AddComponent<Walker>().Seed = i;
        }

        _origins = new Vector3[Queries];
        _directions = new Vector3[Queries];
        for (int i = 0; i < Queries; i++)
        {
            _origins[i] = new Vector3(random.NextSingle() * 380f - 190f, 1.6f, random.NextSingle() * 380f - 190f);
            var d = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 0.2f - 0.15f, random.NextSingle() * 2f - 1f);
            _directions[i] = Vector3.Normalize(d);
        }

        // Settle the soldiers and let the scene build.
        EngineLoop.StepFrames(50, 0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    /// <summary>A 200 m aim ray, nearest hit.</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int RaycastNearest()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
        {
            if (P.Raycast(_origins[i], _directions[i], out _, 200f))
                hits++;
        }

        return hits;
    }

    /// <summary>A straight-down ground ray (the terrain lookup and ground settling).</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int RaycastDown()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
        {
            if (P.Raycast(_origins[i] + new Vector3(0f, 0.3f, 0f), -Vector3.UnitY, out _, 2f))
                hits++;
        }

        return hits;
    }

    /// <summary>A 200 m ray collecting every hit into a 64-slot buffer.</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int RaycastNonAlloc64()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
            hits += P.RaycastNonAlloc(_origins[i], _directions[i], _hits64, 200f);
        return hits;
    }

    /// <summary>A 0.05 m sphere swept 20 m, nearest hit (the grenade's step sweep, stretched).</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int SphereCastNearest()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
        {
            if (P.SphereCast(_origins[i], 0.05f, _directions[i], out _, 20f))
                hits++;
        }

        return hits;
    }

    /// <summary>A 0.3 m sphere swept 3.3 m into a 128-slot buffer (the third-person camera).</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int SphereCastNonAlloc128()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
            hits += P.SphereCastNonAlloc(_origins[i], 0.3f, _directions[i], _hits128, 3.3f);
        return hits;
    }

    /// <summary>One 50 Hz physics step (fixed updates, solve, contacts) of the 20 walking capsules.</summary>
    [Benchmark]
    public void Step20Capsules() => EngineLoop.Step(0.02f);

    /// <summary>Walks in a circle and presses down, as the motor does.</summary>
    private sealed class Walker : Behaviour, ICollisionListener
    {
        private Rigidbody _body = null!;
        private int _contacts;

        public int Seed;

        protected internal override void Awake() => _body = GetComponent<Rigidbody>()!;

        protected internal override void FixedUpdate()
        {
            float a = Time.FixedTime * 0.5f + Seed;
            _body.Velocity = new Vector3(MathF.Cos(a) * 3f, _contacts > 0 ? 0f : -5f, MathF.Sin(a) * 3f);
            _contacts = 0;
        }

        public void OnCollisionEnter(Collision collision) => _contacts += collision.ContactCount;

        public void OnCollisionStay(Collision collision) => _contacts += collision.ContactCount;

        public void OnCollisionExit(Collision collision)
        {
        }
    }
}
