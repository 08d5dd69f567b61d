/*
 * Checks trigger reports by stepping the engine by hand and reading what a Recorder heard. Zone
 * builds a trigger box with a Recorder on the same object, a test moves, disables or re-layers
 * something, and Steps runs the loop so that the callbacks arrive. Reports come out of a step, so
 * a change shows in the Recorder only after the next EngineLoop.Step. The Recorder keeps enters
 * and exits as ordered text and only counts stays, so tests can compare the whole sequence.
 */
using System.Numerics;
using Ostrelan.Platform;
using P = Ostrelan.Platform.Physics;

namespace Ostrelan.Platform.Tests.Physics;

/// <summary>Trigger volumes report enter, stay and exit for what moves in and out of them.</summary>
public sealed class TriggerTests : EngineTest
{
    /// <summary>
    /// At 2 m/s a body covers 0.04 m in one step, which is how finely an entry or exit can be
    /// placed.
    /// </summary>
    private const float Step = 0.02f;

    private static (BoxCollider Zone, Recorder Events) Zone(Vector3 position, Vector3 size)
    {
        var zone = PhysicsScene.Box(position, size, "Zone");
        zone.IsTrigger = true;
        return (zone, zone.SceneObject.AddComponent<Recorder>());
    }

    private static void Steps(int n)
    {
        for (int i = 0; i < n; i++)
            EngineLoop.Step(Step);
    }

    [Fact]
    public void A_body_walking_through_a_zone_enters_stays_and_exits_once()
    {
        var (zone, events) = Zone(new Vector3(5f, 1f, 0f), new Vector3(2f, 2f, 2f));
        var (body, capsule) = PhysicsScene.Capsule(new Vector3(0f, 0f, 0f));
        // This second Recorder sits on the moving body, so both sides of the pair can be compared.
        var own = body.SceneObject.AddComponent<Recorder>();

        // 2 m/s along +X: the capsule (radius 0.3) overlaps the zone (x 4..6) while its centre is in 3.7..6.3.
        for (int i = 0; i < 250; i++)
        {
            // Setting the velocity again before each step keeps the walk at 2 m/s whatever the
            // last step did to it; 250 steps of 0.04 m make 10 m, well past the zone.
            body.Velocity = new Vector3(2f, 0f, 0f);
            EngineLoop.Step(Step);
            // Sampling after the step gives the position the body had reached when the callback
            // came.
            events.Sample(body.Transform.Position.X);
        }

        Assert.Equal(new[] { "enter Soldier", "exit Soldier" }, events.Changes);
        // The first multiple of 0.04 past 3.7 is 3.72, and the first past 6.3 is 6.32; the ranges
        // leave a step or so of slack.
        Assert.InRange(events.EnteredAt, 3.65f, 3.8f);
        Assert.InRange(events.ExitedAt, 6.25f, 6.4f);
        // The overlap is 2.6 m long, and 2.6 / 0.04 is 65 steps.
        Assert.InRange(events.Stays, 60, 70);
        // The body's own object hears the other side of the same pair.
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, own.Changes);
        Assert.NotNull(zone);
        Assert.NotNull(capsule);
    }

    [Fact]
    public void Kinematic_bodies_alone_move_where_they_are_put_and_meet_zones()
    {
        // Nothing dynamic in the world (a server's soldiers): the step has no contact to solve, yet moves arrive.
        var (_, events) = Zone(new Vector3(5f, 1f, 0f), new Vector3(2f, 2f, 2f));
        var (body, _) = PhysicsScene.Capsule(new Vector3(0f, 0f, 0f));
        // A kinematic body goes where MovePosition and MoveRotation put it, at the next step.
        body.IsKinematic = true;
        var ghost = new SceneObject("Ghost") { Layer = 9 };
        ghost.Transform.SetParent(body.Transform, false);
        ghost.Transform.LocalPosition = new Vector3(0f, 1f, 1f);
        ghost.AddComponent<SphereCollider>().Radius = 0.2f;
        // With layer 9 ignored against all 32 layers, the ghost sets off no trigger, yet queries
        // with the mask 1 << 9 still find it.
        for (int layer = 0; layer < 32; layer++)
            P.IgnoreLayerCollision(layer, 9);
        Steps(2);
        Assert.Empty(events.Changes);

        body.MovePosition(new Vector3(5f, 0f, 0f));
        // A quarter turn about +Y carries local +Z to +X, so the ghost at local (0, 1, 1) ends at
        // (6, 1, 0).
        body.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        Steps(1);
        QueryTests.AssertNear(new Vector3(5f, 0f, 0f), body.Transform.Position);
        Assert.Equal(new[] { "enter Soldier" }, events.Changes);
        // The child on a layer that collides with nothing is found where the turned body carried it.
        Assert.True(P.Raycast(new Vector3(6f, 1f, -5f), Vector3.UnitZ, out RaycastHit hit, 10f, 1 << 9));
        Assert.Equal("Ghost", hit.Collider!.Name);
        // This ray passes through (0, 1, 1), where the ghost was before the move, and must find
        // nothing there.
        Assert.False(P.Raycast(new Vector3(0f, 1f, 5f), -Vector3.UnitZ, 10f, 1 << 9));
        // A swing within its wide box in the tree: the shape itself still decides where it is met.
        ghost.Transform.LocalPosition = new Vector3(0f, 1f, 1.3f);
        // The ghost's centre is now at x 6.3 and its radius is 0.2, so it spans 6.1 to 6.5 and a
        // ray at x 6 misses. No step runs in between: queries must see the moved child at once.
        Assert.False(P.Raycast(new Vector3(6f, 1f, -5f), Vector3.UnitZ, 10f, 1 << 9));
        Assert.True(P.Raycast(new Vector3(6.3f, 1f, -5f), Vector3.UnitZ, 10f, 1 << 9));
        Assert.True(P.CheckSphere(new Vector3(6.3f, 1f, 0f), 0.05f, 1 << 9));
        // The probe reaches only to x 6.05, short of the sphere's edge at 6.1.
        Assert.False(P.CheckSphere(new Vector3(6f, 1f, 0f), 0.05f, 1 << 9));

        body.MovePosition(new Vector3(20f, 0f, 0f));
        Steps(1);
        Assert.Equal(new[] { "enter Soldier", "exit Soldier" }, events.Changes);
    }

    [Fact]
    public void A_teleported_object_enters_and_leaves_at_the_next_step()
    {
        var (_, events) = Zone(new Vector3(0f, 0f, 0f), new Vector3(4f, 4f, 4f));
        var (body, _) = PhysicsScene.Capsule(new Vector3(20f, 0f, 0f));
        Steps(2);
        Assert.Empty(events.Changes);

        // The capsule jumps from x 20 into the zone without sweeping through the space between.
        body.Position = new Vector3(0f, -1f, 0f);
        Steps(1);
        Assert.Equal(new[] { "enter Soldier" }, events.Changes);

        // This time the Transform is written instead of the body; the step must pick up that route
        // too.
        body.Transform.Position = new Vector3(-20f, 0f, 0f);
        Steps(1);
        Assert.Equal(new[] { "enter Soldier", "exit Soldier" }, events.Changes);
    }

    [Fact]
    public void Disabling_or_destroying_either_side_reports_an_exit()
    {
        var (zone, events) = Zone(new Vector3(0f, 0f, 0f), new Vector3(4f, 4f, 4f));
        var (first, firstCapsule) = PhysicsScene.Capsule(new Vector3(0f, -1f, 0f), "First");
        // The two capsules stand about 1.12 m apart, more than their two radii of 0.3, so they
        // don't push each other.
        var (second, _) = PhysicsScene.Capsule(new Vector3(0.5f, -1f, 1f), "Second");
        Steps(1);
        // Sorting keeps the test from depending on which of two enters in the same step comes
        // first.
        Assert.Equal(new[] { "enter First", "enter Second" }, events.Changes.Order());

        firstCapsule.Enabled = false;
        EngineObject.Destroy(second.SceneObject);
        Steps(2);

        // Skip(2) passes over the two enters already checked.
        Assert.Equal(new[] { "exit First", "exit Second" }, events.Changes.Skip(2).Order());
        events.Changes.Clear();
        firstCapsule.Enabled = true;
        Steps(1);
        Assert.Equal(new[] { "enter First" }, events.Changes);
        // Only the zone's collider is disabled, so the Recorder beside it can still hear the exit.
        zone.Enabled = false;
        Steps(1);
        Assert.Equal(new[] { "enter First", "exit First" }, events.Changes);
        Assert.NotNull(first);
    }

    [Fact]
    public void Static_colliders_and_ignored_layers_set_off_no_trigger()
    {
        var (_, events) = Zone(new Vector3(0f, 0f, 0f), new Vector3(4f, 4f, 4f));
        PhysicsScene.Box(Vector3.Zero, Vector3.One, "Static crate");
        var (body, _) = PhysicsScene.Capsule(new Vector3(0f, -1f, 0f));
        body.SceneObject.Layer = 9;
        Ostrelan.Platform.Physics.IgnoreLayerCollision(0, 9);

        Steps(3);
        Assert.Empty(events.Changes);

        // The body has been inside all along, so lifting the ignore must report an enter without
        // any movement.
        Ostrelan.Platform.Physics.IgnoreLayerCollision(0, 9, false);
        Steps(1);
        Assert.Equal(new[] { "enter Soldier" }, events.Changes);
    }

    [Fact]
    public void A_trigger_on_a_body_follows_it_and_ignores_its_own_colliders()
    {
        var (body, _) = PhysicsScene.Capsule(new Vector3(0f, 0f, 0f));
        var sensor = new SceneObject("Sensor");
        sensor.Transform.SetParent(body.Transform, worldPositionStays: false);
        var sphere = sensor.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        // The sphere surrounds part of the body's own capsule, an overlap that must stay silent.
        sphere.Radius = 1f;
        var events = sensor.AddComponent<Recorder>();
        var crate = PhysicsScene.Box(new Vector3(5f, 0.5f, 0f), Vector3.One, "Crate");

        Steps(2);
        Assert.Empty(events.Changes);
        Assert.Same(body, sphere.AttachedRigidbody);

        // From x 4 the sphere reaches x 5, inside the crate (4.5 to 5.5), while the capsule ends
        // at 4.3 and touches nothing.
        body.Position = new Vector3(4f, 0f, 0f);
        Steps(1);
        Assert.Equal(new[] { "enter Crate" }, events.Changes);
        Assert.NotNull(crate);
    }

    private sealed class Recorder : Behaviour, ITriggerListener
    {
        public readonly List<string> Changes = new();
        public int Stays;
        /// <summary>
        /// NaN means not reached yet, and it also fails the range checks if the event never came.
        /// </summary>
        public float EnteredAt = float.NaN;
        public float ExitedAt = float.NaN;
        private bool _entered;
        private bool _exited;

        /// <summary>
        /// The callbacks are given no position, so they only set a flag, and the first Sample after
        /// it stores x. Later samples leave the stored value alone.
        /// </summary>
        public void Sample(float x)
        {
            if (_entered && float.IsNaN(EnteredAt))
                EnteredAt = x;
            if (_exited && float.IsNaN(ExitedAt))
                ExitedAt = x;
        }

        public void OnTriggerEnter(Collider other)
        {
            Changes.Add("enter " + other.Name);
            _entered = true;
        }

        public void OnTriggerStay(Collider other) => Stays++;

        public void OnTriggerExit(Collider other)
        {
            Changes.Add("exit " + other.Name);
            _exited = true;
        }
    }
}
