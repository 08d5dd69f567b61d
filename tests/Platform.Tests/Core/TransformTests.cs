using System.Numerics;

namespace Ostrelan.Platform.Tests.Core;

public sealed class TransformTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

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
