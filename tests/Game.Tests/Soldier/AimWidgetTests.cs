/*
 * Checks the arithmetic behind the aim widgets through static functions, so no scene is needed.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace Ostrelan.Game.Tests.Soldier;

public sealed class AimWidgetTests
{
    [Theory]
    [InlineData(2f, 46.7f, 131.6f)]
    [InlineData(2f, 12.3f, 499.5f)]
    [InlineData(0f, 46.7f, 0f)]
    public void The_circle_grows_with_the_dispersion_and_with_a_narrower_view(float radius, float fov, float expected) =>
        Assert.Equal(expected, DispersionCircle.TargetSize(radius, fov), 0.1f);

    /// <summary>
    /// The easing depends on elapsed time: two frames' worth in one step leaves 0.7 * 0.7 = 0.49 of
    /// the gap and so covers 0.51.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.3f)]
    [InlineData(2f / 60f, 0.51f)]
    [InlineData(0f, 0f)]
    public void A_watched_teammates_circle_closes_its_gap_by_thirty_percent_a_frame(float dt, float covered)
    {
        float from = DispersionCircle.TargetSize(1f, 46.7f), to = DispersionCircle.TargetSize(2f, 46.7f);
        Assert.Equal(from + (to - from) * covered, DispersionCircle.Ease(from, to, dt), 0.01f);
    }

    /// <summary>
    /// With 2.5 seconds in total, 1.2 left fills (2.5 - 1.2) / 2.5 = 0.52, and the seconds shown
    /// are the time left rounded up, here 2.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0f, 3)]
    [InlineData(2.0f, 0.2f, 2)]
    [InlineData(1.2f, 0.52f, 2)]
    [InlineData(0.4f, 0.84f, 1)]
    public void The_reload_counts_whole_seconds_up_and_fills_toward_full(float left, float fill, int seconds)
    {
        var (f, s) = Crosshair.Countdown(left, 2.5f);
        Assert.Equal(fill, f, 0.01f);
        Assert.Equal(seconds, s);
    }
}
