/*
 * Checks that ServerPath.Format percent-encodes each value so that it stays within one path
 * segment, and returns null for the whole path when a value can't be a segment.
 */
using Tavrin.API;

namespace Ostrelan.Game.Tests.Backend;

public sealed class ServerPathTests : GameTest
{
    /// <summary>
    /// The last case has a value that is already encoded: its percent signs become %25, so decoding
    /// once gives back %2e%2e and not two dots.
    /// </summary>
    [Theory]
    [InlineData("game/{0}/ready", "5f2c9a", "game/5f2c9a/ready")]
    [InlineData("game/{0}/ready", "a/b", "game/a%2Fb/ready")]
    [InlineData("game/{0}", "x?admin=1", "game/x%3Fadmin%3D1")]
    [InlineData("game/{0}", "x#y", "game/x%23y")]
    [InlineData("data/{0}", "café 1", "data/caf%C3%A9%201")]
    [InlineData("game/{0}", "%2e%2e", "game/%252e%252e")]
    public void Values_become_single_encoded_segments(string template, string value, string expected) =>
        Assert.Equal(expected, ServerPath.Format(template, value));

    [Fact]
    public void Every_value_of_a_template_is_checked()
    {
        // The dot between the two placeholders belongs to the template and stays. A bad second
        // value spoils the result even though the first is good.
        Assert.Equal("stats/44.0", ServerPath.Format("stats/{0}.{1}", "44", "0"));
        Assert.Null(ServerPath.Format("stats/{0}.{1}", "44", ".."));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a\nb")]
    [InlineData("a\u0000b")]
    public void Bad_values_are_refused_and_logged_and_no_path_is_made(string? value)
    {
        Assert.Null(ServerPath.Format("game/{0}/end", value));
        Assert.Contains(Log.Lines, l => l.Message.Contains("Refused a path segment", StringComparison.Ordinal));
    }

    [Fact]
    public void An_overlong_value_is_refused()
    {
        // The limit is inclusive.
        Assert.NotNull(ServerPath.Segment(new string('a', ServerPath.MaxSegmentLength)));
        Assert.Null(ServerPath.Segment(new string('a', ServerPath.MaxSegmentLength + 1)));
    }
}
