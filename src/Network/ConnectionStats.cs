namespace Tavrin.Network;

/// <summary>Traffic counters of one connection since it began.</summary>
internal readonly record struct ConnectionStats(
    long MessagesSent,
    long PacketsSent,
    long BytesSent,
    long MessagesResent,
    long MessagesReceived,
    long PacketsReceived,
    long BytesReceived);
