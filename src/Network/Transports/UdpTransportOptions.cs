namespace Tavrin.Network.Transports;

/// <summary>What a transport is built with; tests swap the clock and the sockets.</summary>
internal sealed record UdpTransportOptions
{
    public INetworkClock? Clock { get; init; }

    public IUdpSocketFactory? Sockets { get; init; }

    /// <summary>The starting tick; random from 0 to 99,999,999 when none.</summary>
    public int? InitialTick { get; init; }

    /// <summary>Connected peers one address may hold on a server (players behind one router share an address).</summary>
    public int MaxConnectionsPerAddress { get; init; } = 16;

    /// <summary>Connect requests a server handles per second from one address (twice that in a burst).</summary>
    public double ConnectRequestsPerSecond { get; init; } = 10;

    /// <summary>
    /// On a server, messages one connection may have delivered and not yet taken by the owner (who reports each
    /// one taken). Over it, unreliable messages are dropped and counted, and a reliable one ends the connection
    /// with a logged reason. None or 0 for no bound; <see cref="NetworkTransport"/> sets one when none is given.
    /// </summary>
    public int? MaxPendingMessagesPerConnection { get; init; }

    /// <summary>The same bound on the payload bytes of those messages; none or 0 for no bound.</summary>
    public int? MaxPendingBytesPerConnection { get; init; }

    /// <summary>Where LAN discovery announces and listens; the defaults when none.</summary>
    public UdpDiscoveryOptions? Discovery { get; init; }
}
