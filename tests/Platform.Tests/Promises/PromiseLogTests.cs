/*
 * Checks which promise failures reach the engine's log: an exception thrown in a callback with no
 * listener does, a plain Reject does not.
 */
using Ostrelan.Platform.Promises;

namespace Ostrelan.Platform.Tests.Promises;

public sealed class PromiseLogTests : EngineTest
{
    [Fact]
    public void A_callback_failure_nobody_listens_for_is_logged_and_still_delivered_later()
    {
        var p = new Promise();
        var chained = p.Then(() => throw new InvalidOperationException("unobserved"));

        p.Resolve();

        Assert.Contains(Log.Lines, l => l.Type == LogType.Exception && l.Message.Contains("unobserved"));
        Exception? late = null;
        // Logging must not use the failure up: a Catch added afterwards still receives it.
        chained.Catch(e => late = e);
        Assert.Equal("unobserved", late?.Message);
    }

    [Fact]
    public void An_explicit_rejection_is_not_logged()
    {
        var p = new Promise();
        p.Reject(new Exception("expected failure"));
        Assert.Empty(Errors);
    }
}
