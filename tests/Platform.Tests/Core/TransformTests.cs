using System.Numerics;

namespace Ostrelan.Platform.Tests.Core;

public sealed class TransformTests : EngineTest
{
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
        Near(new Vector3(0f, 2f, 6f), c.Position);
    }

    [Fact]
    public void Yaw_of_ninety_degrees_turns_forward_to_right()
    {
        var t = new SceneObject("a").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
    }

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
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
