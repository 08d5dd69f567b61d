/*
 * Sets one broken collider beside a sound box, steps the world with a moving body above the broken
 * one, then queries both places. The sound box must still be the one hit and the body's position
 * must stay finite. The cases differ only in how the collider is spoiled, chosen by name in a
 * switch.
 */
using System.Numerics;
using Ostrelan.Platform;
using P = Ostrelan.Platform.Physics;

namespace Ostrelan.Platform.Tests.Physics;

/// <summary>Broken scene content is logged and left out; the physics world keeps working.</summary>
public sealed class BadContentTests : EngineTest
{
    /// <summary>
    /// Each name needs its own case in the switch below, or the test would run on an object without
    /// a collider.
    /// </summary>
    public static TheoryData<string> Cases => new() { "nan-position", "huge-box", "zero-sphere", "nan-capsule", "empty-mesh", "nan-mesh", "no-mesh" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_collider_does_not_break_queries_or_steps(string kind)
    {
        var good = PhysicsScene.Box(new Vector3(0f, 0f, 0f), Vector3.One, "Good");
        var so = new SceneObject(kind);
        so.Transform.Position = new Vector3(5f, 0f, 0f);
        switch (kind)
        {
            case "nan-position":
                // Set before the collider is added, so the collider never has a valid place.
                so.Transform.Position = new Vector3(float.NaN, 0f, 0f);
                so.AddComponent<BoxCollider>();
                break;
            case "huge-box":
                // Centred at x = 5 but wide enough to cover the origin, so the downward ray meets
                // Good first only if this box is left out.
                so.AddComponent<BoxCollider>().Size = new Vector3(1e12f);
                break;
            case "zero-sphere":
                so.AddComponent<SphereCollider>().Radius = 0f;
                break;
            case "nan-capsule":
                var capsule = so.AddComponent<CapsuleCollider>();
                capsule.Radius = float.NaN;
                capsule.Height = float.PositiveInfinity;
                break;
            case "empty-mesh":
                so.AddComponent<MeshCollider>().SharedMesh = new Mesh();
                break;
            case "nan-mesh":
                var mesh = PhysicsScene.Quad(2f);
                // One vertex is NaN and the other three are sound, so the mesh is neither empty
                // nor wholly bad.
                mesh.Vertices = [new(float.NaN, 0f, 0f), new(2f, 0f, 0f), new(0f, 0f, 2f), new(2f, 0f, 2f)];
                so.AddComponent<MeshCollider>().SharedMesh = mesh;
                break;
            case "no-mesh":
                so.AddComponent<MeshCollider>();
                break;
        }

        var (body, _) = PhysicsScene.Capsule(new Vector3(5f, 3f, 0f));
        body.Velocity = new Vector3(0f, -1f, 0f);
        EngineLoop.StepFrames(10, 0.02f);

        Assert.True(P.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(good, hit.Collider);
        // The results are not looked at: these two queries reach into the broken collider's place
        // and only have to return without throwing.
        P.RaycastAll(new Vector3(5f, 5f, 0f), -Vector3.UnitY);
        P.OverlapSphere(new Vector3(5f, 0f, 0f), 2f);
        Assert.True(IsFinite(body.Transform.Position), $"the body stays finite: {body.Transform.Position}");
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
