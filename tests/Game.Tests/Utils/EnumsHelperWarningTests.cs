/*
 * Checks that StringToVictoryType falls back to Time on text it does not know and logs a warning
 * when it does.
 */
using Enums;
using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Utils;

public sealed class EnumsHelperWarningTests : GameTest
{
    [Theory]
    [InlineData("Capture", VictoryType.Capture, false)]
    [InlineData("elimination", VictoryType.Elimination, false)]
    [InlineData("time", VictoryType.Time, false)]
    [InlineData("draw", VictoryType.Time, true)]
    [InlineData("", VictoryType.Time, true)]
    [InlineData(null, VictoryType.Time, true)]
    public void Victory_types_fall_back_to_time_with_a_warning(string? text, VictoryType expected, bool warns)
    {
        Assert.Equal(expected, EnumsHelper.StringToVictoryType(text));
        // "time" and "draw" return the same value, so only the warning tells a real match from the
        // fallback.
        Assert.Equal(warns, Log.Lines.Any(l => l.Type == LogType.Warning));
    }
}
