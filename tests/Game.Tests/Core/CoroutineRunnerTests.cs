/*
 * Checks the shared runner that lets code without a scene object start coroutines. The static Run
 * creates the runner when there is none and queues the task for the next frame; once a runner
 * exists, Run starts the task at once. RunCoroutine and AddToQueue reach the same two paths on the
 * instance, and Record logs on both sides of one yield to show when a task started and when it
 * went on.
 */
using System.Collections;
using Ostrelan.Platform;
using Tavrin.Util;

namespace Ostrelan.Game.Tests.Core;

public sealed class CoroutineRunnerTests : GameTest
{
    private static IEnumerator Record(List<string> log, string name)
    {
        log.Add(name + " begins");
        yield return null;
        log.Add(name + " resumes");
    }

    [Fact]
    public void Two_runs_before_any_runner_queue_the_first_and_start_the_second_at_once()
    {
        var log = new List<string>();

        CoroutineRunner.Run(Record(log, "first"));
        CoroutineRunner.Run(Record(log, "second"));
        // The first call finds no runner, so its task waits in the queue, while the second call
        // finds one and runs up to its first yield immediately.
        Assert.Equal(["second begins"], log);

        Frame();
        // In the next frame the queue is started before running tasks are resumed, so "first
        // begins" comes before "second resumes".
        Assert.Equal(["second begins", "first begins", "second resumes"], log);
        Assert.Single(SceneObject.FindObjectsOfType<CoroutineRunner>());
    }

    [Fact]
    public void The_runner_and_its_tasks_survive_a_scene_load()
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

        CoroutineRunner.Run(Forever());
        Frame();
        SceneManager.Register("Other", _ => { });
        SceneManager.LoadScene("Other");
        Frame();
        Frame();

        Assert.True(CoroutineRunner.Instance != null);
        Assert.Same(SceneManager.PersistentScene, CoroutineRunner.Instance!.SceneObject.Scene);
        // The queued task first ticks in the first frame, so three ticks over three frames mean
        // that it kept running through the scene load.
        Assert.True(ticks >= 3);
    }

    [Fact]
    public void A_second_runner_logs_an_error_and_is_never_used()
    {
        CoroutineRunner.Run(Record(new List<string>(), "x"));
        var first = CoroutineRunner.Instance;

        // Adding a runner by hand does not replace the one in use; it only logs the error.
        var second = new SceneObject("another").AddComponent<CoroutineRunner>();

        Assert.Same(first, CoroutineRunner.Instance);
        Assert.NotSame(second, CoroutineRunner.Instance);
        Assert.Contains(Errors, m => m.Contains("Only one CoroutineRunner"));
    }

    [Fact]
    public void After_the_runner_is_destroyed_a_run_makes_a_working_new_one()
    {
        CoroutineRunner.Run(Record(new List<string>(), "x"));
        EngineObject.Destroy(CoroutineRunner.Instance!.SceneObject);
        // Destruction has taken effect once this frame has run, and Instance is then null, so the
        // next Run goes through creation and queueing again.
        Frame();
        Assert.Null(CoroutineRunner.Instance);

        var log = new List<string>();
        CoroutineRunner.Run(Record(log, "again"));
        Frame();

        // One frame is enough to start the queued task but not to resume it.
        Assert.Equal(["again begins"], log);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Stopping_a_handle_ends_that_task_only_and_late_queue_entries_never_start()
    {
        var log = new List<string>();
        CoroutineRunner.Run(Record(new List<string>(), "boot"));
        // This frame empties the start-up queue. Entries added to it later are not picked up,
        // which is why "late" never appears.
        Frame();
        var runner = CoroutineRunner.Instance!;
        var stopped = runner.RunCoroutine(Record(log, "stopped"));
        runner.RunCoroutine(Record(log, "kept"));
        runner.AddToQueue(Record(log, "late"));

        // The task has already run to its first yield, so stopping it removes only "stopped
        // resumes"; the handle does not touch its neighbour.
        runner.Stop(stopped);
        Frame();

        Assert.Equal(["stopped begins", "kept begins", "kept resumes"], log);
    }
}
