/*
 * Checks the inverse kinematics that adjust limbs: the two-bone solver by itself, the LimbIK
 * component that applies it to a target, and the FootGrounder that places feet on physics ground.
 * The tests build small bone chains and collision boxes in code, run a solve and compare world
 * positions. Results depend on the pose a solve starts from, so lengths and start positions are
 * measured first, and the grounder test restores its figure between two solves.
 */
using System.Numerics;
using Ostrelan.Platform.Animation;
using static Ostrelan.Platform.Tests.Animation.AnimTestKit;

namespace Ostrelan.Platform.Tests.Animation;

public sealed class InverseKinematicsTests : EngineTest
{
    /// <summary>A left arm: shoulder at (0, 1.5, 0), upper arm and forearm 0.3 m each, hanging down with a slight bend.</summary>
    private static (Transform Upper, Transform Lower, Transform Hand) Arm()
    {
        // The body stays at the origin, so local offsets from it are world positions. The elbow's
        // 0.02 forward offset keeps the chain from being straight, which gives the limb a side to
        // bend to.
        var root = new SceneObject("Body").Transform;
        var upper = Child(root, "LeftUpperArm", new Vector3(0, 1.5f, 0));
        var lower = Child(upper, "LeftLowerArm", new Vector3(0, -0.3f, 0.02f));
        var hand = Child(lower, "LeftHand", new Vector3(0, -0.3f, -0.02f));
        return (upper, lower, hand);
    }

    /// <summary>
    /// Each target lies within the arm's reach of about 0.601 from the shoulder; the farthest, the
    /// last row, is about 0.51 away.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1.5f, 0.3f)]
    [InlineData(0f, 1.2f, 0.35f)]
    [InlineData(-0.2f, 1.7f, 0.2f)]
    [InlineData(0.1f, 1.0f, 0.05f)]
    public void The_hand_reaches_a_reachable_target_and_the_limb_keeps_its_lengths(float x, float y, float z)
    {
        var (upper, lower, hand) = Arm();
        var target = new Vector3(x, y, z);
        // Measured before solving, because the solver may only turn the bones: a change in either
        // length would mean it had stretched the arm.
        float upperLength = Vector3.Distance(upper.Position, lower.Position), lowerLength = Vector3.Distance(lower.Position, hand.Position);
        // The point passed after the target lies one metre in front of the elbow, on the side of
        // its rest bend.
        TwoBoneIK.Solve(upper, lower, hand, target, lower.Position + new Vector3(0, 0, 1), 1f);
        Assert.True(Vector3.Distance(hand.Position, target) < 1e-3f, $"hand at {hand.Position}");
        Assert.Equal(upperLength, Vector3.Distance(upper.Position, lower.Position), 4);
        Assert.Equal(lowerLength, Vector3.Distance(lower.Position, hand.Position), 4);
    }

    [Fact]
    public void An_unreachable_target_straightens_the_arm_toward_it_and_stops_at_arms_length()
    {
        var (upper, lower, hand) = Arm();
        float reach = Vector3.Distance(upper.Position, lower.Position) + Vector3.Distance(lower.Position, hand.Position);
        var target = new Vector3(2f, 1.5f, 0f);
        TwoBoneIK.Solve(upper, lower, hand, target, lower.Position + Vector3.UnitZ, 1f);
        // The target is 2 m away at shoulder height, so the hand should stop about 0.601 along x.
        // Two decimals leave room for an arm that is not perfectly straight.
        Assert.Equal(reach, Vector3.Distance(upper.Position, hand.Position), 2);
        var direction = Vector3.Normalize(hand.Position - upper.Position);
        Assert.True(Vector3.Dot(direction, Vector3.UnitX) > 0.999f);
    }

    /// <summary>
    /// The limb is set up from the hand alone, and rotation matching is off so that only the
    /// position counts. The component's switch is tested through the animation system's step, the
    /// weight by calling Solve directly.
    /// </summary>
    [Fact]
    public void The_limb_solver_follows_its_weight_and_switch()
    {
        var (upper, lower, hand) = Arm();
        var start = hand.Position;
        var target = new SceneObject("Grip").Transform;
        target.Position = new Vector3(0.25f, 1.4f, 0.3f);
        var ik = upper.Root.SceneObject.AddComponent<LimbIK>();
        ik.SetLimb(hand);
        ik.Target = target;
        ik.MatchRotation = false;

        ik.Enabled = false;
        AnimationSystem.Ensure().Step(0f);
        Assert.Equal(start, hand.Position);

        // At half weight the hand must have moved closer without arriving. The full solve then
        // starts from that half-moved pose, not from rest, and must still reach the target.
        ik.Enabled = true;
        ik.Weight = 0.5f;
        ik.Solve();
        float half = Vector3.Distance(hand.Position, target.Position);
        Assert.True(half > 0.01f && half < Vector3.Distance(start, target.Position));

        ik.Weight = 1f;
        ik.Solve();
        Assert.True(Vector3.Distance(hand.Position, target.Position) < 1e-3f);
    }

    [Fact]
    public void Feet_stand_on_the_physics_ground_and_the_hips_sink_for_the_lower_foot()
    {
        // A figure standing at y = 0 whose right foot is over a 0.2 m step and whose left foot is over a 0.1 m dip.
        var body = new SceneObject("Figure");
        var hips = Child(body.Transform, "Hips", new Vector3(0, 0.9f, 0));
        var leftFoot = Leg(hips, "Left", -0.15f);
        var rightFoot = Leg(hips, "Right", 0.15f);
        Ground(new Vector3(-0.15f, -0.1f, 0f));
        Ground(new Vector3(0.15f, 0.2f, 0f));

        var animator = body.AddComponent<Animator>();
        var grounder = body.AddComponent<FootGrounder>();
        grounder.Setup(animator);
        // A layer mask with only bit 0 set; the ground boxes have to be on layer 0 to be found.
        grounder.GroundLayers = 1 << 0;
        grounder.Solve();

        // The feet start at 0.9 - 0.05 - 0.4 - 0.4 = 0.05, and that height above the ground is
        // kept. The hips drop by the 0.1 dip so the left leg can reach, and the right leg bends to
        // stand on the step.
        Assert.Equal(0.9f - 0.1f, hips.Position.Y, 2);
        Assert.Equal(-0.1f + 0.05f, leftFoot.Position.Y, 2);
        Assert.Equal(0.2f + 0.05f, rightFoot.Position.Y, 2);

        // With the right leg switched off only the dip counts: the right foot just goes down with the hips.
        hips.LocalPosition = new Vector3(0, 0.9f, 0);
        // The first solve turned the legs and lowered the hips, so both are put back before
        // solving again.
        ResetLeg(leftFoot);
        ResetLeg(rightFoot);
        grounder.Right.Enabled = false;
        grounder.Solve();
        Assert.Equal(0.8f, hips.Position.Y, 2);
        Assert.Equal(-0.05f, leftFoot.Position.Y, 2);
        Assert.Equal(hips.Position.Y - 0.85f, rightFoot.Position.Y, 2);
    }

    private static Transform Leg(Transform hips, string side, float x)
    {
        var upper = Child(hips, side + "UpperLeg", new Vector3(x, -0.05f, 0));
        var lower = Child(upper, side + "LowerLeg", new Vector3(0, -0.4f, 0.03f));
        return Child(lower, side + "Foot", new Vector3(0, -0.4f, -0.03f));
    }

    /// <summary>
    /// Walks up from the foot to the lower and upper leg. Restoring these two rotations is enough
    /// to bring the foot back, since its own rotation does not affect where it is.
    /// </summary>
    private static void ResetLeg(Transform foot)
    {
        foot.Parent!.Parent!.LocalRotation = Quaternion.Identity;
        foot.Parent.LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Takes the centre of the top face: the box is 1 m high, so its middle lies 0.5 below. At 0.2
    /// wide, the boxes at x = -0.15 and 0.15 do not overlap, and each foot has its own ground.
    /// </summary>
    private static void Ground(Vector3 top)
    {
        var box = new SceneObject("Ground");
        box.Transform.Position = top - new Vector3(0, 0.5f, 0);
        box.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1f, 1f);
    }
}
