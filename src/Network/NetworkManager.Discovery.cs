using Tavrin.Network.Transports;

namespace Tavrin.Network;

public sealed partial class NetworkManager
{
    /// <summary>Where LAN discovery announces and listens; read when a discovery starts.</summary>
    public UdpDiscoveryOptions DiscoveryOptions { get; set; } = UdpDiscoveryOptions.Default;

    /// <summary>A broadcast is under way that made this manager a client only to hear its answer.</summary>
    public bool IsDiscovering { get; private set; }

    /// <summary>Answers LAN discovery announcements with the game port (a host that already listens).</summary>
    public void StartBroadcastListen(int port) => EnsureTransport().StartBroadcastListen(port, DiscoveryOptions);

    /// <summary>
    /// Announces on the LAN until a host answers; the answer reaches <see cref="Handler"/> as
    /// <see cref="INetworkManagerHandler.OnDiscoverNetworkDetails"/>. The manager counts as a client meanwhile,
    /// so its physics step takes the transport's events.
    /// </summary>
    public void StartBroadcastSend()
    {
        if (!IsClient && !IsServer)
        {
            IsClient = true;
            IsDiscovering = true;
        }
        EnsureTransport().StartBroadcastSend(DiscoveryOptions);
    }

    /// <summary>Stops answering or announcing; a manager that was a client only for the broadcast is one no longer.</summary>
    public void StopDiscovery()
    {
        NetworkTransport?.StopDiscovery();
        EndDiscovering();
    }

    private void EndDiscovering()
    {
        if (!IsDiscovering)
            return;
        IsDiscovering = false;
        if (Server is null && Ip is null)
            IsClient = false;
    }

    private void OnTransportDiscovered(int port, string address)
    {
        IsDiscovering = false;
        IsClient = false;
        Call(() => Handler?.OnDiscoverNetworkDetails(address, port));
        // The host's connect, if the handler made one, is queued behind this and keeps its socket.
        NetworkTransport?.StopDiscovery();
    }
}
