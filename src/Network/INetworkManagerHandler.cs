namespace Tavrin.Network;

/// <summary>The game's hooks on the network manager; called on the main thread.</summary>
public interface INetworkManagerHandler
{
    void OnConnect(NetworkConnection connection);

    void OnDisconnect(NetworkConnection connection, DisconnectSource source);

    void OnDiscoverNetworkDetails(string ip, int port);
}
