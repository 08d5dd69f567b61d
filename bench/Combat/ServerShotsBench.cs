using System.Numerics;
using BenchmarkDotNet.Attributes;
using Enums;
using Ostrelan.Platform;

namespace Ostrelan.Bench.Combat;

/// <summary>
/// A server tick of a match in which ten soldiers fire at their reshoot rate (0.5 s, so every 30th frame):
/// each shot judged against the shooter's copy (origin against its recent positions, direction against the
/// synced aim's arc, the circle) and traced through the other soldiers' hit boxes, then one 60 Hz frame
/// (aim circles, tracers, weapon timers). Sending and receiving the calls are not in it (the network
/// benchmarks measure those), nor the damage calls the hits make.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ServerShotsBench
{
    private const int Soldiers = 10;
    private const int BodyLayer = 9;
    private const float Frame = 1f / 60f;

    private readonly NPCBehaviour[] _soldiers = new NPCBehaviour[Soldiers];
    private readonly PlayerWeapon[] _weapons = new PlayerWeapon[Soldiers];
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset(manualClock: true);
        PlatformLog.Sink = new NullLogSink();
        var ground = new SceneObject("Ground") { Layer = 8 };
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 2f, 400f);
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        var references = new SceneObject("References").AddComponent<ReferencesScript>();
        references.BulletCollisionMask = (1 << 8) | (1 << BodyLayer);
        for (int i = 0; i < Soldiers; i++)
        {
            // Two lines of five, 30 m apart, facing each other.
            NPCBehaviour soldier = new SceneObject("Soldier " + i).AddComponent<NPCBehaviour>();
            bool north = i % 2 == 0;
            soldier.Transform.Position = new Vector3((i / 2) * 3f, 0f, north ? 30f : 0f);
            soldier.SetTeam(north ? Team.Team1 : Team.Team2);
            soldier.CharacterController!.ForceSetYaw(north ? 180f : 0f);
            foreach ((string part, float y, float height) in new[] { ("Head", 1.65f, 0.3f), ("Body", 1.1f, 0.8f), ("Legs", 0.4f, 0.8f) })
            {
                var box = new SceneObject(part) { Layer = BodyLayer, Tag = RaycastBullet.BodyPartTag };
                box.Transform.SetParent(soldier.Transform, false);
                box.Transform.LocalPosition = new Vector3(0f, y, 0f);
                box.AddComponent<BoxCollider>().Size = new Vector3(0.5f, height, 0.3f);
            }
            var weapon = new PlayerWeapon(soldier);
            weapon.Arm();
            _soldiers[i] = soldier;
            _weapons[i] = weapon;
        }
        // Let the bullet pool grow to its working size before measuring.
        for (int i = 0; i < 600; i++)
            Tick();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (PlayerWeapon weapon in _weapons)
            weapon.Dispose();
        Engine.Reset();
    }

    /// <summary>One server frame: the shots due in it (each soldier every 30th frame, staggered), then the frame.</summary>
    [Benchmark]
    public void Tick()
    {
        _tick++;
        for (int i = 0; i < Soldiers; i++)
        {
            if ((_tick + i * 3) % 30 != 0)
                continue;
            PlayerWeapon weapon = _weapons[i];
            Vector3 origin = weapon.HeadPosition;
            Vector3 direction = weapon.AimForward;
            float ratio = weapon.Radius / weapon.MaxPossibleRadius;
            bool passes = weapon.OriginDistance(origin) <= weapon.OriginReach
                && ShotGeometry.AngleToAimRay(origin, direction, origin + new Vector3(0f, PlayerWeapon.PivotAboveHead, 0f), direction) <= PlayerWeapon.DirectionTolerance + weapon.MaxPossibleRadius
                && ratio >= weapon.Dispersion.SmallestReport;
            if (passes)
                RaycastBullet.Fire(_soldiers[i], origin, direction);
        }
        EngineLoop.Step(Frame);
    }
}
