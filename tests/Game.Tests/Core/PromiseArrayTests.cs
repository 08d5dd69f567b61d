/*
 * Checks PromiseArray.All and Any over promises of mixed types. Both treat a rejection as
 * settling: All waits for the last input and then resolves even if one failed, while Any resolves
 * with the first input to settle.
 */
using Ostrelan.Platform.Promises;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Core;

public sealed class PromiseArrayTests
{
    [Fact]
    public void All_resolves_once_after_the_last_input_settles_even_when_one_fails()
    {
        var a = new Promise();
        var b = new Promise<int>();
        var c = new Promise<string>();
        int resolutions = 0;
        PromiseArray.All(a, b, c).Then(() => resolutions++);

        b.Reject(new Exception("b failed"));
        a.Resolve();
        // Two of three inputs have settled, one of them by failing, so All must still wait.
        Assert.Equal(0, resolutions);
        c.Resolve("c");

        Assert.Equal(1, resolutions);
    }

    [Fact]
    public void Any_resolves_with_the_first_input_to_settle_and_ignores_the_rest()
    {
        var first = new Promise<int>();
        var second = new Promise<int>();
        var winners = new List<IPromise>();
        PromiseArray.Any(first, second).Then(p => winners.Add(p));

        second.Reject(new Exception("second answered first, badly"));
        first.Resolve(1);

        Assert.Same(second, Assert.Single(winners));
        // Any hands over the promise itself and resolves even when that one was rejected, so a
        // caller has to look at its State.
        Assert.Equal(PromiseState.Rejected, winners[0].State);
    }

    [Fact]
    public void Inputs_settled_before_the_call_count_at_once()
    {
        var done = Promise.Resolved();
        var pending = new Promise();

        // The settled input stands second, so its position does not matter.
        Assert.Same(done, PromiseArray.Any(pending, done).Value);
        Assert.Equal(PromiseState.Pending, PromiseArray.All(done, pending).State);
        Assert.Equal(PromiseState.Resolved, PromiseArray.All(done, Promise<int>.Resolved(2)).State);
    }

    [Fact]
    public void Empty_inputs_resolve_all_at_once_and_reject_any()
    {
        Assert.Equal(PromiseState.Resolved, PromiseArray.All().State);
        // With no inputs there can be no winner, so Any rejects instead of staying pending for
        // good.
        Assert.Equal(PromiseState.Rejected, PromiseArray.Any().State);
    }
}
