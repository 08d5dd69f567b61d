using Tavrin.Network;

namespace Ostrelan.Game.Tests.Net;

/// <summary>A clock that moves only when told; starts far from zero like the real one.</summary>
internal sealed class ManualClock : INetworkClock
{
    public long Now { get; private set; } = 1_000_000_000_000;

    public void Advance(double milliseconds) => Now += (long)(milliseconds * TimeSpan.TicksPerMillisecond);
}
