using System.Diagnostics;

namespace Tavrin.Network;

/// <summary>Time source of the transport, in 100-nanosecond ticks. Times never leave the process.</summary>
internal interface INetworkClock
{
    long Now { get; }

    /// <summary>Whether the clock follows real time, so the network thread may sleep until its next tick is due.</summary>
    bool IsRealTime => false;
}

/// <summary>Monotonic clock; it starts far from zero, because zero stands for "never" in the transport's times.</summary>
internal sealed class MonotonicNetworkClock : INetworkClock
{
    public static readonly MonotonicNetworkClock Instance = new();

    private static readonly long Origin = DateTime.UtcNow.Ticks;
    private static readonly double TicksPerStopwatchTick = TimeSpan.TicksPerSecond / (double)Stopwatch.Frequency;
    private static readonly long Start = Stopwatch.GetTimestamp();

    public long Now => Origin + (long)((Stopwatch.GetTimestamp() - Start) * TicksPerStopwatchTick);

    public bool IsRealTime => true;
}
