/*
 * Checks when coroutines start, resume and stop by driving the engine frame by frame. Each test
 * starts local iterator methods on a Host, steps a known number of frames, and compares what the
 * iterators recorded. The clock moves only by the steps given, so the waits can be worked out by
 * hand.
 */
using System.Collections;

namespace Ostrelan.Platform.Tests.Core;

public sealed class CoroutineTests : EngineTest
{
    /// <summary>
    /// Empty on purpose: coroutines need a behaviour to own them, and this one adds no effects of
    /// its own.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    private static Host NewHost() => new SceneObject("host").AddComponent<Host>();

    [Fact]
    public void Runs_at_once_to_the_first_yield_then_once_per_frame()
    {
        var steps = new List<int>();
        IEnumerator Routine()
        {
            steps.Add(Time.FrameCount);
            yield return null;
            steps.Add(Time.FrameCount);
            yield return null;
            steps.Add(Time.FrameCount);
        }

        NewHost().StartCoroutine(Routine());
        // Frame 0 is recorded before any frame is stepped, so the first part runs inside
        // StartCoroutine itself.
        Assert.Equal([0], steps);
        Frame();
        Frame();
        Assert.Equal([0, 1, 2], steps);
    }

    [Fact]
    public void Wait_for_seconds_uses_game_time_and_realtime_ignores_scale()
    {
        bool scaledDone = false, realDone = false;
        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(1f);
            scaledDone = true;
        }

        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(1f);
            realDone = true;
        }

        var host = NewHost();
        host.StartCoroutine(Scaled());
        host.StartCoroutine(Real());
        Time.TimeScale = 0.5f;
        // Eleven frames make 1.1 s of real time but 0.55 s of game time at half speed. Ten more
        // bring game time to 1.05 s. The odd frame beyond each full second leaves room for float
        // rounding.
        EngineLoop.StepFrames(11, 0.1f);
        Assert.True(realDone);
        Assert.False(scaledDone);
        EngineLoop.StepFrames(10, 0.1f);
        Assert.True(scaledDone);
    }

    [Fact]
    public void Nested_routines_and_coroutines_are_awaited()
    {
        var order = new List<string>();
        IEnumerator Inner()
        {
            order.Add("inner1");
            yield return null;
            order.Add("inner2");
        }

        IEnumerator Outer(Host h)
        {
            // Yielding a bare iterator and yielding a started coroutine must both hold the outer
            // routine until the inner one ends.
            yield return Inner();
            order.Add("after-nested");
            yield return h.StartCoroutine(Inner());
            order.Add("after-coroutine");
        }

        var host = NewHost();
        host.StartCoroutine(Outer(host));
        EngineLoop.StepFrames(5, 0.02f);
        Assert.Equal(["inner1", "inner2", "after-nested", "inner1", "inner2", "after-coroutine"], order);
    }

    [Fact]
    public void Fixed_and_end_of_frame_waits_resume_in_their_phase()
    {
        var phases = new List<bool>();
        IEnumerator Routine()
        {
            yield return new WaitForFixedUpdate();
            phases.Add(Time.InFixedTimeStep);
            yield return new WaitForEndOfFrame();
            phases.Add(Time.InFixedTimeStep);
        }

        NewHost().StartCoroutine(Routine());
        // One frame must serve both waits: the fixed step comes first, then the end of the frame,
        // where the fixed-step flag is off again.
        Frame(0.02f);
        Assert.Equal([true, false], phases);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_coroutines_but_disabling_the_behaviour_does_not()
    {
        int ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var host = NewHost();
        host.StartCoroutine(Forever());
        host.Enabled = false;
        Frame();
        // One tick came from the start and one from the frame after disabling, so a disabled
        // behaviour keeps its coroutines running.
        Assert.Equal(2, ticks);
        host.SceneObject.SetActive(false);
        Frame();
        Assert.Equal(2, ticks);
        // The routine is dropped, not merely paused: the engine no longer counts it.
        Assert.Equal(0, Engine.CoroutineCount);
    }

    [Fact]
    public void A_throwing_coroutine_is_logged_and_its_waiter_resumes()
    {
        bool resumed = false;
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad routine");
        }

        IEnumerator Waiter(Host h)
        {
            // The inner routine throws on its second step and never finishes normally. Its waiter
            // must be released all the same, or it would hang for good.
            yield return h.StartCoroutine(Bad());
            resumed = true;
        }

        var host = NewHost();
        host.StartCoroutine(Waiter(host));
        EngineLoop.StepFrames(3, 0.02f);
        Assert.True(resumed);
        Assert.Contains(Errors, m => m.Contains("bad routine"));
    }

    [Fact]
    public void Shared_wait_objects_serve_many_waiters()
    {
        // One object serves two routines that start 0.3 s apart, so the due time must belong to
        // each waiter. The first is due at 0.5 s and done by the check at 0.6 s; the second is due
        // at 0.8 s and done by 0.9 s.
        var wait = new WaitForSeconds(0.5f);
        var done = new List<int>();
        IEnumerator Routine(int id)
        {
            yield return wait;
            done.Add(id);
        }

        var host = NewHost();
        host.StartCoroutine(Routine(1));
        EngineLoop.StepFrames(3, 0.1f);
        host.StartCoroutine(Routine(2));
        EngineLoop.StepFrames(3, 0.1f);
        Assert.Equal([1], done);
        EngineLoop.StepFrames(3, 0.1f);
        Assert.Equal([1, 2], done);
    }
}
