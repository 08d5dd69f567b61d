/*
 * Checks that world poses follow from local ones through any chain of parents, whatever was read
 * or moved in between. Positions are compared with Near, and whole matrices with SameWorld, which
 * sets the engine's result against a product that ChainMatrix works out from local values alone.
 * Several tests leave a transform unread on purpose between two moves, because reading a pose
 * affects which later changes still have to reach it. Version is compared before and after a
 * change to see whether the transform counts as moved.
 */
using System.Numerics;

namespace Ostrelan.Platform.Tests.Core;

public sealed class TransformTests : EngineTest
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the three axes together. A NaN in either
    /// vector fails the check, since no comparison with NaN is true.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_transform_not_read_since_a_move_above_it_still_follows_later_moves()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var c = new SceneObject("c").Transform;
        b.SetParent(a, worldPositionStays: false);
        c.SetParent(b, worldPositionStays: false);
        c.LocalPosition = new Vector3(1f, 0f, 0f);
        Near(new Vector3(1f, 0f, 0f), c.Position);
        // Taken right after a read, so that a later difference can only come from the moves that
        // follow.
        int read = c.Version;

        // b is read in between, c is not: the second move above reaches c through b.
        a.Position = new Vector3(0f, 0f, 5f);
        Near(new Vector3(0f, 0f, 5f), b.Position);
        a.Position = new Vector3(0f, 0f, 7f);
        b.LocalPosition = new Vector3(0f, 2f, 0f);
        Near(new Vector3(1f, 2f, 7f), c.Position);
        int seen = c.Version;
        Assert.NotEqual(read, seen);

        // Read now, so the next move above counts again for anyone who kept its version.
        a.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Assert.NotEqual(seen, c.Version);
        // The quarter turn about Y takes c's offset from a, (1, 2, 0), to (0, 2, -1). Adding a's
        // position (0, 0, 7) gives (0, 2, 6).
        Near(new Vector3(0f, 2f, 6f), c.Position);
    }

    // The world matrix as the product of every local scale, rotation and translation up the chain, worked out
    // here from the local values alone.
    private static Matrix4x4 ChainMatrix(Transform t)
    {
        // System.Numerics multiplies row vectors from the left, so the innermost transform comes
        // first and each parent's matrix goes on the right. Within one transform the order is
        // scale, rotation, translation.
        var m = Matrix4x4.Identity;
        for (var at = t; at is not null; at = at.Parent)
            m *= Matrix4x4.CreateScale(at.LocalScale) * Matrix4x4.CreateFromQuaternion(at.LocalRotation) * Matrix4x4.CreateTranslation(at.LocalPosition);
        return m;
    }

    /// <summary>
    /// Reading the matrix and position here also brings t up to date, so a step that needs an
    /// unread transform must not call this on it first.
    /// </summary>
    private static void SameWorld(Transform t)
    {
        var expected = ChainMatrix(t);
        var actual = t.LocalToWorldMatrix;
        for (int r = 0; r < 4; r++)
        for (int c = 0; c < 4; c++)
            Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"{t.Name} [{r},{c}]: expected {expected}, got {actual}");
        Near(expected.Translation, t.Position);
    }

    [Fact]
    public void World_poses_follow_moves_made_twice_unread_poses_set_at_once_and_re_parenting()
    {
        // root > a > b > c, and d beside them; scaled unevenly and turned, so the order of products shows.
        var root = new SceneObject("root").Transform;
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var c = new SceneObject("c").Transform;
        var d = new SceneObject("d").Transform;
        a.SetParent(root, worldPositionStays: false);
        b.SetParent(a, worldPositionStays: false);
        c.SetParent(b, worldPositionStays: false);
        root.LocalScale = new Vector3(1f, 2f, 3f);
        a.SetLocalPositionAndRotation(new Vector3(1f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f));
        b.LocalPosition = new Vector3(0f, 1f, 0.5f);
        b.LocalScale = new Vector3(0.5f, 1f, 2f);
        c.LocalPosition = new Vector3(0.2f, 0f, 1f);
        d.Position = new Vector3(-3f, 1f, 4f);
        d.LocalScale = new Vector3(2f, 1f, 1f);
        Transform[] all = [root, a, b, c, d];
        // Reads each world pose once, so the moves below start from transforms that are up to
        // date.
        foreach (var t in all)
            SameWorld(t);

        // Moved twice in a frame with nothing read between, then a pose below it set in one call.
        int cVersion = c.Version;
        root.Position = new Vector3(0f, 5f, 0f);
        root.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
        // SetLocalPose returns true when it changed something, and c, two levels below the moved
        // root, must show a new version.
        Assert.True(b.SetLocalPose(new Vector3(0f, 2f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f), new Vector3(1f, 3f, 1f)));
        Assert.NotEqual(cVersion, c.Version);
        foreach (var t in all)
            SameWorld(t);

        // The same pose again is no change at all, even given unnormalised.
        int bVersion = b.Version;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        // The doubled quaternion stands for the same rotation once normalised, so the call must
        // return false and leave the version alone. A plain comparison of components would report
        // a change.
        Assert.False(b.SetLocalPose(new Vector3(0f, 2f, 0f), new Quaternion(q.X * 2f, q.Y * 2f, q.Z * 2f, q.W * 2f), new Vector3(1f, 3f, 1f)));
        Assert.Equal(bVersion, b.Version);

        // Only c was read: a move of a then reaches b and c again.
        a.LocalPosition = new Vector3(2f, 0f, 0f);
        SameWorld(c);
        bVersion = b.Version;
        cVersion = c.Version;
        a.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.3f);
        Assert.NotEqual(bVersion, b.Version);
        Assert.NotEqual(cVersion, c.Version);
        foreach (var t in all)
            SameWorld(t);

        // A subtree moved under another parent, keeping its world pose and then its local one, then moved again.
        var before = b.Position;
        // Only b's position is compared with its old value, with a wider tolerance. Under unevenly
        // scaled and turned parents the full matrix can contain a shear that a local position,
        // rotation and scale cannot express.
        b.SetParent(d, worldPositionStays: true);
        Near(before, b.Position, 1e-3f);
        SameWorld(c);
        // With the local pose kept, b now follows root. Moving d afterwards must leave b and c
        // alone, while the new root scale must reach them.
        b.SetParent(root, worldPositionStays: false);
        d.SetPositionAndRotation(new Vector3(9f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f));
        root.LocalScale = new Vector3(2f, 1f, 0.5f);
        foreach (var t in all)
            SameWorld(t);
        Assert.Same(root, c.Root);
    }

    [Fact]
    public void Setting_position_and_rotation_together_lands_where_setting_them_one_by_one_does()
    {
        var parent = new SceneObject("p").Transform;
        parent.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f));
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var together = new SceneObject("together").Transform;
        var apart = new SceneObject("apart").Transform;
        together.SetParent(parent, worldPositionStays: false);
        apart.SetParent(parent, worldPositionStays: false);
        // The axis is normalised because CreateFromAxisAngle expects a unit vector.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 1f, 0f)), 1.3f);

        together.SetPositionAndRotation(new Vector3(-4f, 0f, 6f), rotation);
        // Setting the rotation second does not disturb the position, as a transform turns about
        // its own origin.
        apart.Position = new Vector3(-4f, 0f, 6f);
        apart.Rotation = rotation;

        Near(new Vector3(-4f, 0f, 6f), together.Position);
        Near(apart.LocalPosition, together.LocalPosition, 1e-5f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(apart.Rotation, together.Rotation)) > 1f - 1e-6f);
        SameWorld(together);
    }

    [Fact]
    public void Yaw_of_ninety_degrees_turns_forward_to_right()
    {
        var t = new SceneObject("a").Transform;
        // Angles are in degrees. Forward is +Z when unrotated, so a yaw of 90 takes it to +X and
        // takes right from +X to -Z.
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
    }

    /// <summary>
    /// Near compares raw numbers, so 350 must come back as 350 and not as -10. The case with 80
    /// comes close to the pole at 90, where yaw and roll are hard to tell apart.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 0, 0)]
    [InlineData(0, 270, 45)]
    [InlineData(80, 123, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var t = new SceneObject("a").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(x, y, z), t.EulerAngles, 1e-2f);
    }

    [Fact]
    public void Child_world_pose_follows_parent()
    {
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        child.SetParent(parent);
        child.LocalPosition = new Vector3(0, 0, 2);
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        // The parent's yaw turns the child's offset (0, 0, 2) into (2, 0, 0), which is added to
        // the parent's x of 5.
        Near(new Vector3(7, 0, 0), child.Position);
        Near(new Vector3(5, 0, 0), parent.InverseTransformPoint(parent.TransformPoint(new Vector3(5, 0, 0))) + Vector3.Zero);
    }

    [Fact]
    public void Reparenting_keeps_world_pose_unless_asked_not_to()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var a = new SceneObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        a.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), a.Position);
        // Keeping the world pose rewrites the local one: 1 - 10 = -9 on x. In the second half the
        // local pose is kept instead, so the world x becomes 10 + 1 = 11.
        Near(new Vector3(-9, 2, 3), a.LocalPosition);

        var b = new SceneObject("b").Transform;
        b.LocalPosition = new Vector3(1, 2, 3);
        b.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(11, 2, 3), b.Position);
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target()
    {
        var t = new SceneObject("a").Transform;
        t.Position = new Vector3(1, 1, 1);
        // The target differs only in z, five units behind, so the result is a half turn that
        // leaves up unchanged.
        t.LookAt(new Vector3(1, 1, -4));
        Near(-Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Sibling_index_orders_children()
    {
        var parent = new SceneObject("p").Transform;
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.SetParent(parent);
        b.SetParent(parent);
        // Putting b at index 0 pushes a, which was first, to index 1.
        b.SetSiblingIndex(0);
        Assert.Same(b, parent.GetChild(0));
        Assert.Equal(1, a.GetSiblingIndex());
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        // Accepting this would close a loop of parents, and a walk up the chain such as
        // ChainMatrix makes would never end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
