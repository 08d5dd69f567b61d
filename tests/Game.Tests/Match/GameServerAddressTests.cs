/*
 * Checks how the text of a setting becomes the game port: a usable number wins, spaces around it
 * are ignored, and the rest falls back to 25006.
 */
using VeskCo.Osk.Loading;

namespace Ostrelan.Game.Tests.Match;

public sealed class GameServerAddressTests : GameTest
{
    /// <summary>
    /// Null and empty count as not set and stay silent. 65536, 0, -5 and a number with text behind
    /// it are refused and also reported.
    /// </summary>
    [Theory]
    [InlineData(null, 25006, false)]
    [InlineData("", 25006, false)]
    [InlineData("30100", 30100, false)]
    [InlineData(" 30100 ", 30100, false)]
    [InlineData("65536", 25006, true)]
    [InlineData("0", 25006, true)]
    [InlineData("-5", 25006, true)]
    [InlineData("25006; rm -rf /", 25006, true)]
    public void The_game_port_comes_from_the_setting_or_defaults_to_the_configured_one(string? value, int expected, bool reported)
    {
        Assert.Equal(expected, GameServerAddress.Port(value));
        Assert.Equal(reported, Errors.Any(e => e.StartsWith("TAVRIN_PORT is not a port")));
    }
}
