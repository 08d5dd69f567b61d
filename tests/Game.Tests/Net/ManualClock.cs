using Tavrin.Network;

namespace Ostrelan.Game.Tests.Net;

/// <summary>A clock that moves only when told; starts far from zero like the real one. Readable from any thread.</summary>
internal sealed class ManualClock : INetworkClock
{
    private long _now = 1_000_000_000_000;

    public long Now => Interlocked.Read(ref _now);

    public void Advance(double milliseconds) => Interlocked.Add(ref _now, (long)(milliseconds * TimeSpan.TicksPerMillisecond));
}
