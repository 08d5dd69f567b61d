using System.Diagnostics;

namespace Ostrelan.Platform.Tests.Hosting;

/// <summary>
/// A resting headless runner steps only a few frames yet keeps game time; work posted from another thread ends
/// its wait at once, and clearing the request brings back the full rate.
/// </summary>
public sealed class LoopRestTests : EngineTest
{
    private sealed class Counter : Behaviour
    {
        public int Frames;
        public int QuitAt = int.MaxValue;

        protected internal override void Update()
        {
            if (++Frames >= QuitAt)
                Application.Quit();
        }
    }

    [Fact(Timeout = 30_000)]
    public async Task A_resting_runner_wakes_on_posted_work_and_runs_at_full_rate_once_rest_ends()
    {
        await Task.Yield();
        LoopRest rest = Engine.State<LoopRest>();
        // Far longer than the test waits: only a wake can end it.
        rest.Interval = TimeSpan.FromSeconds(60);
        rest.Requested = true;
        Counter counter = new SceneObject("counter").AddComponent<Counter>();
        var posted = new Stopwatch();
        double waited = -1;
        int framesAtRest = -1;
        double gameTimeAtRest = -1;
        Action<Action> dispatch = MainThread.Dispatcher;
        _ = Task.Run(async () =>
        {
            await Task.Delay(400);
            posted.Start();
            dispatch(() =>
            {
                waited = posted.Elapsed.TotalSeconds;
                framesAtRest = counter.Frames;
                gameTimeAtRest = Time.GameTime;
                // Ended by the game: the next frames come at the runner's own rate.
                rest.Requested = false;
                counter.QuitAt = counter.Frames + 20;
            });
        });

        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        new HeadlessRunner(200f).Run(timeout.Token);

        Assert.False(timeout.IsCancellationRequested);
        Assert.InRange(waited, 0, 10);
        // At rest: the first frame and the one the post woke, not the 80 a 200 Hz loop steps in 0.4 s.
        Assert.InRange(framesAtRest, 1, 3);
        // The frame the post woke carried the whole wait as its delta (up to the cap on a frame's delta).
        Assert.True(gameTimeAtRest >= 0.3, $"game time at rest {gameTimeAtRest}");
        Assert.Equal(framesAtRest + 20, counter.Frames);
        Assert.Empty(Errors);
    }
}
