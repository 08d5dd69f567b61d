/*
 * Drives RefusalSummary with a manual clock and reads the lines it logs through LogCapture. Count
 * records a refusal under its reason and source and may itself write a line that is due; Sweep
 * writes one when no further refusal comes. xUnit makes a new instance for each case, so the cases
 * do not share the clock.
 */
using System.Net;
using Tavrin.Network;

namespace Ostrelan.Game.Tests.Net;

/// <summary>Refused calls and handshakes are counted per reason and source and written as one line every few seconds.</summary>
public sealed class RefusalSummaryTests
{
    private readonly ManualClock _clock = new();

    [Fact]
    public void The_first_refusal_is_written_at_once_and_the_rest_of_the_interval_in_one_line_after_it()
    {
        using var log = new LogCapture();
        var summary = new RefusalSummary("[SERVER] ", "remote calls", _clock, TimeSpan.FromSeconds(5));

        summary.Count("only the server makes it", "NetworkConnection 3");
        // The 1000 passes take 2 ms each, 2000 ms in all, so every Sweep in here falls inside the
        // 5 s interval and must write nothing.
        for (int i = 0; i < 1000; i++)
        {
            summary.Count(i % 2 == 0 ? "only the server makes it" : "dropped life outside 0 to 100", "NetworkConnection 3");
            _clock.Advance(2);
            summary.Sweep();
        }
        Assert.Single(log.Warnings);
        // 2000 + 3000 ms completes the interval. The first Sweep writes the line; the second has
        // nothing left to report and must stay silent.
        _clock.Advance(3000);
        summary.Sweep();
        summary.Sweep();

        Assert.Equal(
            [
                "[SERVER] Refused 1 remote calls: 1 × only the server makes it (NetworkConnection 3)",
                "[SERVER] Refused 1000 remote calls: 500 × only the server makes it (NetworkConnection 3); 500 × dropped life outside 0 to 100 (NetworkConnection 3)",
            ],
            log.Warnings);
        Assert.Empty(log.Errors);
        Assert.Equal(1001, summary.Total);
    }

    public static TheoryData<string, int> ForgedSources => new()
    {
        { "one source", 1 },
        { "a few", 7 },
        { "more than a line names", 50 },
        { "more than the table keeps", 5000 },
    };

    [Theory]
    [MemberData(nameof(ForgedSources))]
    public void Refusals_from_many_forged_sources_make_one_bounded_line_per_interval(string name, int sources)
    {
        _ = name;
        using var log = new LogCapture();
        var summary = new RefusalSummary(string.Empty, "handshakes", _clock, TimeSpan.FromSeconds(5));

        for (int round = 0; round < 3; round++)
        {
            // Two refusals per source and round, the sources differing only by port: 7 sources
            // give ports 1 to 7, twice.
            for (int i = 0; i < sources * 2; i++)
                summary.Count("connect token not accepted", new IPEndPoint(IPAddress.Parse("10.0.0.1"), 1 + i % sources));
            // No Sweep here: the line for this interval has to come from the next round's first
            // Count, and only the last round's needs the Sweep after the loop.
            _clock.Advance(5000);
        }
        summary.Sweep();

        // One line for the first refusal, then one per interval, whatever the number of sources.
        Assert.Equal(4, log.Warnings.Count);
        Assert.All(log.Warnings, l => Assert.True(l.Length < 1000, l));
        // Each group in a line carries one ×, so the pieces of the split less one are the groups.
        Assert.All(log.Warnings, l => Assert.InRange(l.Split('×').Length - 1, 1, RefusalSummary.MaxGroupsPerLine));
        if (sources > RefusalSummary.MaxGroupsPerLine)
            Assert.EndsWith(" more", log.Warnings[^1]);
        // Three rounds of two each, so 5000 sources make 30000: the total also counts refusals
        // whose source the line does not name.
        Assert.Equal(sources * 6, summary.Total);
    }
}
