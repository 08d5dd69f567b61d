using System.Numerics;
using Ostrelan.Platform;
using P = Ostrelan.Platform.Physics;

namespace Ostrelan.Platform.Tests.Physics;

/// <summary>Colliders follow their scene objects: moving parents, bones animated every frame, rigid bodies.</summary>
public sealed class FollowTests : EngineTest
{
    private static Collider? HitFromAbove(Vector3 at, int mask = P.AllLayers) =>
        P.Raycast(at + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f, mask) ? hit.Collider : null;

    [Fact]
    public void Child_collider_follows_its_moving_parent_without_a_step()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var box = child.AddComponent<BoxCollider>();
        Assert.Same(box, HitFromAbove(new Vector3(2f, 0f, 0f)));

        parent.Transform.Position = new Vector3(0f, 0f, 10f);
        Assert.Null(HitFromAbove(new Vector3(2f, 0f, 0f)));
        Assert.Same(box, HitFromAbove(new Vector3(2f, 0f, 10f)));

        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // +90° about up turns local +X to world -Z.
        Assert.Same(box, HitFromAbove(new Vector3(0f, 0f, 8f)));

        parent.Transform.LocalScale = new Vector3(3f);
        Assert.Same(box, HitFromAbove(new Vector3(0f, 0f, 4f)));
        Assert.Equal(3f, box.Bounds.Size.X, 3);
    }

    [Fact]
    public void Body_part_colliders_on_animated_bones_follow_every_frame_and_move_with_the_body()
    {
        var (body, capsule) = PhysicsScene.Capsule(Vector3.Zero);
        var bone = new SceneObject("Arm");
        bone.Transform.SetParent(body.Transform, worldPositionStays: false);
        bone.Layer = 10;
        bone.Tag = "BodyPart";
        var part = bone.AddComponent<SphereCollider>();
        part.Radius = 0.1f;
        bone.AddComponent<Swing>();
        // Body parts pass through the level and the own capsule; only bullets see them.
        P.IgnoreLayerCollision(10, 0);

        const int mask = 1 << 10;
        for (int frame = 0; frame < 30; frame++)
        {
            EngineLoop.Step(0.02f);
            var at = bone.Transform.Position;
            Assert.Same(part, HitFromAbove(at, mask));
            Assert.Null(HitFromAbove(at + new Vector3(0.25f, 0f, 0f), mask));
        }

        Assert.Same(body, part.AttachedRigidbody);
        Assert.Equal("BodyPart", HitTag(bone.Transform.Position, mask));

        body.Velocity = new Vector3(0f, 0f, 5f);
        EngineLoop.Step(0.02f);
        Assert.Equal(0.1f, body.Transform.Position.Z, 3);
        Assert.Same(part, HitFromAbove(bone.Transform.Position, mask));
        Assert.Same(capsule, HitFromAbove(body.Transform.Position, 1));

        // Fast enough to leave the tree's margins behind in one step.
        for (int i = 0; i < 3; i++)
        {
            body.Velocity = new Vector3(150f, 0f, 0f);
            EngineLoop.Step(0.02f);
            Assert.Same(capsule, HitFromAbove(body.Transform.Position, 1));
            Assert.Same(part, HitFromAbove(bone.Transform.Position, mask));
        }
    }

    [Fact]
    public void Queries_on_some_layers_leave_the_others_to_be_found_where_they_moved()
    {
        var (body, capsule) = PhysicsScene.Capsule(Vector3.Zero);
        body.IsKinematic = true;
        var head = Part(body, "Head", 10, new Vector3(0f, 1.7f, 0f));
        var hand = Part(body, "Hand", 11, new Vector3(0.5f, 1f, 0f));
        var post = PhysicsScene.Box(new Vector3(5f, 0f, 0f), Vector3.One, "Post", layer: 12);
        var pack = PhysicsScene.Box(new Vector3(0f, 0f, 20f), new Vector3(0.4f), "Pack", layer: 13);
        Assert.Same(hand, HitFromAbove(new Vector3(0.5f, 0f, 0f), 1 << 11));

        // A reported move, then a query of the capsule's layer alone, as the movement check asks.
        body.Transform.Position = new Vector3(0f, 0f, 10f);
        post.Transform.Position = new Vector3(5f, 0f, 10f);
        Assert.Same(capsule, HitFromAbove(new Vector3(0f, 0f, 10f), 1));
        Assert.Same(head, HitFromAbove(new Vector3(0f, 0f, 10f), 1 << 10));
        Assert.Null(HitFromAbove(new Vector3(0.5f, 0f, 0f), 1 << 11));
        Assert.Same(hand, HitFromAbove(new Vector3(0.5f, 0f, 10f), 1 << 11));

        // Moved while no query asked for its layer, then put on one already asked for: found where it now stands.
        post.SceneObject.Layer = 10;
        Assert.Null(HitFromAbove(new Vector3(5f, 0f, 0f), 1 << 10));
        Assert.Same(post, HitFromAbove(new Vector3(5f, 0f, 10f), 1 << 10));

        // A collider joining the body as it moves, on a layer none of the body's other colliders is on.
        body.Transform.Position = new Vector3(0f, 0f, 30f);
        pack.Transform.SetParent(body.Transform, worldPositionStays: false);
        pack.Transform.LocalPosition = new Vector3(0f, 1.2f, -0.4f);
        Assert.Same(pack, HitFromAbove(new Vector3(0f, 0f, 29.6f), 1 << 13));
        Assert.Same(body, pack.AttachedRigidbody);
    }

    [Fact]
    public void A_collider_moved_while_waiting_for_its_layer_or_out_of_the_world_is_found_where_it_stands()
    {
        var post = PhysicsScene.Box(Vector3.Zero, Vector3.One, "Post", layer: 12);
        PhysicsScene.Box(new Vector3(0f, 0f, -20f), Vector3.One, "Far", layer: 13);
        const int posts = 1 << 12;

        // Moved, then a query of another layer only: it waits for a query of its own layer.
        post.Transform.Position = new Vector3(5f, 0f, 0f);
        Assert.Null(HitFromAbove(new Vector3(5f, 0f, 0f), 1 << 13));

        // Taken out of the world while it waits, moved, put back.
        post.Enabled = false;
        post.Transform.Position = new Vector3(10f, 0f, 0f);
        Assert.Null(HitFromAbove(new Vector3(10f, 0f, 0f), posts));
        post.Enabled = true;
        Assert.Same(post, HitFromAbove(new Vector3(10f, 0f, 0f), posts));
        Assert.Null(HitFromAbove(new Vector3(5f, 0f, 0f), posts));

        // Back in the world, its moves are seen again, also through a new parent.
        post.Transform.Position = new Vector3(15f, 0f, 0f);
        Assert.Same(post, HitFromAbove(new Vector3(15f, 0f, 0f), posts));
        var carrier = new SceneObject("Carrier");
        post.Transform.SetParent(carrier.Transform, worldPositionStays: true);
        carrier.Transform.Position = new Vector3(0f, 0f, 5f);
        Assert.Same(post, HitFromAbove(new Vector3(15f, 0f, 5f), posts));

        // Moved, then put on another layer before any query: found on the new layer where it now stands.
        carrier.Transform.Position = new Vector3(0f, 0f, 10f);
        post.SceneObject.Layer = 13;
        Assert.Null(HitFromAbove(new Vector3(15f, 0f, 10f), posts));
        Assert.Same(post, HitFromAbove(new Vector3(15f, 0f, 10f), 1 << 13));

        // A body taken out while its move waits, moved, put back: its collider goes with it.
        var (body, capsule) = PhysicsScene.Capsule(new Vector3(-10f, 0f, 0f));
        body.IsKinematic = true;
        body.Transform.Position = new Vector3(-10f, 0f, 5f);
        Assert.Null(HitFromAbove(new Vector3(-10f, 0f, 5f), posts));
        body.Enabled = false;
        body.Transform.Position = new Vector3(-10f, 0f, 8f);
        body.Enabled = true;
        Assert.Same(capsule, HitFromAbove(new Vector3(-10f, 0f, 8f), 1));
        Assert.Same(body, capsule.AttachedRigidbody);
        body.Transform.Position = new Vector3(-10f, 0f, 12f);
        Assert.Same(capsule, HitFromAbove(new Vector3(-10f, 0f, 12f), 1));
        Assert.Null(HitFromAbove(new Vector3(-10f, 0f, 8f), 1));
    }

    private static SphereCollider Part(Rigidbody body, string name, int layer, Vector3 at)
    {
        var bone = new SceneObject(name) { Layer = layer };
        bone.Transform.SetParent(body.Transform, worldPositionStays: false);
        bone.Transform.LocalPosition = at;
        var part = bone.AddComponent<SphereCollider>();
        part.Radius = 0.1f;
        return part;
    }

    [Fact]
    public void Adding_and_removing_a_rigid_body_moves_its_colliders_between_static_and_dynamic()
    {
        var crate = PhysicsScene.Box(new Vector3(0f, 5f, 0f), Vector3.One, "Crate");
        PhysicsScene.Floor();
        Assert.Null(crate.AttachedRigidbody);

        var body = crate.SceneObject.AddComponent<Rigidbody>();
        Assert.Same(body, crate.AttachedRigidbody);
        EngineLoop.RunFor(1.5f, 0.02f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.51f);

        body.Enabled = false;
        Assert.Null(crate.AttachedRigidbody);
        crate.Transform.Position = new Vector3(0f, 3f, 0f);
        EngineLoop.RunFor(0.5f, 0.02f);
        Assert.Equal(3f, crate.Transform.Position.Y, 4);
        Assert.Same(crate, HitFromAbove(Vector3.Zero));
    }

    [Fact]
    public void Cloned_objects_get_colliders_of_their_own()
    {
        var original = PhysicsScene.Box(Vector3.Zero, Vector3.One, "Original");
        var copy = EngineObject.Instantiate(original.SceneObject);
        copy.Transform.Position = new Vector3(5f, 0f, 0f);

        Assert.Same(original, HitFromAbove(Vector3.Zero));
        Assert.Same(copy.GetComponent<BoxCollider>(), HitFromAbove(new Vector3(5f, 0f, 0f)));
        EngineObject.Destroy(original.SceneObject);
        EngineLoop.Step(0.02f);
        Assert.Null(HitFromAbove(Vector3.Zero));
        Assert.NotNull(HitFromAbove(new Vector3(5f, 0f, 0f)));
    }

    [Fact]
    public void Changing_a_capsule_reshapes_it_for_queries_and_contacts()
    {
        PhysicsScene.Floor();
        var (body, capsule) = PhysicsScene.Capsule(Vector3.Zero);
        EngineLoop.Step(0.02f);
        Assert.True(P.CheckCapsule(new Vector3(0f, 1.5f, 0f), new Vector3(0f, 1.6f, 0f), 0.1f, 1));

        // Going prone: a 1.5 m capsule lying along Z, centred 0.3 m up.
        capsule.Direction = CapsuleDirection.Z;
        capsule.Height = 1.5f;
        capsule.Center = new Vector3(0f, 0.3f, 0f);

        Assert.False(P.CheckCapsule(new Vector3(0f, 1.5f, 0f), new Vector3(0f, 1.6f, 0f), 0.1f, 1));
        Assert.True(P.Raycast(new Vector3(0f, 5f, 0.4f), -Vector3.UnitY, out var hit, 10f, 1));
        Assert.Same(capsule, hit.Collider);
        Assert.Equal(0.6f, hit.Point.Y, 2);
        EngineLoop.RunFor(0.2f, 0.02f);
        Assert.InRange(body.Transform.Position.Y, -0.02f, 0.01f);
    }

    // A soldier's body with a bare joint and a hit box on a bone below it. A move of the body carries the hit box
    // unlisted; each later move between the body and the hit box (through the joint already marked moved, or of a
    // scale, or a re-parenting) must still re-place it, whether the poses were read in between or not.
    [Theory]
    [InlineData("joint", false, -1f)]
    [InlineData("joint", true, -1f)]
    [InlineData("bone", false, -1f)]
    [InlineData("joint scale", false, 2f)]
    [InlineData("joint scale", true, 2f)]
    [InlineData("body then joint", true, -1f)]
    [InlineData("reparent", false, -1f)]
    public void A_hit_box_carried_by_its_body_is_re_placed_by_any_later_move_below_the_body(string change, bool readBetween, float x)
    {
        var (body, _) = PhysicsScene.Capsule(Vector3.Zero);
        var joint = new SceneObject("Joint");
        joint.Transform.SetParent(body.Transform, worldPositionStays: false);
        joint.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var bone = new SceneObject("Bone") { Layer = 10 };
        bone.Transform.SetParent(joint.Transform, worldPositionStays: false);
        bone.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var part = bone.AddComponent<SphereCollider>();
        part.Radius = 0.2f;
        P.IgnoreLayerCollision(10, 0);
        const int mask = 1 << 10;
        EngineLoop.Step(0.02f);
        Assert.Same(part, HitFromAbove(new Vector3(1f, 0f, 0f), mask));

        body.Transform.Position = new Vector3(0f, 0f, 5f);
        if (readBetween)
            Assert.Same(part, HitFromAbove(new Vector3(1f, 0f, 5f), mask));
        var other = new SceneObject("Other");
        switch (change)
        {
            case "joint":
                joint.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                break;
            case "bone":
                bone.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
                break;
            case "joint scale":
                joint.Transform.LocalScale = new Vector3(2f, 1f, 1f);
                break;
            case "body then joint":
                body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
                body.Transform.Rotation = Quaternion.Identity;
                joint.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                break;
            case "reparent":
                other.Transform.Position = new Vector3(-1f, 0f, 5f);
                bone.Transform.SetParent(other.Transform, worldPositionStays: false);
                bone.Transform.LocalPosition = Vector3.Zero;
                break;
        }

        // The body's own move alone would leave the hit box at x = 1, 5 m along.
        Assert.Same(part, HitFromAbove(new Vector3(x, 0f, 5f), mask));
        Assert.Null(HitFromAbove(new Vector3(1f, 0f, 5f), mask));
        EngineLoop.Step(0.02f);
        Assert.Same(part, HitFromAbove(new Vector3(x, 0f, 5f), mask));
    }

    private static string? HitTag(Vector3 at, int mask) =>
        P.Raycast(at + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f, mask) ? hit.Collider!.Tag : null;

    /// <summary>Stands in for an animation: moves the bone every frame.</summary>
    private sealed class Swing : Behaviour
    {
        protected internal override void Update() =>
            Transform.LocalPosition = new Vector3(MathF.Sin(Time.FrameCount * 0.7f) * 0.4f, 1.2f, MathF.Cos(Time.FrameCount * 0.7f) * 0.4f);
    }
}
