/*
 * Pins the arithmetic of the aiming circle to hand-worked numbers. One group of tests calls static
 * functions of AimDispersion for the state multiplier, the turn of the view and stress. The rest
 * share the _circle instance, whose base figures decide the largest radius, the smallest report
 * and the shrink. The shrink tests feed a radius back in frame after frame, as a running game
 * would.
 */
using Enums;

namespace Ostrelan.Game.Tests.Combat;

public sealed class AimDispersionTests
{
    private readonly AimDispersion _circle = new(6f, 1.5f, 0.8f, 0.9f);

    [Theory]
    [InlineData(false, false, false, Stance.Stand, 2.4f)]
    [InlineData(true, false, false, Stance.Prone, 0.5f)]
    [InlineData(false, true, true, Stance.Stand, 6.048f)]
    [InlineData(true, true, false, Stance.Crouch, 1.4f)]
    public void The_state_sets_the_circle_s_multiplier(bool scoped, bool moving, bool running, Stance stance, float expected) =>
        Assert.Equal(expected, AimDispersion.Modifier(scoped, moving, running, stance), 0.0001f);

    [Fact]
    public void The_largest_circle_is_unscoped_running_and_standing_whatever_the_state()
    {
        // The base 6 times the unscoped, running, standing multiplier gives 36.288. The smallest
        // report is a fraction of that: 0.8 × 0.5 = 0.4, and 0.4 / 36.288 ≈ 0.011.
        Assert.Equal(6f * 6.048f, _circle.MaxPossibleRadius, 0.001f);
        Assert.Equal(0.8f * 0.5f / _circle.MaxPossibleRadius, _circle.SmallestReport, 0.00001f);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 5f)]
    [InlineData(1f)]
    public void The_shrink_never_steps_past_the_floor_however_long_the_frame(float frame)
    {
        float radius = 10f;
        float floor = _circle.Bounds(0.5f, false).HoldingMin;
        // Checked inside the loop because a later frame could hide an overshoot. A share that grew
        // linearly with time would be 0.1 × 12 = 1.2 of the gap at a fifth of a second, past the
        // floor.
        for (int i = 0; i < 600; i++)
        {
            radius = _circle.Shrink(radius, floor, 1f, frame);
            Assert.True(radius >= floor, $"{radius} passed the floor {floor}");
        }
        Assert.Equal(floor, radius, 0.0001f);
        // An honest report at the floor is never below what the server accepts.
        Assert.True(radius / _circle.MaxPossibleRadius >= _circle.SmallestReport);
    }

    [Fact]
    public void At_sixty_frames_a_shrink_closes_its_share_of_the_gap_and_stress_slows_it()
    {
        Assert.Equal(10f + (2f - 10f) * 0.1f, _circle.Shrink(10f, 2f, 1f, 1f / 60f), 0.0001f);
        float stressed = AimDispersion.StressMultiplier(0.8f, 1f, 0.5f);
        Assert.Equal(0.25f, stressed, 0.0001f);
        // The multiplier 0.25 scales the share closed per frame, 0.1 × 0.25 = 0.025, so the radius
        // falls from 10 to 9.8 instead of 9.2.
        Assert.Equal(10f + (2f - 10f) * 0.025f, _circle.Shrink(10f, 2f, stressed, 1f / 60f), 0.0001f);
        // A floor above the circle (standing up) grows it the same way.
        Assert.Equal(1f + (2f - 1f) * 0.1f, _circle.Shrink(1f, 2f, 1f, 1f / 60f), 0.0001f);
    }

    /// <summary>
    /// Pitch and yaw combine as a vector length: 3 and 4 make 5, and 0.3 of that opens the circle
    /// from 1 to 2.5.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0f, false, 1f)]
    [InlineData(3f, 4f, false, 2.5f)]
    [InlineData(3f, 4f, true, 1f)]
    public void Turning_the_view_opens_the_circle_unless_tiny_or_holding_breath(float pitch, float yaw, bool holding, float expected) =>
        Assert.Equal(expected, AimDispersion.AfterLook(1f, pitch, yaw, holding), 0.0001f);

    // The threshold is a turn rate: the breath's sway over a slow frame stays below it, a real turn does not.
    [Theory]
    [InlineData(20f, 0.06f, 1f)]
    [InlineData(20f, 0.12f, 1.036f)]
    [InlineData(60f, 0.04f, 1.012f)]
    [InlineData(120f, 0.02f, 1.006f)]
    [InlineData(120f, 0.01f, 1f)]
    public void The_look_threshold_scales_with_the_frame_s_length(float framesPerSecond, float turn, float expected) =>
        Assert.Equal(expected, AimDispersion.AfterLook(1f, turn, 0f, false, 1f / framesPerSecond), 0.0001f);

    [Theory]
    [InlineData(StressType.ByHit, 2f, 8f)]
    [InlineData(StressType.ByGrenade, 2f, 8f)]
    [InlineData(StressType.ByProximity, 2f, 4f)]
    public void Stress_opens_the_circle(StressType type, float radius, float expected) =>
        Assert.Equal(expected, AimDispersion.AfterStress(radius, 8f, type), 0.0001f);
}
