/*
 * Pins down the angle arithmetic in Rotations with plain numbers and, for Euler angles, with a
 * quaternion composed separately through System.Numerics. Comparisons allow a small error where
 * floats are computed, but rounding to even is checked exactly.
 */
using System.Numerics;

namespace Ostrelan.Platform.Tests.Core;

/// <summary>The engine's angle conventions: z-x-y Euler order, angles read in 0..360, shortest turns, ties to even.</summary>
public sealed class AngleConventionTests
{
    /// <summary>
    /// From 350 to 10 the raw difference is -340, and adding 360 gives 20. An exact half turn comes
    /// out as +180 in both directions, so -180 is not a result.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(-720f, 45f, 45f)]
    [InlineData(90f, 450f, 0f)]
    public void The_shortest_turn_between_two_headings_never_exceeds_half_a_circle(float from, float to, float expected)
    {
        Assert.Equal(expected, Rotations.DeltaAngle(from, to), 0.001f);
    }

    /// <summary>
    /// The tiny negative case matters because -0.000001 + 360 rounds to 360 in a float, which lies
    /// outside the range and has to become 0. NaN also reads as 0.
    /// </summary>
    [Theory]
    [InlineData(361f, 1f)]
    [InlineData(-90f, 270f)]
    [InlineData(360f, 0f)]
    [InlineData(-0.000001f, 0f)]
    [InlineData(725.5f, 5.5f)]
    [InlineData(float.NaN, 0f)]
    public void Headings_wrap_into_zero_to_360(float degrees, float expected)
    {
        float wrapped = Rotations.WrapDegrees(degrees);
        Assert.InRange(wrapped, 0f, 359.9999f);
        Assert.Equal(expected, wrapped, 0.001f);
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(2.4f, 2f)]
    public void Exact_halves_round_to_the_even_neighbour(float value, float expected)
    {
        Assert.Equal(expected, Rotations.RoundHalfToEven(value));
    }

    [Fact]
    public void Angles_blend_the_short_way_round()
    {
        Assert.Equal(355f, Rotations.WrapDegrees(Rotations.LerpAngle(350f, 10f, 0.25f)), 0.001f);
        // The blend factor 2 is held to 1: the result is 370, not 390, and it is left unwrapped.
        Assert.Equal(10f, Rotations.LerpAngle(350f, 10f, 2f) - 360f, 0.001f);
    }

    [Fact]
    public void Euler_angles_turn_about_z_then_x_then_y_and_read_back_in_0_to_360()
    {
        Quaternion q = Rotations.Euler(-30f, 200f, 10f);
        // A quaternion product applies its right-hand factor first, so this turns about z, then x,
        // then y.
        Quaternion zxy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 200f * Rotations.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -30f * Rotations.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 10f * Rotations.Deg2Rad);
        // A quaternion and its negative are the same turn, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(q, zxy)) > 0.99999f);

        // The pitch of -30 comes back as 330.
        Vector3 back = Rotations.ToEuler(q);
        Assert.Equal(new Vector3(330f, 200f, 10f), back, new Tolerance(0.01f));
    }

    private sealed class Tolerance(float epsilon) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < epsilon;

        /// <summary>
        /// Constant, so that two vectors counted as equal cannot have different hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
