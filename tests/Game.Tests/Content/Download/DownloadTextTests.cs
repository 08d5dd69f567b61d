/*
 * Pins the exact texts that the download views show for given numbers, without a downloader, scene
 * or network. The background popup, the progress display and the separate text views each format
 * the same readings themselves, so most tests feed one set of values to several of them and note
 * where they differ. Those differences are part of what is checked, so changing one formatter to
 * match another fails here.
 */
using VeskCo.Osk.Loading;
using VeskCo.Osk.Modern.Views;

namespace Ostrelan.Game.Tests.Content.Download;

/// <summary>The numbers of the download displays: megabytes, speeds, percentages and time left.</summary>
public sealed class DownloadTextTests
{
    [Theory]
    [InlineData(0L, 0L)]
    [InlineData(1_048_575L, 0L)]
    [InlineData(1_048_576L, 1L)]
    [InlineData(3L * 1_048_576 - 1, 2L)]
    public void Megabytes_round_down(long bytes, long megabytes) => Assert.Equal(megabytes, DownloadTextFormat.Megabytes(bytes));

    /// <summary>
    /// Values are cut, not rounded: 1,048,575 / 1024 is 1023.999 and reads 1023.9, and 5,400,000 /
    /// 1,048,576 is 5.149 and reads 5.1.
    /// </summary>
    [Theory]
    [InlineData(1_048_575f, "1023.9 KB/s")]
    [InlineData(1_048_576f, "1.0 MB/s")]
    [InlineData(1536f, "1.5 KB/s")]
    [InlineData(5_400_000f, "5.1 MB/s")]
    public void Speeds_switch_to_megabytes_at_one_megabyte_a_second(float bytesPerSecond, string text) =>
        Assert.Equal(text, BackgroundDownloadPopup.SpeedText(bytesPerSecond, bytesPerSecond, 10f, "calc"));

    /// <summary>
    /// After 2 s of measuring there is no estimate yet; after 4 s there is. Fractions are dropped
    /// (59.9 reads 00:59), and 3725 s is 1 h, 2 min and 5 s. Beyond ten hours (36,000 s) the popup
    /// and the progress display give up, while the time text keeps counting.
    /// </summary>
    [Theory]
    // seconds left, measuring for, popup text, progress display's time, time text's time
    [InlineData(0f, 2f, "calc", "Calculating...", "Calculating...")]
    [InlineData(0f, 4f, "00:00", "00:00", "00:00")]
    [InlineData(59.9f, 4f, "00:59", "00:59", "00:59")]
    [InlineData(3599f, 4f, "59:59", "59:59", "59:59")]
    [InlineData(3725f, 4f, "01:02:05", "01:02:05", "01:02:05")]
    [InlineData(36000f, 4f, "10:00:00", "10:00:00", "10:00:00")]
    [InlineData(36001f, 4f, "calc", "Calculating...", "10:00:01")]
    public void Time_left_reads_minutes_hours_or_calculating(float seconds, float timer, string popup, string display, string text)
    {
        Assert.Equal(popup, BackgroundDownloadPopup.TimeText(seconds, timer, "calc"));
        Assert.EndsWith(display + "</color>", DownloadProgressDisplay.TimeText(seconds, timer));
        Assert.Equal("Estimated Time Left\n" + text, DownloadTimeText.Text(new DownloadReadings(100, 10, 0.1f, seconds, 0f, 0f, timer, false)));
    }

    /// <summary>
    /// Only at exactly 1 do two of the views switch to a completion text. At 0.9995 the popup
    /// already reads 100.0%, while the others stay at 99.9.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "50.0%", "50.0", "50.0%")]
    [InlineData(0.999f, "99.9%", "99.9", "99.9%")]
    [InlineData(0.9995f, "100.0%", "99.9", "99.9%")]
    [InlineData(1f, "100.0%", "DOWNLOAD COMPLETE", "Download Complete")]
    public void Percentages_round_down_except_the_popups_last_thousandth(float progress, string popup, string display, string total)
    {
        Assert.Equal(popup, BackgroundDownloadPopup.PercentText(progress));
        Assert.StartsWith("<size=60>" + display, DownloadProgressDisplay.ProgressText(progress, 2_097_152, 3_145_728));
        Assert.StartsWith(total, TotalDownloadProgressText.Text(progress, 2_097_152, 3_145_728));
    }

    [Fact]
    public void A_zero_speed_reads_calculating_early_and_zero_later_and_no_total_empties_the_texts()
    {
        // The limit is 3 s of measuring: at 2 s a zero speed is still unknown, at 3 s it is shown
        // as zero.
        Assert.Equal("calc", BackgroundDownloadPopup.SpeedText(0f, 50_000f, 2f, "calc"));
        Assert.Equal("0.0 KB/s", BackgroundDownloadPopup.SpeedText(0f, 50_000f, 3f, "calc"));
        Assert.Equal("Average Speed\nCalculating...", DownloadSpeedText.Text(new DownloadReadings(100, 1, 0.01f, 0f, 50_000f, 0f, 2f, false), out _, out _));
        Assert.Equal(string.Empty, DownloadProgressDisplay.ProgressText(0f, 0, 0));
        Assert.Equal(string.Empty, TotalDownloadProgressText.Text(0f, 0, 0));
        // A total of zero bytes empties the text even though a time left of 5 s is given.
        Assert.Equal(string.Empty, DownloadTimeText.Text(new DownloadReadings(0, 0, 0f, 5f, 1f, 1f, 5f, false)));
    }
}
