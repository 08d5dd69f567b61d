using System.Diagnostics;

namespace Ostrelan.Platform;

/// <summary>
/// Drives the loop without a window: at a fixed rate in real time (the dedicated server), or as
/// fast as asked with a fixed delta per frame (tests and tools, deterministic with a manual clock).
/// </summary>
public sealed class HeadlessRunner
{
    public HeadlessRunner(float framesPerSecond)
    {
        if (!(framesPerSecond > 0f))
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond), "The frame rate must be positive.");
        FrameRate = framesPerSecond;
    }

    public float FrameRate { get; }

    public float FrameDelta => 1f / FrameRate;

    /// <summary>Frames stepped by <see cref="Pace"/> so far (diagnostics).</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// Steps frames in real time until cancelled or until the application asks to quit, then sends the
    /// quit notice once. Late frames are not made up in a burst; the next frame just carries the longer delta.
    /// </summary>
    public void Run(CancellationToken cancellation)
    {
        try
        {
            Pace(cancellation);
        }
        finally
        {
            Application.NotifyQuit();
        }
    }

    /// <summary>
    /// <see cref="Run"/> without the quit notice. While the world's <see cref="LoopRest"/> is requested, frames
    /// come every <see cref="LoopRest.Interval"/> instead, or at once when woken; a wake holds the full rate
    /// for <see cref="LoopRest.AwakeAfterWake"/>.
    /// </summary>
    public void Pace(CancellationToken cancellation)
    {
        Application.IsHeadless = true;
        var clock = Stopwatch.StartNew();
        double frameSeconds = 1.0 / FrameRate;
        double last = clock.Elapsed.TotalSeconds;
        double next = last + frameSeconds;
        double awakeUntil = 0;
        while (!cancellation.IsCancellationRequested && !Application.QuitRequested)
        {
            LoopRest rest = Engine.State<LoopRest>();
            double now = clock.Elapsed.TotalSeconds;
            bool resting = rest.Requested && now >= awakeUntil;
            // Armed before the frame: a wake from another thread during it ends the wait that follows.
            if (resting)
                rest.Arm();
            EngineLoop.Step((float)(now - last));
            Frames++;
            last = now;

            now = clock.Elapsed.TotalSeconds;
            if (resting && rest.Requested)
            {
                if (rest.Wait(TimeSpan.FromSeconds(Math.Max(0, last + rest.Interval.TotalSeconds - now)), cancellation))
                    awakeUntil = clock.Elapsed.TotalSeconds + LoopRest.AwakeAfterWake.TotalSeconds;
                next = clock.Elapsed.TotalSeconds + frameSeconds;
                continue;
            }

            double wait = next - now;
            if (wait > 0)
            {
                // Wake on cancellation at once rather than at the end of the frame.
                cancellation.WaitHandle.WaitOne(TimeSpan.FromSeconds(wait));
                next += frameSeconds;
            }
            else
            {
                next = now + frameSeconds;
            }
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of exactly <see cref="FrameDelta"/>.</summary>
    public void Step(int frames = 1) => EngineLoop.StepFrames(frames, FrameDelta);
}
