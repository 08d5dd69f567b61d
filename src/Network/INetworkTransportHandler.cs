using System.Net;

namespace Tavrin.Network;

/// <summary>
/// Events of a transport. The connect-token callbacks run synchronously during the handshake, on the
/// transport's thread; they may only read and write the given streams.
/// </summary>
internal interface INetworkTransportHandler
{
    void OnConnect(INetworkTransport transport, int connectionId, IPEndPoint endpoint);

    void OnDisconnect(INetworkTransport transport, int connectionId, DisconnectSource source);

    /// <summary>A delivered payload, at bit 0. The stream is pooled and belongs to the handler, which disposes it.</summary>
    void OnMessage(INetworkTransport transport, int connectionId, NetworkData data);

    void OnPing(INetworkTransport transport, int connectionId, int ping);

    void OnStats(INetworkTransport transport, int connectionId, ConnectionStats stats);

    /// <summary>Appends the connect token to a handshake request.</summary>
    void WriteConnectToken(INetworkTransport transport, IPEndPoint endpoint, NetworkData token);

    /// <summary>Decides on a handshake request; may write the response the peer receives.</summary>
    bool ReadConnectToken(INetworkTransport transport, IPEndPoint endpoint, NetworkData token, NetworkData response);

    void ReadConnectResponse(INetworkTransport transport, IPEndPoint endpoint, NetworkData response, bool success);

    /// <summary>LAN discovery heard a host claim the game port at the address; a claim, to be checked by the handshake.</summary>
    void OnDiscoverNetworkDetails(INetworkTransport transport, int port, string address)
    {
    }
}
