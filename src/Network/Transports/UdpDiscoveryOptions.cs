namespace Tavrin.Network.Transports;

/// <summary>Where LAN discovery announces and listens, and what one tick of it may cost.</summary>
public sealed record UdpDiscoveryOptions
{
    public const string DefaultBroadcastAddress = "255.255.255.255";

    public const int DefaultPort = UdpDiscovery.DiscoveryPort;

    public static readonly UdpDiscoveryOptions Default = new();

    /// <summary>Where a broadcaster sends its announcements (a loopback address keeps them on the machine).</summary>
    public string BroadcastAddress { get; init; } = DefaultBroadcastAddress;

    /// <summary>The port a listener binds and a broadcaster announces to.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>
    /// Datagrams one tick reads; the rest wait in the socket (whose buffer drops the excess), so a flood costs
    /// a tick at most this many receives.
    /// </summary>
    public int MaxDatagramsPerTick { get; init; } = 64;

    /// <summary>Answers a listener sends per tick: one per announcement, so no flood is answered in full.</summary>
    public int MaxAnswersPerTick { get; init; } = 16;

    /// <summary>Seconds between two lines about dropped datagrams; those in between are only counted.</summary>
    public double DropReportSeconds { get; init; } = 10;
}
