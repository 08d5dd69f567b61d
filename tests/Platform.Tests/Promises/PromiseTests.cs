/*
 * Pins down how promises settle, chain and call their listeners. The tests register callbacks,
 * settle the promise by hand and assert straight afterwards, which works because listeners run
 * inside Resolve or Reject, or at once when the promise is already settled. Then, Catch and
 * Finally return a further promise, whose outcome depends on what the callback did.
 */
using Ostrelan.Platform.Promises;

namespace Ostrelan.Platform.Tests.Promises;

public sealed class PromiseTests
{
    [Fact]
    public void Settles_only_once_and_keeps_the_first_outcome()
    {
        var p = new Promise<int>();
        var seen = new List<int>();
        p.Then(v => seen.Add(v));

        Assert.True(p.Resolve(1));
        // The return value tells the caller whether this call settled the promise; a refused call
        // leaves State, Value and Error as they were.
        Assert.False(p.Resolve(2));
        Assert.False(p.Reject(new Exception("late")));

        Assert.Equal(PromiseState.Resolved, p.State);
        Assert.Equal(1, p.Value);
        Assert.Null(p.Error);
        Assert.Equal([1], seen);
    }

    [Fact]
    public void A_listener_added_after_settlement_runs_at_once()
    {
        var resolved = Promise<string>.Resolved("x");
        var rejected = Promise.Rejected(new InvalidOperationException("boom"));
        string? value = null;
        Exception? error = null;
        bool finallyRan = false;

        resolved.Then(v => value = v);
        rejected.Catch(e => error = e);
        rejected.Finally(() => finallyRan = true);

        Assert.Equal("x", value);
        Assert.Equal("boom", error?.Message);
        Assert.True(finallyRan);
    }

    [Fact]
    public void A_rejection_skips_then_callbacks_and_reaches_the_next_catch()
    {
        var p = new Promise<int>();
        var log = new List<string>();
        p.Then(v => log.Add("then"))
            .Then(() => log.Add("then2"))
            .Catch(e => log.Add("catch " + e.Message))
            .Then(() => log.Add("after catch"));

        // The rejection passes both Then callbacks by. Catch handles it, so the promise Catch
        // returned resolves and the last Then runs.
        p.Reject(new Exception("bad"));

        Assert.Equal(["catch bad", "after catch"], log);
    }

    [Fact]
    public void A_throwing_callback_rejects_the_chained_promise()
    {
        var p = new Promise();
        Exception? caught = null;
        p.Then(() => throw new InvalidOperationException("inside")).Catch(e => caught = e);

        p.Resolve();

        Assert.IsType<InvalidOperationException>(caught);
    }

    [Fact]
    public void Chaining_a_returned_promise_waits_for_it_and_carries_its_value()
    {
        var first = new Promise<int>();
        var second = new Promise<string>();
        string? result = null;
        // The cast makes the callback return an IPromise<string>, so the next Then receives the
        // string and not the promise. If the inner assertion threw, the chain would reject and
        // result would stay null.
        first.Then(v => { Assert.Equal(7, v); return (IPromise<string>)second; }).Then(s => result = s);

        first.Resolve(7);
        // The first promise is settled, but the chain is still waiting for the second.
        Assert.Null(result);
        second.Resolve("done");

        Assert.Equal("done", result);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Finally_runs_either_way_and_passes_the_outcome_on(bool resolve)
    {
        var p = new Promise();
        bool ran = false;
        // The promise Finally returns must carry the original outcome, so a rejection is not
        // swallowed.
        var after = p.Finally(() => ran = true);

        if (resolve)
            p.Resolve();
        else
            p.Reject(new Exception("no"));

        Assert.True(ran);
        Assert.Equal(resolve ? PromiseState.Resolved : PromiseState.Rejected, after.State);
    }

    [Fact]
    public void A_removed_listener_is_not_called_even_when_removed_during_dispatch()
    {
        var p = new Promise<int>();
        var calls = new List<string>();
        // The delegates are kept in variables because RemoveListener needs the same ones that were
        // registered.
        Action<int> second = _ => calls.Add("second");
        Action<int> third = _ => calls.Add("third");
        p.Then(_ =>
        {
            calls.Add("first");
            // At this moment the dispatch is already running and the second listener is next in
            // line.
            p.RemoveListener(second);
        });
        p.Then(second);
        p.Then(third);
        Assert.True(p.RemoveListener(third));
        // A listener that is already gone gives false.
        Assert.False(p.RemoveListener(third));

        p.Resolve(3);

        Assert.Equal(["first"], calls);
    }

    [Fact]
    public void Listeners_run_in_registration_order_and_a_late_resolve_inside_one_is_ignored()
    {
        var p = new Promise<int>();
        var order = new List<int>();
        // The nested Resolve comes while the promise is settling with 5, so the second listener
        // must see 5 and not 99.
        p.Then(v => { order.Add(1); p.Resolve(99); });
        p.Then(v => order.Add(v));

        p.Resolve(5);

        Assert.Equal([1, 5], order);
    }
}
