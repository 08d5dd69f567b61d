/*
 * Feeds decoded backend answers to ReconnectAnswer, which reads the current game's id and then its
 * server address. Both readers take the decoded object and the raw text; the cast yields null when
 * the JSON is not an object, so an array arrives as null.
 */
using VeskCo.Osk.Loading;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Content.Loading;

/// <summary>The backend's answers about a match the player still belongs to.</summary>
public sealed class ReconnectAnswerTests : GameTest
{
    /// <summary>
    /// An empty result means that there is no current game, while null means that the answer was
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("""{"game":"local-1"}""", "local-1")]
    [InlineData("""{"game":""}""", "")]
    [InlineData("""{}""", "")]
    // Anything else never reaches a path.
    [InlineData("""{"game":"../admin"}""", null)]
    [InlineData("""{"game":"a/b"}""", null)]
    [InlineData("""{"game":"x?y=1"}""", null)]
    [InlineData("""{"game":42}""", null)]
    [InlineData("""[1]""", null)]
    public void The_current_game_id_must_have_the_game_id_form(string answer, string? expected) =>
        Assert.Equal(expected, ReconnectAnswer.GameId(PlainJson.Decode(answer) as Dictionary<string, object?>, answer));

    /// <summary>
    /// A port must be a JSON number and fit 65535, so 70000 is refused. A refused answer leaves an
    /// empty host and port 0 and logs exactly one error.
    /// </summary>
    [Theory]
    [InlineData("""{"host":"10.0.0.5","port":25006}""", true)]
    [InlineData("""{"host":"10.0.0.5","port":"25006"}""", false)]
    [InlineData("""{"port":25006}""", false)]
    [InlineData("""{"host":"10.0.0.5","port":70000}""", false)]
    public void The_game_answer_needs_a_text_host_and_an_integer_port(string answer, bool usable)
    {
        bool read = ReconnectAnswer.TryServer(PlainJson.Decode(answer) as Dictionary<string, object?>, answer, out string host, out int port);

        Assert.Equal(usable, read);
        Assert.Equal(usable ? ("10.0.0.5", 25006) : ("", 0), (host, port));
        Assert.Equal(usable ? 0 : 1, Errors.Count(e => e.Contains("Could not parse response", StringComparison.Ordinal)));
    }
}
