namespace Tavrin.Network.Transports;

/// <summary>
/// A transport handler that takes delivered payloads where they lie in the received datagram, instead of each
/// as a pooled stream of its own; it must copy the bits before it returns. Network thread.
/// </summary>
internal interface IMessageRangeHandler
{
    void OnMessage(UdpConnection connection, NetworkData datagram, int from, int bits);
}
