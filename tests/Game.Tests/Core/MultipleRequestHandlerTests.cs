/*
 * Checks how MultipleRequestHandler turns the outcomes of a fixed number of requests into a single
 * report. Make points both callbacks at _reports, so comparing that list shows which report came,
 * and how often.
 */
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Core;

public sealed class MultipleRequestHandlerTests
{
    private readonly List<string> _reports = new();

    private MultipleRequestHandler Make(int count, bool failFast) =>
        new(count, () => _reports.Add("success"), e => _reports.Add("failure " + e), failFast);

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 3)]
    public void One_failure_report_with_the_first_error_after_the_deciding_call(bool failFast, int decidingCall)
    {
        var handler = Make(3, failFast);
        var calls = new Action[] { handler.RequestSucceeded, () => handler.RequestFailed("A"), () => handler.RequestFailed("B") };

        for (int i = 0; i < calls.Length; i++)
        {
            calls[i]();
            // With failFast the report comes at call 2, when A fails; without it, only at call 3,
            // when all have answered, and still with A, not B.
            Assert.Equal(i + 1 >= decidingCall ? ["failure A"] : [], _reports);
        }
    }

    [Fact]
    public void Success_is_reported_once_when_every_request_succeeded()
    {
        var handler = Make(2, failFast: true);
        handler.RequestSucceeded();
        Assert.Empty(_reports);
        handler.RequestSucceeded();
        // This call and the next exceed the count of 2 and must add no report.
        handler.RequestSucceeded();
        handler.RequestFailed("late");

        Assert.Equal(["success"], _reports);
    }

    [Fact]
    public void A_batch_of_nothing_succeeds_at_once()
    {
        // The report comes from the constructor, as no request will ever answer.
        Make(0, failFast: false);
        Assert.Equal(["success"], _reports);
    }
}
