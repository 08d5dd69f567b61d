/*
 * Runs the account service and the time service against the real local services, or against a
 * scripted transport where a failure is needed. Time is under the test's control: pauses between
 * refreshes end when ManualDelays releases them, and the server-time tests pass in their own
 * clock. Progress is read from the recorder, to which Compose adds an "account fetched" event each
 * time that signal fires. Failures of these calls arrive as resolved promises with Success false,
 * which is why Await can be used on them.
 */
using Ostrelan.Platform.Promises;
using VeskCo.Playfab.Service;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>Refreshing the account, and waiting, paced, for a new account's starting soldiers.</summary>
public sealed class AccountRefreshTests : AccountTest
{
    public AccountRefreshTests() => StartServices();

    [Fact]
    public void The_wait_for_starting_soldiers_refreshes_a_second_apart_and_gives_up_at_its_count()
    {
        // Far more items than a new account owns, so the inventory never reaches the count and the
        // wait has to use up its attempts.
        var recorder = new PopulationRecorder { StartupBundleItemCount = 1000 };
        var delays = new ManualDelays();
        var account = Compose(recorder: recorder, delays: delays);
        Await(account.Service.LogInAndFetchUser(true, true, false, null));
        // Logging in raises the same signal, so the test compares with the count taken after
        // log-in and not with zero.
        int fetched() => recorder.Events.Count(e => e == "account fetched");
        int atStart = fetched();

        var ready = account.Service.CheckAccountDataReady(3);
        // A pending pause shows that the first refresh was answered and found the inventory short.
        // ReleaseAll empties the list, so the same condition later marks the second pause.
        Main.PumpUntil(() => delays.Pending.Count == 1);
        Assert.Equal(atStart + 1, fetched());
        // Logging in is not enough: the service reports a logged-in user once the account data has
        // been found ready.
        Assert.False(account.Service.IsLoggedIn());

        // Nothing is sent until the pause is over.
        Main.Pump();
        Assert.Equal(atStart + 1, fetched());
        delays.ReleaseAll();
        Main.PumpUntil(() => delays.Pending.Count == 1);
        Assert.Equal(atStart + 2, fetched());
        delays.ReleaseAll();

        var outcome = Await(ready);
        Assert.Equal((false, AccountManagementService.NoDefaultInventoryText), (outcome.Success, outcome.Error));
        Assert.Equal(atStart + 3, fetched());
        // Three attempts need two pauses of one second, since no pause follows the last refresh.
        Assert.Equal([1.0, 1.0], delays.Requested);
    }

    [Fact]
    public void A_full_account_is_ready_after_one_refresh_and_zero_attempts_fail_at_once()
    {
        var recorder = new PopulationRecorder();
        var account = Compose(recorder: recorder, delays: new ManualDelays());
        Await(account.Service.LogInAndFetchUser(true, true, false, null));
        // Sets the required count to what the account already holds, so the first refresh
        // satisfies it and no delay has to be released.
        recorder.StartupBundleItemCount = account.Inventory.Inventory.Count;

        Assert.Equal((true, (string?)null), Ready(account.Service.CheckAccountDataReady(10)));
        Assert.True(account.Service.IsLoggedIn());

        var none = account.Service.CheckAccountDataReady(0);
        // With no attempts allowed the promise is already settled before anything is pumped. It
        // resolves with a failed outcome and does not reject.
        Assert.Equal(PromiseState.Resolved, none.State);
        Assert.Equal((false, AccountManagementService.NoDefaultInventoryText), (none.Value.Success, none.Value.Error));
    }

    [Fact]
    public void A_refresh_without_a_session_changes_nothing_and_reports_success()
    {
        var recorder = new PopulationRecorder();
        var account = Compose(recorder: recorder);
        // No log-in has taken place. The promise is resolved at once and the recorder stays empty,
        // so no population step ran.
        var refresh = account.Service.RefreshAccountDataFromServer();
        Assert.Equal(PromiseState.Resolved, refresh.State);
        Assert.True(refresh.Value.Success);
        Assert.Empty(recorder.Events);
    }

    [Fact]
    public void The_server_time_is_fetched_once_and_follows_real_time()
    {
        // The clock handed to the time service, in seconds. Moving it from 100 to 190 must move
        // the cached server time by exactly 90 seconds without another request.
        double now = 100;
        var account = Compose();
        var time = new TimeService(account.Api, () => now);
        Await(account.Service.LogInAndFetchUser(true, true, false, null));

        var first = time.CacheServerTime();
        Assert.True(Await(first).Success);
        var fetchedAt = time.CachedServerNow;
        Assert.InRange(fetchedAt, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
        now += 90;
        Assert.Equal(fetchedAt.AddSeconds(90), time.CachedServerNow);
        // Once the time is cached, a further call returns the very same promise.
        Assert.Same(first, time.CacheServerTime());
    }

    [Fact]
    public void A_failed_time_fetch_leaves_no_time_and_the_next_call_asks_again()
    {
        var transport = new ScriptedTransport(Main, _ => HttpAnswer.Failed("down"));
        var account = Compose(transport);
        var time = new TimeService(account.Api, () => 0);

        var outcome = Await(time.CacheServerTime());
        Assert.False(outcome.Success);
        Assert.False(time.IsServerTimeCached);
        Assert.Equal(DateTime.MinValue, time.CachedServerNow);
        Assert.Contains(Errors, e => e.Contains("server time not cached", StringComparison.Ordinal));
        Await(time.CacheServerTime());
        // A failed fetch is not remembered: the second call sends a second request, where a
        // successful one would have been reused.
        Assert.Equal(2, transport.Calls.Count);
    }

    /// <summary>
    /// Drops the backend error from the outcome, so a test can compare success and text as one
    /// tuple.
    /// </summary>
    private (bool, string?) Ready(IPromise<(bool Success, string? Error, PlayFab.PlayFabError? PlayFabError)> promise)
    {
        var outcome = Await(promise);
        return (outcome.Success, outcome.Error);
    }
}
