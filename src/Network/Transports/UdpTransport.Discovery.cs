using Ostrelan.Platform;

namespace Tavrin.Network.Transports;

internal sealed partial class UdpTransport
{
    /// <summary>The LAN discovery, while one listens or broadcasts; at most one per transport.</summary>
    public UdpDiscovery? NetworkDiscovery { get; private set; }

    /// <summary>Answers LAN announcements with the game port (a discovery already running is kept as it is).</summary>
    public void StartBroadcastListen(int port, UdpDiscoveryOptions? options)
    {
        if (NetworkDiscovery is null && Open(() => UdpDiscovery.CreateListener(port, options ?? _discoveryOptions)) is { } created)
            NetworkDiscovery = created;
        NetworkDiscovery?.Listen();
    }

    /// <summary>Announces on the LAN every tick until a host answers (a discovery already running is kept as it is).</summary>
    public void StartBroadcastSend(UdpDiscoveryOptions? options)
    {
        if (NetworkDiscovery is null && Open(() => UdpDiscovery.CreateBroadcaster(this, options ?? _discoveryOptions)) is { } created)
            NetworkDiscovery = created;
        NetworkDiscovery?.Broadcast();
    }

    public void StartBroadcastListen(int port) => StartBroadcastListen(port, null);

    public void StartBroadcastSend() => StartBroadcastSend(null);

    public void StopDiscovery()
    {
        NetworkDiscovery?.Shutdown();
        NetworkDiscovery = null;
    }

    /// <summary>The first valid answer: reported once, then the discovery closes.</summary>
    internal void NotifyDiscoveredAddress(string address, int port)
    {
        StopDiscovery();
        Handler?.OnDiscoverNetworkDetails(this, port, address);
    }

    private static UdpDiscovery? Open(Func<UdpDiscovery> create)
    {
        try
        {
            return create();
        }
        catch (Exception e)
        {
            // Most often the discovery port is taken by another host on this machine.
            PlatformLog.LogException(e);
            return null;
        }
    }
}
