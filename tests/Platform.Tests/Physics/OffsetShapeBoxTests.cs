/*
 * Compares two ways of boxing a shape that is offset and turned on a body: ColliderOffsetShape's
 * own CalculateBoundingBox, and Jitter2's ShapeHelper, which finds the box from the support map.
 * Next and Turn supply random offsets and rotations, and Close allows for rounding.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Ostrelan.Platform;

namespace Ostrelan.Platform.Tests.Physics;

/// <summary>A shape placed on a body is boxed from its axes; the box must be the one its support map gives.</summary>
public sealed class OffsetShapeBoxTests : EngineTest
{
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void The_world_box_of_a_placed_shape_is_the_support_maps_box(string kind)
    {
        var owner = new SceneObject("Owner").AddComponent<BoxCollider>();
        RigidBodyShape inner = kind switch
        {
            "box" => new ColliderBoxShape(owner, new JVector(0.3f, 0.8f, 0.2f)),
            "sphere" => new ColliderSphereShape(owner, 0.15f),
            _ => new ColliderCapsuleShape(owner, 0.12f, 0.5f),
        };
        // A fixed seed makes the number in a failure message lead back to the same placement.
        var random = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            // Two independent turns: this one places the shape on the body, the other turns the
            // body in the world, so the box must combine both.
            var placement = Turn(random).ToMatrix();
            var shape = new ColliderOffsetShape(owner, inner, new JVector(Next(random), Next(random), Next(random)), placement);
            var orientation = Turn(random).ToJ();
            var position = new JVector(Next(random) * 40f, Next(random) * 5f, Next(random) * 40f);

            shape.CalculateBoundingBox(orientation, position, out JBoundingBox box);
            ShapeHelper.CalculateBoundingBox(shape, orientation, position, out JBoundingBox expected);

            Assert.True(Close(box.Min, expected.Min) && Close(box.Max, expected.Max),
                $"{kind} #{i}: {box.Min} .. {box.Max}, the support map's {expected.Min} .. {expected.Max}");
        }
    }

    /// <summary>
    /// Maps [0, 1) to -1 up to 1: 0.75 gives 0.5.
    /// </summary>
    private static float Next(Random random) => (float)(random.NextDouble() * 2 - 1);

    /// <summary>
    /// Scaled to length one, since only a unit quaternion is a pure rotation.
    /// </summary>
    private static Quaternion Turn(Random random) =>
        Quaternion.Normalize(new Quaternion(Next(random), Next(random), Next(random), Next(random)));

    /// <summary>
    /// Positions reach 40, where neighbouring floats lie about 0.000004 apart, so the two
    /// calculations may differ in the last digits.
    /// </summary>
    private static bool Close(JVector a, JVector b) => (a - b).Length() < 1e-4f;
}
