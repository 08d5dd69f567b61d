using System.Numerics;

namespace Ostrelan.Game.Tests.Combat;

/// <summary>How far a reported shot lies from what a view past the soldier's shoulder lets him aim at.</summary>
public sealed class ShotGeometryTests
{
    private static readonly Vector3 Head = new(0f, 1.6f, 0f);
    private static readonly Vector3 Pivot = Head + new Vector3(0f, 0.3f, 0f);

    [Theory]
    // the point the shot leaves the head for (x right, z ahead) → within 1° of the shoulder line
    [InlineData(0.6f, 5f, true)] // on the line, 5 m out
    [InlineData(0.6f, 50f, true)]
    [InlineData(0.3f, 5f, true)] // a wall took half the offset
    [InlineData(0.6f, 0.5f, false)] // point-blank beside him: too far sideways to tell from a forged shot
    [InlineData(5f, 1f, false)] // square to his right
    public void A_shot_along_the_shoulder_line_is_within_reach_and_one_sideways_is_not(float x, float z, bool near)
    {
        Vector3 direction = new Vector3(x, Pivot.Y, z) - Head;
        float angle = ShotGeometry.AngleToShoulderLine(Head, direction, Pivot, Vector3.UnitZ, 0.6f, 2f);
        Assert.True(near ? angle < 3.5f : angle > 10f, $"{angle:0.0} degrees");
    }

    [Fact]
    public void Without_the_shoulder_line_an_honest_shot_past_the_shoulder_at_five_metres_falls_outside_the_tolerance()
    {
        Vector3 direction = new Vector3(0.6f, Pivot.Y, 5f) - Head;
        Assert.True(ShotGeometry.AngleToAimRay(Head, direction, Pivot, Vector3.UnitZ) > 5f);
    }
}
