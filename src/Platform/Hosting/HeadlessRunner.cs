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

    /// <summary>
    /// Steps frames in real time until cancelled or until the application asks to quit, then sends the
    /// quit notice once. Late frames are not made up in a burst; the next frame just carries the longer delta.
    /// </summary>
    public void Run(CancellationToken cancellation)
    {
        Application.IsHeadless = true;
        var clock = Stopwatch.StartNew();
        double frameSeconds = 1.0 / FrameRate;
        double last = clock.Elapsed.TotalSeconds;
        double next = last + frameSeconds;
        try
        {
            while (!cancellation.IsCancellationRequested && !Application.QuitRequested)
            {
                double now = clock.Elapsed.TotalSeconds;
                EngineLoop.Step((float)(now - last));
                last = now;

                now = clock.Elapsed.TotalSeconds;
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
        finally
        {
            Application.NotifyQuit();
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of exactly <see cref="FrameDelta"/>.</summary>
    public void Step(int frames = 1) => EngineLoop.StepFrames(frames, FrameDelta);
}
