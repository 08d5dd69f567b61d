/*
 * Checks how motions are mixed: the weights a blend tree gives its children, how override and
 * additive layers combine with the layer below, and how single curves interpolate. Weight tests
 * call ComputeWeights on a bare tree, with parameter values passed in directly. Layer tests pose a
 * small rig through an animator and compare bone transforms with results that can be worked out by
 * hand. Pos, Rot and Degrees build simple channels and read an angle back.
 */
using System.Numerics;
using Ostrelan.Platform.Animation;
using static Ostrelan.Platform.Tests.Animation.AnimTestKit;

namespace Ostrelan.Platform.Tests.Animation;

public sealed class BlendAndLayerTests : EngineTest
{
    /// <summary>
    /// Only weights are examined where this clip is used, so one motionless clip can stand for
    /// every child.
    /// </summary>
    private static readonly AnimationClip Dummy = Slide("dummy", "Hips", 0, 0);

    /// <summary>
    /// Weights come back in threshold order 0, 2, 8, not in the order given. Between two thresholds
    /// they follow the distance: x = 5 gives (5 - 2) / (8 - 2) = 0.5 for each neighbour. Values
    /// below 0 stay on the first child, and so does NaN, which must not spread into the weights.
    /// </summary>
    [Theory]
    [InlineData(-5f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(1f, 0.5f, 0.5f, 0f)]
    [InlineData(2f, 0f, 1f, 0f)]
    [InlineData(5f, 0f, 0.5f, 0.5f)]
    [InlineData(8f, 0f, 0f, 1f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    public void A_1D_tree_blends_the_two_children_around_the_parameter(float x, float w0, float w1, float w2)
    {
        // Given out of order: the tree sorts its children by threshold.
        var tree = new BlendTree("t", BlendTreeType.Simple1D, "X", null,
            [new ChildMotion(Dummy, 8f), new ChildMotion(Dummy, 0f), new ChildMotion(Dummy, 2f)]);
        Span<float> w = stackalloc float[3];
        tree.ComputeWeights(x, 0f, w);
        Assert.Equal(w0, w[0], 4);
        Assert.Equal(w1, w[1], 4);
        Assert.Equal(w2, w[2], 4);
    }

    // Idle at the centre and walks at four directions, as the soldier's movement tree.
    private static readonly Vector2[] Points = [Vector2.Zero, new(0, 1), new(0, -1), new(-1, 0), new(1, 0)];

    /// <summary>
    /// The index in each row refers to Points. The last row lies beyond the walk at (0, 1) and
    /// still gives that child the full weight.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(0f, 1f, 1)]
    [InlineData(0f, -1f, 2)]
    [InlineData(-1f, 0f, 3)]
    [InlineData(1f, 0f, 4)]
    [InlineData(0f, 3f, 1)]
    public void A_2D_tree_reproduces_each_child_at_its_own_point(float x, float y, int only)
    {
        var w = Weights2D(x, y);
        for (int i = 0; i < w.Length; i++)
            Assert.Equal(i == only ? 1f : 0f, w[i], 4);
    }

    [Fact]
    public void A_2D_tree_blends_neighbours_between_points()
    {
        var half = Weights2D(0f, 0.5f);
        Assert.Equal(0.5f, half[0], 3);
        Assert.Equal(0.5f, half[1], 3);

        // The point lies equally far from the walks at (0, 1) and (1, 0), so their weights must
        // match. The opposite walks, 2 and 3, must add nothing, and the total must stay 1 or the
        // pose would be scaled.
        var diagonal = Weights2D(0.7f, 0.7f);
        Assert.Equal(1f, diagonal.Sum(), 4);
        Assert.Equal(diagonal[1], diagonal[4], 4);
        Assert.True(diagonal[1] > 0.2f);
        Assert.Equal(0f, diagonal[2], 4);
        Assert.Equal(0f, diagonal[3], 4);
    }

    /// <summary>
    /// Returns the weights in the order of Points, which the tests index by. X and Y are only names
    /// here, since no animator looks them up.
    /// </summary>
    private static float[] Weights2D(float x, float y)
    {
        var tree = new BlendTree("t", BlendTreeType.FreeformCartesian2D, "X", "Y", Points.Select(p => new ChildMotion(Dummy, Position: p)));
        var w = new float[Points.Length];
        tree.ComputeWeights(x, y, w);
        return w;
    }

    /// <summary>
    /// X = 0.5 lies three quarters of the way from -1 to 1, so the right clip weighs 0.75 and the
    /// left 0.25. The hips land at 0.75 × 1 + 0.25 × -1 = 0.5.
    /// </summary>
    [Fact]
    public void A_tree_in_a_state_poses_by_its_parameters_and_lists_its_clips()
    {
        var left = Slide("left", "Hips", -1, -1);
        var right = Slide("right", "Hips", 1, 1);
        var tree = new BlendTree("t", BlendTreeType.Simple1D, "X", null, [new ChildMotion(left, -1f), new ChildMotion(right, 1f)]);
        var animator = Rig(Controller([new("X", AnimatorControllerParameterType.Float)], Layer("Base", Machine(new AnimatorState("S", tree)))),
            out var hips, out var spine, out _);
        animator.SetFloat("X", 0.5f);
        animator.Update(0.1f);
        Assert.Equal(0.5f, hips.LocalPosition.X, 4);
        // Bones the clips leave alone keep their rest pose.
        Assert.Equal(1f, spine.LocalPosition.Y, 4);

        var clips = new List<AnimatorClipInfo>();
        animator.GetCurrentAnimatorClipInfo(0, clips);
        Assert.Equal([("left", 0.25f), ("right", 0.75f)], clips.Select(c => (c.Clip.Name, MathF.Round(c.Weight, 3))));
    }

    /// <summary>
    /// The mask names the bone Arm, not its full path. The hips are outside it and keep the base
    /// value 2 although the upper clip moves them too; the arm goes half way from 2 to 10, which is
    /// 6.
    /// </summary>
    [Fact]
    public void A_masked_override_layer_replaces_only_its_bones_by_its_weight()
    {
        var baseClip = new AnimationClip("base", 1f, true,
            [Pos("Hips", 2f), Pos("Hips/Spine/Arm", 2f)]);
        var upper = new AnimationClip("upper", 1f, true, [Pos("Hips", 10f), Pos("Hips/Spine/Arm", 10f)]);
        var controller = Controller([],
            Layer("Base", Machine(new AnimatorState("B", baseClip))),
            Layer("Upper", Machine(new AnimatorState("U", upper)), weight: 0.5f, mask: new AvatarMask("arms", ["Arm"])));
        var animator = Rig(controller, out var hips, out _, out var arm);
        animator.Update(0.1f);
        Assert.Equal(2f, hips.LocalPosition.X, 4);
        Assert.Equal(6f, arm.LocalPosition.X, 4);

        animator.SetLayerWeight(1, 0f);
        animator.Update(0.1f);
        Assert.Equal(2f, arm.LocalPosition.X, 4);
        Assert.Equal(0f, animator.GetLayerWeight(1));
    }

    /// <summary>
    /// What is added is the difference from the clip's first key, scaled by the layer weight: 2 +
    /// (7 - 5) × 0.5 = 3 for the position and 30 + (30 - 10) × 0.5 = 40 degrees for the turn.
    /// </summary>
    [Fact]
    public void An_additive_layer_adds_its_motion_from_its_first_key()
    {
        var baseClip = new AnimationClip("base", 1f, true, [Pos("Hips", 2f), Rot("Hips/Spine", 30f, 30f)]);
        // Moves from x = 5 to x = 7 and turns from 10 to 30 degrees: adds up to 2 m and 20 degrees.
        var aim = new AnimationClip("aim", 1f, false,
        [
            new TransformChannel("Hips", TransformProperty.Position, AnimationInterpolation.Linear, [0f, 1f], [5, 0, 0, 7, 0, 0]),
            Rot("Hips/Spine", 10f, 30f),
        ]);
        var controller = Controller([],
            Layer("Base", Machine(new AnimatorState("B", baseClip))),
            Layer("Aim", Machine(new AnimatorState("A", aim) { Speed = 0f }), weight: 0.5f, mode: AnimatorLayerBlendingMode.Additive));
        var animator = Rig(controller, out var hips, out var spine, out _);
        // Starts the aim state at normalized time 1, its last key. With Speed 0 the update leaves
        // it there, and as the clip does not loop, the end does not wrap to the start.
        animator.Play("A", 1, 1f);
        animator.Update(0.1f);
        Assert.Equal(3f, hips.LocalPosition.X, 3);
        Assert.Equal(40f, Degrees(spine.LocalRotation), 1);
    }

    /// <summary>
    /// A single step key gives the same value at any time, so results do not depend on how far the
    /// clip has played.
    /// </summary>
    private static TransformChannel Pos(string path, float x) =>
        new(path, TransformProperty.Position, AnimationInterpolation.Step, [0f], [x, 0, 0]);

    private static TransformChannel Rot(string path, float from, float to)
    {
        var a = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, from * MathF.PI / 180f);
        var b = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, to * MathF.PI / 180f);
        return new TransformChannel(path, TransformProperty.Rotation, AnimationInterpolation.Linear, [0f, 1f], [a.X, a.Y, a.Z, a.W, b.X, b.Y, b.Z, b.W]);
    }

    /// <summary>
    /// Undoes Rot: for a turn about z, Z and W hold the sine and cosine of half the angle. With any
    /// other axis involved the result would not be the full rotation.
    /// </summary>
    private static float Degrees(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;

    /// <summary>
    /// Step holds the earlier key until the next, and a time past the last key holds its value, so
    /// 2 gives 10. The cubic row at 0.25 follows 3t² - 2t³ = 0.1875 - 0.03125 = 0.15625, times 10.
    /// Each cubic key takes three numbers with the value in the middle.
    /// </summary>
    [Theory]
    [InlineData(AnimationInterpolation.Step, 0.5f, 0f)]
    [InlineData(AnimationInterpolation.Linear, 0.5f, 5f)]
    [InlineData(AnimationInterpolation.Linear, 2f, 10f)]
    [InlineData(AnimationInterpolation.CubicSpline, 0.5f, 5f)]
    [InlineData(AnimationInterpolation.CubicSpline, 0.25f, 1.5625f)]
    public void Curves_interpolate_as_their_keys_say(AnimationInterpolation interpolation, float time, float expected)
    {
        // Cubic keys: flat tangents from 0 to 10 over one second (a smooth step).
        float[] values = interpolation == AnimationInterpolation.CubicSpline ? [0, 0, 0, 0, 10, 0] : [0, 10];
        var curve = new PropertyCurve("", AnimatedProperty.CanvasGroupAlpha, interpolation, [0f, 1f], values);
        Assert.Null(curve.Validate());
        Assert.Equal(expected, curve.Sample(time), 3);
    }
}
