/*
 * Checks how the network thread hands actions to the main thread and how it stops. The first two
 * tests start no thread and call Update themselves, so each step drains the queue at a known
 * moment. The last two start a real thread, use events to learn that it has reached its update or
 * its idle wait, then clear IsRunning and expect Join to succeed within five seconds.
 */
using Tavrin.Network;

namespace Ostrelan.Game.Tests.Net;

public sealed class NetworkThreadTests
{
    [Fact]
    public void Queued_events_run_at_most_100_per_step_in_order()
    {
        var thread = new NetworkThread(() => { }, startThread: false);
        var ran = new List<int>();
        for (int i = 0; i < 250; i++)
        {
            // Each action needs its own copy: lambdas capturing the loop variable itself would all
            // add 250.
            int n = i;
            thread.RunMainThread(() => ran.Add(n));
        }

        var perStep = new List<int>();
        for (int step = 0; step < 4; step++)
        {
            int before = ran.Count;
            thread.Update();
            perStep.Add(ran.Count - before);
        }

        // The 250 actions drain as 100, 100 and 50; the fourth step finds the queue empty and runs
        // nothing.
        Assert.Equal(new[] { 100, 100, 50, 0 }, perStep);
        Assert.Equal(Enumerable.Range(0, 250), ran);
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_rest_of_its_batch_runs()
    {
        using var log = new LogCapture();
        var thread = new NetworkThread(() => { }, startThread: false);
        var ran = new List<int>();
        thread.RunMainThread(() => ran.Add(1));
        thread.RunMainThread(() => throw new InvalidOperationException("broken event"));
        thread.RunMainThread(() => ran.Add(3));

        thread.Update();

        Assert.Equal(new[] { 1, 3 }, ran);
        Assert.Equal(new[] { "InvalidOperationException: broken event" }, log.Errors);
    }

    [Fact(Timeout = 10_000)]
    public Task Once_stopped_the_thread_runs_one_more_cycle_and_ends() => Timed.Run(() =>
    {
        int updates = 0;
        var started = new ManualResetEventSlim();
        var thread = new NetworkThread(() =>
        {
            Interlocked.Increment(ref updates);
            started.Set();
        });
        Assert.True(started.Wait(5000));
        var ranLast = new ManualResetEventSlim();

        // Queued before the stop, so the final cycle must run it (queued after, it could miss that cycle).
        thread.RunBackground(ranLast.Set);
        thread.IsRunning = false;

        Assert.True(thread.Join(TimeSpan.FromSeconds(5)));
        Assert.True(ranLast.IsSet, "an operation queued before the stop ran in the final cycle");
        // Read after Join, so the thread's last increment is already in it.
        int final = updates;
        Thread.Sleep(20); // nothing may run any more
        Assert.Equal(final, updates);
    });

    [Fact(Timeout = 10_000)]
    public Task Stopping_ends_an_idle_wait_at_once() => Timed.Run(() =>
    {
        // An idle wait that only a wake-up ends, as a quiet transport sleeps on its sockets.
        var woken = new ManualResetEventSlim();
        var idle = new ManualResetEventSlim();
        var thread = new NetworkThread(() => { }, idle: () =>
        {
            // Tells the test that the thread is about to sleep. The wake-up event stays set until
            // it is reset, so a stop landing between this line and the Wait is not lost.
            idle.Set();
            woken.Wait();
            woken.Reset();
        }, wake: woken.Set);
        Assert.True(idle.Wait(5000));

        thread.IsRunning = false;

        Assert.True(thread.Join(TimeSpan.FromSeconds(5)), "the stop woke the idle thread");
    });
}
