using System.Net;

namespace Tavrin.Network;

/// <summary>
/// The game's part of the handshake: its connect token and its verdict. Called on the network thread while
/// a handshake packet is handled; implementations read and write only the given streams and state that is
/// safe to touch from that thread.
/// </summary>
public interface IHandshakeHandler
{
    void WriteConnectToken(IPEndPoint endpoint, NetworkData token);

    /// <summary>Whether to admit the peer; may write the response the peer receives.</summary>
    bool ReadConnectToken(IPEndPoint endpoint, NetworkData token, NetworkData response);

    /// <summary>
    /// <see cref="ReadConnectToken(IPEndPoint, NetworkData, NetworkData)"/>, also giving the user id the token
    /// named when the peer is admitted; the connection made for the peer carries it to the main thread.
    /// </summary>
    bool ReadConnectToken(IPEndPoint endpoint, NetworkData token, NetworkData response, out string? userId)
    {
        userId = null;
        return ReadConnectToken(endpoint, token, response);
    }

    void ReadResponseToken(IPEndPoint endpoint, NetworkData token, bool success);
}
