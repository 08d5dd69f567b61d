/*
 * Checks the pure formatting functions of LoadingTexts against tables of exact results, chosen
 * mostly at the values where the output changes form; no scene or clock is needed.
 */
using VeskCo.Osk.Loading;

namespace Ostrelan.Game.Tests.Content.Loading;

/// <summary>The download panel's bar and texts.</summary>
public sealed class LoadingTextsTests
{
    private const string Calculating = "Calculating...";

    /// <summary>
    /// The width is 0.07 + 0.93 * progress, and progress above 1 is held at the full width.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.07f)]
    [InlineData(0.5f, 0.535f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void The_bar_starts_at_7_percent_and_fills_to_its_end(float progress, float width) =>
        Assert.Equal(width, LoadingTexts.BarWidth(progress), 4);

    /// <summary>
    /// Ten hours is the longest time shown; one second more reads as calculating, as does a
    /// measurement of only 1 s. Hours appear only when there are some: 3661 s is 1:01:01.
    /// </summary>
    [Theory]
    [InlineData(3599f, 10f, "59:59")]
    [InlineData(36000f, 10f, "10:00:00")]
    [InlineData(36001f, 10f, Calculating)]
    [InlineData(0f, 1f, Calculating)]
    [InlineData(0f, 5f, "00:00")]
    [InlineData(3661f, 10f, "1:01:01")]
    public void The_time_left(float seconds, float measured, string expected) =>
        Assert.Equal(expected, LoadingTexts.TimeLeft(seconds, measured, Calculating));

    /// <summary>
    /// The unit changes at 1,048,576 bytes; one byte less is 1023.999 kB, which rounds to 1024.0.
    /// </summary>
    [Theory]
    [InlineData(1_048_575f, 10f, "1024.0kB/s")]
    [InlineData(1_048_576f, 10f, "1.0MB/s")]
    [InlineData(0f, 1f, Calculating)]
    [InlineData(0f, 4f, "0.0kB/s")]
    public void The_speed(float bytesPerSecond, float measured, string expected) =>
        Assert.Equal(expected, LoadingTexts.Speed(bytesPerSecond, measured, Calculating));

    [Theory]
    [InlineData(0.12345f, "12.3%")]
    [InlineData(0f, "0.0%")]
    [InlineData(1f, "100.0%")]
    public void The_percent_is_cut_to_a_tenth(float progress, string expected) => Assert.Equal(expected, LoadingTexts.Percent(progress));

    [Fact]
    public void The_megabytes_are_whole_mebibytes_and_a_broken_format_still_shows_them()
    {
        Assert.Equal("1 / 2 MB", LoadingTexts.Megabytes("{0} / {1} MB", 2_097_151, 2_097_152));
        // Index 5 has no argument, so formatting fails and the built-in form is used.
        Assert.Equal("1 / 2 MB", LoadingTexts.Megabytes("{0} of {5}", 1_048_576, 2_097_152));
    }
}
