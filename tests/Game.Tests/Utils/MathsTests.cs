/*
 * Checks the vector, cone, statistics, intersection and matrix helpers against results that can be
 * worked out by hand. The tests share no state; each passes literal inputs to the helpers and
 * compares the value, or the exception where the geometry has no answer.
 */
using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Utils;
using Ray = VeskCo.Utils.Ray;

namespace Ostrelan.Game.Tests.Utils;

public sealed class MathsTests
{
    [Fact]
    public void Top_view_distance_ignores_height()
    {
        Assert.Equal(0f, VectorUtils.DistanceFromTopView(new Vector3(1, 0, 2), new Vector3(1, 50, 2)));
        // The offsets 3 and 4 give 5; the height difference of 18 does not count.
        Assert.Equal(5f, VectorUtils.DistanceFromTopView(new Vector3(0, 9, 0), new Vector3(3, -9, 4)));
        Assert.Equal(25f, VectorUtils.SqrDistanceFromTopView(new Vector3(0, 9, 0), new Vector3(3, -9, 4)));
        // Only the distance across the ray counts, so 100 along it adds nothing.
        Assert.Equal(3f, VectorUtils.DistanceToLine(new Ray(Vector3.Zero, Vector3.UnitZ), new Vector3(0, 3, 100)));
    }

    /// <summary>
    /// Turning from x to z about up is negative, since the cross product of x and z points down.
    /// The last row stops just short of a half turn, where the sign must still hold.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, 0, 0, 0f)]
    [InlineData(1, 0, 0, 0, 0, 1, -90f)]
    [InlineData(0, 0, 1, 1, 0, 0, 90f)]
    [InlineData(1, 0, 0, -1, 0, 0.0001f, -179.99f)]
    public void Signed_angle_about_up(float x1, float y1, float z1, float x2, float y2, float z2, float expected) =>
        Assert.Equal(expected, VectorUtils.AngleSigned(new Vector3(x1, y1, z1), new Vector3(x2, y2, z2), Vector3.UnitY), 0.01f);

    /// <summary>
    /// The angle runs from the axis to the side of the cone. The point (5, 0, 10) is about 26.6
    /// degrees off the axis and fits in 30, while (10, 0, 10) is at 45 and does not. A zero angle
    /// still holds points exactly on the axis.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, true)]
    [InlineData(0f, 0.01f, 0f, 10f, false)]
    [InlineData(30f, 5f, 0f, 10f, true)]
    [InlineData(30f, 10f, 0f, 10f, false)]
    [InlineData(90f, 0f, 0f, -10f, false)]
    public void Cone_holds_points_within_its_half_angle(float angle, float x, float y, float z, bool expected) =>
        Assert.Equal(expected, IsPointIn.Cone(Vector3.Zero, Vector3.UnitZ, angle, new Vector3(x, y, z)));

    [Fact]
    public void Statistics_of_an_empty_list_are_an_error() =>
        Assert.Throws<ArgumentException>(() => Statistic.Max(Array.Empty<float>()));

    [Theory]
    [InlineData(-10f, 5f, 0f, 5f)]
    [InlineData(30f, 5f, 10f, 5f)]
    [InlineData(5f, -20f, 5f, 0f)]
    [InlineData(5f, 40f, 5f, 10f)]
    public void Rectangle_line_meets_the_edge_facing_the_point(float x, float y, float ex, float ey)
    {
        // The line runs from the point to the rectangle's centre, here (5, 5), and the result is
        // where it crosses the border.
        var p = Intersections.RectangleLine(x, y, 0f, 0f, 10f, 10f, check: true);
        Assert.Equal(ex, p.X, 0.0001f);
        Assert.Equal(ey, p.Y, 0.0001f);
    }

    [Fact]
    public void Rectangle_line_refuses_inside_points_and_exact_corners()
    {
        var inside = Assert.Throws<InvalidOperationException>(() => Intersections.RectangleLine(5f, 5f, 0f, 0f, 10f, 10f, check: true));
        Assert.Equal("Point (5, 5) cannot be inside the rectangle.", inside.Message);
        // The line from (-5, -5) to the centre passes exactly through the corner (0, 0), which
        // counts as a hit on neither edge.
        var corner = Assert.Throws<InvalidOperationException>(() => Intersections.RectangleLine(-5f, -5f, 0f, 0f, 10f, 10f, check: true));
        Assert.Equal("Cannot find intersection for (-5, -5) inside rectangle.", corner.Message);
    }

    [Fact]
    public void Line_intersection_and_parallel_lines()
    {
        // The lines y = x and y = 2 - x cross at (1, 1).
        var p = Intersections.LineIntersectionPoint(new Vector2(0, 0), new Vector2(2, 2), new Vector2(0, 2), new Vector2(2, 0));
        Assert.Equal(new Vector2(1, 1), p);
        var e = Assert.Throws<InvalidOperationException>(() =>
            Intersections.LineIntersectionPoint(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 1), new Vector2(1, 2)));
        Assert.Equal("Lines are parallel", e.Message);
    }

    [Fact]
    public void Matrix_product_transpose_and_division_by_zeros()
    {
        var a = new Matrix(2, 3);
        // Fills the rows with 1, 2, 3 and 4, 5, 6.
        for (int i = 0; i < 2; i++)
            for (int j = 0; j < 3; j++)
                a[i, j] = i * 3 + j + 1;
        var product = a * Matrix.Transpose(a);
        Assert.Equal((2, 2), (product.Height, product.Width));
        // Each entry is the product of two rows of a: 1+4+9 = 14, 4+10+18 = 32 and 16+25+36 = 77.
        Assert.Equal(new[] { 14f, 32f, 32f, 77f }, new[] { product[0, 0], product[0, 1], product[1, 0], product[1, 1] });

        // The divisor is a new matrix left at zeros; the quotient must be zero there, not
        // infinity.
        var quotient = a / new Matrix(2, 3);
        Assert.All(Enumerable.Range(0, 6), n => Assert.Equal(0f, quotient[n / 3, n % 3]));
        // Sums the column at index 2: 3 + 6.
        Assert.Equal(9f, Matrix.SumCl(a, 2));
        Assert.Equal(36f, Matrix.Hadamar(a, a)[1, 2]);
        Assert.Equal(-1f, Matrix.F(v => -v, a)[0, 0]);
    }
}
