/*
 * Checks offline practice at two levels. The process test launches the client through ClientRun,
 * waits for it to finish and judges it by exit code, output and error stream. The option tests
 * never start a process: they hand argument arrays to ClientOptions.Parse and look at the options
 * or the error text it gives back. A broken rule about arguments therefore shows up in the option
 * tests without a match being played.
 */
namespace Ostrelan.Client.Tests;

/// <summary>The client plays offline practice headless from its content build alone, and closes when the match is over.</summary>
public sealed class PracticeProcessTests
{
    [Fact]
    public void A_headless_practice_match_runs_to_its_end_and_the_client_exits_cleanly()
    {
        using var client = new ClientRun("ostrelan-practice-");
        // Two limits apply: --time-limit 2 is the client's own and must end the match, while the
        // 120 seconds go to the runner for the whole process.
        var (exit, stdout, stderr) = client.Run(TimeSpan.FromSeconds(120), "--practice", "--headless", "--time-limit", "2");
        Assert.True(exit == 0, $"The client exited with {exit}: {stdout}{stderr}");
        Assert.Contains("Offline practice on outpost", stdout, StringComparison.Ordinal);
        Assert.Contains("Practice over:", stdout, StringComparison.Ordinal);
        // Errors and warnings go to the error stream: a clean match writes none.
        Assert.Equal(string.Empty, stderr);
    }
}

/// <summary>The command line of offline practice.</summary>
public sealed class PracticeOptionsTests
{
    /// <summary>
    /// Rows with three values leave the distance at its default of null, so they also prove that no
    /// bot distance appears unasked.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--practice" }, "outpost", null)]
    [InlineData(new[] { "--practice", "--headless" }, "outpost", null)]
    [InlineData(new[] { "--practice", "harbour", "--time-limit", "5" }, "harbour", 5)]
    [InlineData(new[] { "--practice", "--mode-shots", "shots" }, "outpost", null)]
    [InlineData(new[] { "--practice", "--bot-ahead", "6.5" }, "outpost", null, 6.5f)]
    [InlineData(new[] { "--training-level" }, "tutorial", null)]
    // The practice the menu starts takes the time limit too.
    [InlineData(new[] { "--time-limit", "5" }, null, 5)]
    public void Practice_names_its_map_or_takes_the_first_one(string[] args, string? map, int? limit, float? ahead = null)
    {
        // Parse reports failure by returning null and filling the error, which is why the error
        // serves as the assertion's message.
        ClientOptions? options = ClientOptions.Parse(args, out string error);
        Assert.True(options is not null, error);
        Assert.Equal((map, limit, ahead), (options.Practice, options.TimeLimit, options.BotAhead));
        Assert.Null(options.Connect);
    }

    /// <summary>
    /// Each row is refused for a reason of its own, told by a fragment of the message. Out-of-range
    /// values, such as a distance of 0.5 or a limit of -5, get the same message as an unknown
    /// option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--practice", "--server", "127.0.0.1:25006" }, "joins no match")]
    [InlineData(new[] { "--practice", "../outpost" }, "is not a map name")]
    [InlineData(new[] { "--time-limit", "5", "--server", "127.0.0.1:25006", "--game", "g", "--user", "u" }, "are for --practice")]
    [InlineData(new[] { "--bot-ahead", "5" }, "are for --practice")]
    [InlineData(new[] { "--practice", "--bot-ahead", "0.5" }, "unknown or incomplete option")]
    [InlineData(new[] { "--practice", "--time-limit", "-5" }, "unknown or incomplete option")]
    public void Practice_options_that_cannot_hold_are_refused(string[] args, string expected)
    {
        Assert.Null(ClientOptions.Parse(args, out string error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }
}
