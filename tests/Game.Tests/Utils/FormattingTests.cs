/*
 * Pins the exact text that FormatUtils and TimeUtils produce for byte counts and durations, with
 * rows chosen at the points where the unit, the rounding or the layout changes.
 */
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Utils;

public sealed class FormattingTests
{
    /// <summary>
    /// The decimal is cut, not rounded: 1,999 bytes is 1.999 KB and shows 1.9, and 10,485,760 shows
    /// 10.4.
    /// </summary>
    [Theory]
    [InlineData(512L, false, "512.0B")]
    [InlineData(-5L, false, "-5.0B")]
    [InlineData(999L, false, "999.0B")]
    [InlineData(1_000L, false, "1.0KB")]
    [InlineData(1_999L, false, "1.9KB")]
    [InlineData(10_485_760L, false, "10.4MB")]
    [InlineData(1_536L, true, "1.5KiB")]
    [InlineData(1_023L, true, "1023.0B")]
    [InlineData(1_048_576L, true, "1.0MiB")]
    [InlineData(long.MaxValue, false, "9.2EB")]
    [InlineData(long.MaxValue, true, "7.9EiB")]
    public void Bytes_format_with_one_truncated_decimal(long bytes, bool binary, string expected) =>
        Assert.Equal(expected, FormatUtils.FormatBytes(bytes, binary));

    /// <summary>
    /// 2.5 becomes 2, the even neighbour. Negative infinity ends at 9223372036854775807 seconds
    /// with a minus sign, which is 153722867280912930 minutes and 7 seconds.
    /// </summary>
    [Theory]
    [InlineData(65.4f, "1:05")]
    [InlineData(-5f, "-0:05")]
    [InlineData(2.5f, "0:02")]
    [InlineData(600f, "10:00")]
    [InlineData(float.NegativeInfinity, "-153722867280912930:07")]
    public void Minutes_and_seconds_round_to_even(float seconds, string expected) =>
        Assert.Equal(expected, TimeUtils.FormatTimeMinutesSeconds(seconds));

    /// <summary>
    /// Rounding goes towards positive infinity, so -2.5 gives -2.
    /// </summary>
    [Theory]
    [InlineData(-2.5f, "-2")]
    [InlineData(2.1f, "3")]
    [InlineData(0f, "0")]
    public void Seconds_round_up(float seconds, string expected) =>
        Assert.Equal(expected, TimeUtils.FormatTimeSeconds(seconds));

    /// <summary>
    /// Hours appear only once there are some, and may outgrow two digits.
    /// </summary>
    [Theory]
    [InlineData(59, "00:59")]
    [InlineData(60, "01:00")]
    [InlineData(3_599, "59:59")]
    [InlineData(3_725, "01:02:05")]
    [InlineData(360_000, "100:00:00")]
    public void Timer_pads_each_part_to_two_digits(int seconds, string expected) =>
        Assert.Equal(expected, TimeUtils.FormatTimer(seconds));
}
