/*
 * Steps the engine at a fixed rate and checks where bodies end up and which contacts they report.
 * Drive puts a Motor on a body; in each fixed update the Motor writes its velocity to the body,
 * and in the collision callbacks it counts events and gathers contact points. A typical test
 * builds a scene, calls Drive, advances with Steps, and then reads the transform and the Motor's
 * counters. The body has to be on the object before its Motor, because the Motor looks it up in
 * Awake.
 */
using System.Numerics;
using Ostrelan.Platform;
using P = Ostrelan.Platform.Physics;

namespace Ostrelan.Platform.Tests.Physics;

/// <summary>
/// The soldier's capsule body the way a motor drives it: gravity off, rotation frozen, velocity set in every
/// fixed update, contacts read from the collision callbacks after each physics step (50 Hz).
/// </summary>
public sealed class RigidbodyTests : EngineTest
{
    /// <summary>
    /// Fifty steps make one second, so a free body at 1 m/s moves 1 m in Steps(50).
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// Adds a Motor to the body's object. Setting Velocity on the returned Motor later changes the
    /// speed from its next fixed update on.
    /// </summary>
    private static Motor Drive(Rigidbody body, Vector3 velocity)
    {
        var motor = body.SceneObject.AddComponent<Motor>();
        motor.Velocity = velocity;
        return motor;
    }

    private static void Steps(int n)
    {
        for (int i = 0; i < n; i++)
            EngineLoop.Step(Step);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Capsule_settles_on_the_floor_and_reports_ground_contacts(bool floorFirst)
    {
        // The order of creation decides which side Jitter2 takes as its first body; the notice must not care.
        var floor = floorFirst ? PhysicsScene.Floor() : null;
        var (body, capsule) = PhysicsScene.Capsule(new Vector3(0f, 0.3f, 0f));
        // Creates the floor after the capsule when it was not created before it.
        floor ??= PhysicsScene.Floor();
        var motor = Drive(body, new Vector3(0f, -2f, 0f));

        // The capsule covers 0.3 m at 2 m/s in about 8 steps and then presses on the floor for
        // some 42, so more than 30 stays are expected.
        Steps(50);

        Assert.InRange(body.Transform.Position.Y, -0.02f, 0.005f);
        Assert.Equal(0f, body.Transform.Position.X, 3);
        // Continued pressing must count as one contact that goes on, not as a series of new ones.
        Assert.Equal(1, motor.Entered);
        Assert.True(motor.Stays > 30);
        var last = motor.LastContacts;
        Assert.NotEmpty(last);
        Assert.All(last, c =>
        {
            Assert.Same(floor, c.OtherCollider);
            Assert.Same(capsule, c.ThisCollider);
            QueryTests.AssertNear(Vector3.UnitY, c.Normal, 0.01f);
            // Negative separation means overlap. A small positive gap still counts as a contact,
            // so the range reaches just above zero.
            Assert.InRange(c.Separation, -0.02f, 0.011f);
            Assert.InRange(c.Point.Y, -0.03f, 0.03f);
        });
        Assert.Same(floor.SceneObject, motor.LastOther);
    }

    [Fact]
    public void Contact_separation_measures_how_far_the_body_sank_in()
    {
        PhysicsScene.Floor();
        var (body, _) = PhysicsScene.Capsule(new Vector3(0f, 0f, 0f));
        var motor = Drive(body, Vector3.Zero);
        // With Y frozen the solver cannot lift the body out, so the depth set below is still there
        // when the contact is measured.
        body.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        Steps(5);

        body.Position = new Vector3(0f, -0.2f, 0f);
        Steps(1);

        // The smallest separation is the deepest point, and it should match the 0.2 m the body was
        // lowered by.
        float deepest = motor.LastContacts.Min(c => c.Separation);
        Assert.InRange(deepest, -0.22f, -0.17f);
        Assert.Equal(-0.2f, body.Transform.Position.Y, 3); // frozen vertically, not pushed out
    }

    [Fact]
    public void Capsule_slides_along_a_wall_it_walks_into()
    {
        PhysicsScene.Floor();
        // The wall is 1 m thick around x = 1.5, so its near face is at x = 1. The body stops with
        // its centre at about 0.7.
        var wall = PhysicsScene.Box(new Vector3(1.5f, 1.5f, 0f), new Vector3(1f, 3f, 40f), "Wall");
        var (body, _) = PhysicsScene.Capsule(new Vector3(0f, 0f, 0f));
        var motor = Drive(body, new Vector3(2f, 0f, 2f));

        Steps(50);
        var p = body.Transform.Position;
        Assert.InRange(p.X, 0.68f, 0.715f);
        // Pressed against a wall with friction, the slide loses speed.
        Assert.InRange(p.Z, 1.2f, 1.9f);

        // Changed while the two are touching, so the new friction has to apply to the existing
        // contact. With none left, 2 m/s for one second gives a slide of about 2 m.
        wall.Friction = 0f;
        Steps(50);
        float slid = body.Transform.Position.Z - p.Z;
        Assert.InRange(slid, 1.9f, 2.02f);
        Assert.InRange(body.Transform.Position.X, 0.68f, 0.715f);
        // The list also holds floor contacts, so the wall's is picked by its collider. Its normal
        // points from the wall towards the body.
        var wallContact = motor.LastContacts.First(c => c.OtherCollider == wall);
        QueryTests.AssertNear(-Vector3.UnitX, wallContact.Normal, 0.02f);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.1f, true)]
    public void A_step_higher_than_the_capsule_radius_stops_it(float stepHeight, bool getsOnTop)
    {
        PhysicsScene.Floor();
        // Centred at half its height, the step stands on the floor. Its near edge is at x = 2 - 1
        // = 1.
        PhysicsScene.Box(new Vector3(2f, stepHeight / 2f, 0f), new Vector3(2f, stepHeight, 4f), "Step");
        var (body, _) = PhysicsScene.Capsule(new Vector3(0f, 0f, 0f));
        // Grounded, a motor moves the body horizontally; the contacts decide whether it rides up the edge.
        var motor = Drive(body, new Vector3(1.5f, 0f, 0f));

        // 1.5 seconds at 1.5 m/s would be 2.25 m without an obstacle, enough to pass the edge at x
        // = 1 clearly.
        Steps(75);

        var p = body.Transform.Position;
        if (getsOnTop)
        {
            Assert.True(p.X > 1.2f, $"climbed onto the low step, at {p}");
            Assert.InRange(p.Y, stepHeight - 0.02f, stepHeight + 0.05f);
        }
        else
        {
            Assert.InRange(p.X, 0.65f, 0.715f);
            Assert.InRange(p.Y, -0.02f, 0.005f);
            // A normal close to -X shows that the step's side is what holds the body, not its
            // upper edge.
            Assert.Contains(motor.LastContacts, c => MathF.Abs(c.Normal.X + 1f) < 0.05f);
        }
    }

    [Fact]
    public void Two_capsules_push_each_other_without_passing_through()
    {
        PhysicsScene.Floor();
        var (a, capsuleA) = PhysicsScene.Capsule(new Vector3(0f, 0f, 0f), "A");
        var (b, capsuleB) = PhysicsScene.Capsule(new Vector3(1.2f, 0f, 0f), "B");
        var motorA = Drive(a, new Vector3(1f, -1f, 0f));
        // This motor sets its sideways speed back to zero in each fixed update, so B moves along X
        // only as far as A pushes it.
        var motorB = Drive(b, new Vector3(0f, -1f, 0f));

        Steps(100);

        float gap = b.Transform.Position.X - a.Transform.Position.X;
        // The centres stay about 0.6 m apart, the width of one capsule, so neither has sunk into
        // the other.
        Assert.InRange(gap, 0.57f, 0.62f);
        Assert.True(b.Transform.Position.X > 1.3f, "the pushed capsule gave way");
        var ofA = motorA.LastContacts.First(c => c.OtherCollider == capsuleB);
        var ofB = motorB.LastContacts.First(c => c.OtherCollider == capsuleA);
        QueryTests.AssertNear(-Vector3.UnitX, ofA.Normal, 0.05f);
        QueryTests.AssertNear(Vector3.UnitX, ofB.Normal, 0.05f);
        // Both sides describe one contact: the normals are opposite, but the depth is the same for
        // both.
        Assert.Equal(ofA.Separation, ofB.Separation, 4);
    }

    [Fact]
    public void Walking_and_turning_on_the_ground_without_pressing_on_it_keeps_the_ground_contact()
    {
        var floor = PhysicsScene.Floor();
        var (body, _) = PhysicsScene.Capsule(new Vector3(0f, 0f, 0f));
        var motor = Drive(body, new Vector3(1f, 0f, 0f));
        // The velocity has no downward part in this test, so nothing but the contact margin keeps
        // the ground contact alive while the body walks and turns.
        motor.TurnPerStep = 0.05f;

        Steps(50);

        Assert.Equal(1, motor.Entered);
        Assert.Equal(0, motor.Exited);
        // Of the 50 steps the first gives the enter, leaving 49 stays. The limit lets one be
        // missing.
        Assert.True(motor.Stays >= 48);
        Assert.Contains(motor.LastContacts, c => c.OtherCollider == floor && c.Normal.Y > 0.99f);
        Assert.InRange(body.Transform.Position.Y, -0.02f, 0.005f);
    }

    [Fact]
    public void Contacts_of_a_child_collider_reach_the_child_and_the_body_object()
    {
        var floor = PhysicsScene.Floor();
        var root = new SceneObject("Soldier");
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var feet = new SceneObject("Feet");
        feet.Transform.SetParent(root.Transform, worldPositionStays: false);
        // The sphere's centre is one radius above the root, so its lowest point is at the root's
        // origin and the root comes to rest at y = 0.
        feet.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        var sphere = feet.AddComponent<SphereCollider>();
        sphere.Radius = 0.25f;
        var atRoot = Drive(body, new Vector3(0f, -1f, 0f));
        // There is no body on this object, so this Motor drives nothing and just records the
        // callbacks.
        var atFeet = feet.AddComponent<Motor>();

        Steps(20);

        Assert.True(atRoot.Stays > 0 && atFeet.Stays == atRoot.Stays, $"root {atRoot.Stays}, feet {atFeet.Stays}");
        // The root is told which of its colliders touched: the child's sphere, although the
        // callback came to the root.
        Assert.All(atRoot.LastContacts, c => Assert.Same(sphere, c.ThisCollider));
        Assert.Same(floor.SceneObject, atRoot.LastOther);
        Assert.InRange(root.Transform.Position.Y, -0.02f, 0.005f);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Leaving_the_ground_raises_one_exit_and_stops_the_stays()
    {
        var floor = PhysicsScene.Floor();
        var (body, _) = PhysicsScene.Capsule(new Vector3(0f, 0f, 0f));
        var motor = Drive(body, new Vector3(0f, -1f, 0f));
        Steps(10);

        // With a zero velocity and no gravity the body stays at 2 m after the move and cannot land
        // again.
        motor.Velocity = Vector3.Zero;
        body.Position = new Vector3(0f, 2f, 0f);
        Steps(1);
        // Taken after the step that delivers the exit, so the comparison below shows that no stay
        // follows it.
        int stays = motor.Stays;
        Steps(5);

        Assert.Equal(1, motor.Exited);
        Assert.Same(floor.SceneObject, motor.LastExit);
        Assert.Equal(stays, motor.Stays);
    }

    [Fact]
    public void Disabling_the_ground_collider_ends_the_contact()
    {
        var floor = PhysicsScene.Floor();
        var (body, _) = PhysicsScene.Capsule(new Vector3(0f, 0f, 0f));
        var motor = Drive(body, new Vector3(0f, -1f, 0f));
        Steps(10);

        floor.Enabled = false;
        // Two steps at 1 m/s lower the body by up to 4 cm, enough to pass the 1 cm limit below.
        Steps(2);

        Assert.Equal(1, motor.Exited);
        Assert.True(body.Transform.Position.Y < -0.01f, "falls once the floor is gone");
    }

    [Fact]
    public void Kinematic_body_holds_still_until_released()
    {
        PhysicsScene.Floor();
        var (body, _) = PhysicsScene.Capsule(new Vector3(0f, 1f, 0f));
        body.IsKinematic = true;
        // The motor keeps writing this velocity while the body is kinematic. It must neither move
        // the body nor be read back from it.
        Drive(body, new Vector3(3f, -1f, 0f));

        Steps(25);
        QueryTests.AssertNear(new Vector3(0f, 1f, 0f), body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);

        // The move is carried out by the next step, so the position is checked after Steps(1).
        body.MovePosition(new Vector3(0f, 1f, 2f));
        Steps(1);
        QueryTests.AssertNear(new Vector3(0f, 1f, 2f), body.Transform.Position);

        body.IsKinematic = false;
        // Falling 1 m at 1 m/s takes 50 of the 60 steps, and the rest let the body settle on the
        // floor.
        Steps(60);
        Assert.True(body.Transform.Position.X > 1f);
        Assert.InRange(body.Transform.Position.Y, -0.02f, 0.01f);

        // A body made kinematic on the ground (a dead soldier) stops touching static geometry.
        var motor = body.SceneObject.GetComponent<Motor>()!;
        body.IsKinematic = true;
        // Gives the exit time to arrive before the stays are noted.
        Steps(2);
        int stays = motor.Stays;
        Steps(10);
        Assert.Equal(stays, motor.Stays);
        Assert.Equal(1, motor.Exited);
    }

    [Fact]
    public void Constraints_keep_frozen_axes_still()
    {
        var (body, _) = PhysicsScene.Capsule(new Vector3(0f, 1f, 0f));
        body.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        Drive(body, new Vector3(1f, -5f, 0f));
        // The spin is set directly on the body, and the frozen rotation must still hold it at
        // exactly the identity.
        body.AngularVelocity = new Vector3(0f, 3f, 0f);

        Steps(50);

        Assert.Equal(1f, body.Transform.Position.Y, 4);
        // The X axis is not frozen and must move freely: 1 m/s for one second.
        Assert.Equal(1f, body.Transform.Position.X, 2);
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);
    }

    [Fact]
    public void Teleport_and_rotation_apply_at_once_to_transform_and_queries()
    {
        var (body, capsule) = PhysicsScene.Capsule(new Vector3(0f, 0f, 0f));
        Steps(1);

        body.Position = new Vector3(10f, 0f, 0f);
        // Checked before any step: setting Position reaches the transform and the queries straight
        // away, while MoveRotation below is checked after a step.
        Assert.Equal(new Vector3(10f, 0f, 0f), body.Transform.Position);
        Assert.True(P.Raycast(new Vector3(10f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(capsule, hit.Collider);

        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        body.MoveRotation(yaw);
        Steps(1);
        // The dot product of two unit quaternions is 1 when they are the same rotation, so this
        // allows a very small angle between them.
        Assert.True(Quaternion.Dot(yaw, body.Transform.Rotation) > 0.9999f, "rotation is set despite frozen rotation");

        body.Transform.Position = new Vector3(-4f, 0f, 0f);
        Assert.True(P.Raycast(new Vector3(-4f, 5f, 0f), -Vector3.UnitY, out hit));
        Assert.Same(capsule, hit.Collider);
        // Queries see a change made through the transform at once. The body's own position is
        // compared after this step.
        Steps(1);
        Assert.Equal(-4f, body.Position.X, 4);
    }

    [Fact]
    public void Continuous_collision_keeps_a_fast_capsule_from_tunnelling_through_a_thin_wall()
    {
        var wall = PhysicsScene.Box(new Vector3(0f, 1f, 5f), new Vector3(10f, 4f, 0.05f), "Thin wall");
        var (body, _) = PhysicsScene.Capsule(new Vector3(0f, 0f, 0f));
        body.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        // 120 m/s is 2.4 m per step, many times the wall's thickness of 5 cm, so checking end
        // positions alone could miss the wall.
        var motor = Drive(body, new Vector3(0f, 0f, 120f));

        // Collected for the failure messages, to show in which step the body went wrong.
        var trace = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            Steps(1);
            trace.Add($"ccd {body.Transform.Position} {body.Velocity}");

        }

        Assert.True(body.Transform.Position.Z < 5f, string.Join("\n", trace) + $"stopped in front of the wall, at {body.Transform.Position}");
        Assert.True(motor.Entered >= 1, string.Join("\n", trace));
        Assert.NotNull(wall);
    }

    [Fact]
    public void Callbacks_reach_only_enabled_behaviours_and_a_throwing_one_does_not_stop_the_others()
    {
        PhysicsScene.Floor();
        var (body, _) = PhysicsScene.Capsule(new Vector3(0f, 0f, 0f));
        // Added before the Motor, on the same object. The Motor must still get its stays although
        // this one throws from the same callback.
        body.SceneObject.AddComponent<Thrower>();
        var motor = Drive(body, new Vector3(0f, -1f, 0f));
        var quiet = body.SceneObject.AddComponent<Motor>();
        // Disabled before the first step, so neither an enter nor a stay may reach it.
        quiet.Enabled = false;

        Steps(5);

        Assert.True(motor.Stays > 0);
        Assert.Equal(0, quiet.Stays + quiet.Entered);
        Assert.Contains(Errors, e => e.Contains("thrown on contact"));
    }

    /// <summary>
    /// Stands in for a game's movement code and records what physics reports. On an object with a
    /// body it does both jobs, otherwise it just listens.
    /// </summary>
    private sealed class Motor : Behaviour, ICollisionListener
    {
        // Null on an object without a body: then it only listens.
        private Rigidbody? _body;

        public Vector3 Velocity;
        /// <summary>
        /// Radians about Y per frame. Null leaves the heading alone.
        /// </summary>
        public float? TurnPerStep;
        public int Entered;
        public int Stays;
        public int Exited;
        /// <summary>
        /// The contacts of the latest step that raised an enter or a stay. They remain after an
        /// exit.
        /// </summary>
        public List<ContactPoint> LastContacts = new();
        public SceneObject? LastOther;
        public SceneObject? LastExit;

        protected internal override void Awake() => _body = GetComponent<Rigidbody>();

        /// <summary>
        /// Writes the velocity anew each step, which overrides whatever the last collision did to
        /// it. The heading is worked out from the frame count and not added up: 0.05 at frame 10 is
        /// 0.5 radians.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            if (_body is null)
                return;
            _body.Velocity = Velocity;
            // Motors set the heading as a physics move every step.
            if (TurnPerStep is { } turn)
                _body.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * Time.FrameCount));
        }

        public void OnCollisionEnter(Collision collision)
        {
            Entered++;
            Collect(collision);
        }

        public void OnCollisionStay(Collision collision)
        {
            Stays++;
            Collect(collision);
        }

        /// <summary>
        /// An exit carries no contact points, which is asserted here. Collect is not called, so
        /// LastContacts and LastOther keep the last touch.
        /// </summary>
        public void OnCollisionExit(Collision collision)
        {
            Exited++;
            LastExit = collision.Other;
            Assert.Equal(0, collision.ContactCount);
        }

        private void Collect(Collision collision)
        {
            // A new step starts a new list; several pairs of one step add up.
            if (_stamp != Time.FixedTime)
            {
                // A new list instead of clearing the old one, so a test that kept the earlier list
                // still has its contents.
                LastContacts = new List<ContactPoint>();
                _stamp = Time.FixedTime;
            }

            // Touching floor and wall in one step gives two callbacks with the same fixed time,
            // and both sets of points end up in the list.
            LastContacts.AddRange(collision.Contacts);
            LastOther = collision.Other;
        }

        /// <summary>
        /// The fixed time of the list now in LastContacts. It starts at -1, a time no step has, so
        /// the first callback begins a new list.
        /// </summary>
        private float _stamp = -1f;
    }

    /// <summary>
    /// Throws on a stay but not on an enter or exit, so the contact begins normally and the errors
    /// come while it lasts.
    /// </summary>
    private sealed class Thrower : Behaviour, ICollisionListener
    {
        public void OnCollisionEnter(Collision collision)
        {
        }

        public void OnCollisionStay(Collision collision) => throw new InvalidOperationException("thrown on contact");

        public void OnCollisionExit(Collision collision)
        {
        }
    }
}
