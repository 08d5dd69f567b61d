/*
 * Compares the line segments that ColliderWireframe.Collect gathers with the colliders they stand
 * for. One test builds a solid box, a trigger box, a capsule on a body and a mesh, then tells
 * their outlines apart by colour and checks where the end points lie. The other collects with no
 * physics world at all.
 */
using System.Numerics;
using Ostrelan.Platform;

namespace Ostrelan.Platform.Tests.Physics;

/// <summary>The debug outlines trace the shapes the physics world really holds.</summary>
public sealed class WireframeTests : EngineTest
{
    [Fact]
    public void Outlines_lie_on_the_shapes_and_take_their_kind_colours()
    {
        var box = PhysicsScene.Box(new Vector3(3f, 1f, 0f), new Vector3(2f, 2f, 4f), "Crate");
        // The turn makes sure the outline follows the box's rotation and not just its position.
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var (_, capsule) = PhysicsScene.Capsule(new Vector3(-3f, 0f, 0f));
        var zone = PhysicsScene.Box(new Vector3(0f, 0f, 10f), Vector3.One, "Zone");
        zone.IsTrigger = true;
        var ground = new SceneObject("Ground").AddComponent<MeshCollider>();
        ground.SharedMesh = PhysicsScene.Quad(10f);
        var segments = new List<WireSegment>();

        ColliderWireframe.Collect(segments, viewer: Vector3.Zero);

        // A box has 12 edges, and both ends of each must lie on the turned crate.
        Assert.Equal(12, segments.Count(s => s.Color == ColliderWireframe.StaticColor && OnBox(box, s.A) && OnBox(box, s.B)));
        Assert.Equal(12, segments.Count(s => s.Color == ColliderWireframe.TriggerColor));
        Assert.Equal(6, segments.Count(s => s.Color == ColliderWireframe.StaticColor && s.A.Y == 0f && s.B.Y == 0f));
        var body = segments.Where(s => s.Color == ColliderWireframe.DynamicColor).ToList();
        Assert.NotEmpty(body);
        // Every point of the capsule outline is 0.3 m from its axis, from y 0.3 to 1.5 at x = -3.
        Assert.All(body, s =>
        {
            foreach (var p in new[] { s.A, s.B })
            {
                // Clamping gives the nearest point of the axis: for a point at y 1.8 it is y 1.5,
                // which leaves the radius of 0.3.
                var axis = new Vector3(-3f, Math.Clamp(p.Y, 0.3f, 1.5f), 0f);
                Assert.Equal(0.3f, Vector3.Distance(p, axis), 3);
            }
        });
        Assert.NotNull(capsule);
    }

    [Fact]
    public void Nothing_is_collected_before_physics_exists()
    {
        var segments = new List<WireSegment>();
        ColliderWireframe.Collect(segments, Vector3.Zero);
        Assert.Empty(segments);
        // Collecting must not create the world as a side effect.
        Assert.Null(PhysicsWorld.Existing);
    }

    private static bool OnBox(BoxCollider box, Vector3 p)
    {
        // In the box's own frame the turn is undone, so comparing with the half sizes is enough;
        // the extra 1e-3 absorbs rounding.
        var local = box.Transform.InverseTransformPoint(p);
        var h = box.Size * 0.5f + new Vector3(1e-3f);
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
    }
}
