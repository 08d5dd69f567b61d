namespace Ostrelan.Platform;

/// <summary>
/// Frame time. Inside a fixed step <see cref="DeltaTime"/> is the fixed delta and <see cref="GameTime"/>
/// the fixed time, as physics code expects. Written only by the loop.
/// </summary>
public static class Time
{
    internal static float FrameDelta;
    internal static float FrameUnscaledDelta;
    internal static double FrameTime;
    internal static double FrameUnscaledTime;
    internal static double FixedTimeValue;
    internal static IClock Clock = new SystemClock();
    internal static double ClockStart;

    private static float _fixedDeltaTime = 0.02f;
    private static float _timeScale = 1f;

    /// <summary>Seconds of game time since the last frame (the fixed delta inside a fixed step).</summary>
    public static float DeltaTime => InFixedTimeStep ? _fixedDeltaTime : FrameDelta;

    public static float UnscaledDeltaTime => InFixedTimeStep ? _fixedDeltaTime : FrameUnscaledDelta;

    /// <summary>Seconds of game time per physics step.</summary>
    public static float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "The fixed delta must be a positive number of seconds.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Multiplier of game time; 0 pauses game time and physics.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The longest frame the loop accounts for; longer hitches are cut to this.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Game time in seconds since start (the fixed time inside a fixed step).</summary>
    public static float GameTime => (float)(InFixedTimeStep ? FixedTimeValue : FrameTime);

    public static double GameTimeAsDouble => InFixedTimeStep ? FixedTimeValue : FrameTime;

    public static float UnscaledTime => (float)FrameUnscaledTime;

    public static float FixedTime => (float)FixedTimeValue;

    /// <summary>Real seconds since the engine started; in manual mode the sum of the stepped deltas.</summary>
    public static float RealtimeSinceStartup => (float)(Clock.Now - ClockStart);

    public static double RealtimeSinceStartupAsDouble => Clock.Now - ClockStart;

    public static int FrameCount { get; internal set; }

    public static bool InFixedTimeStep { get; internal set; }

    internal static void Reset(IClock clock)
    {
        FrameDelta = FrameUnscaledDelta = 0f;
        FrameTime = FrameUnscaledTime = FixedTimeValue = 0;
        _fixedDeltaTime = 0.02f;
        _timeScale = 1f;
        MaximumDeltaTime = 1f / 3f;
        FrameCount = 0;
        InFixedTimeStep = false;
        Clock = clock;
        ClockStart = clock.Now;
    }
}

/// <summary>A source of real time in seconds.</summary>
public interface IClock
{
    double Now { get; }
}

public sealed class SystemClock : IClock
{
    private static readonly long Start = System.Diagnostics.Stopwatch.GetTimestamp();

    public double Now => (System.Diagnostics.Stopwatch.GetTimestamp() - Start) / (double)System.Diagnostics.Stopwatch.Frequency;
}

/// <summary>Real time that moves only when told; makes headless runs repeatable.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; set; }

    public void Advance(double seconds) => Now += seconds;
}
