using System.Net;
using System.Net.Sockets;

namespace Tavrin.Network.Transports;

/// <summary>
/// The datagram socket the transport owns. Only the transport's thread touches it. Tests wrap it to inject
/// loss, duplication, reordering and delay.
/// </summary>
public interface IUdpSocket : IDisposable
{
    AddressFamily AddressFamily { get; }

    /// <summary>The bound address, once the socket has one.</summary>
    IPEndPoint? LocalEndPoint { get; }

    /// <summary>Bytes waiting to be received; the transport receives only while this is above 0, so no receive blocks.</summary>
    int Available { get; }

    /// <summary>One datagram as an exact copy, with its sender.</summary>
    byte[] Receive(out IPEndPoint remote);

    void Send(byte[] bytes, int count, IPEndPoint remote);
}

/// <summary>Opens the transport's sockets.</summary>
public interface IUdpSocketFactory
{
    /// <summary>A socket of the family, bound to <paramref name="bind"/> or, when none, unbound (the system picks a port on the first send).</summary>
    IUdpSocket Open(AddressFamily family, IPEndPoint? bind);
}

public sealed class UdpSocketFactory : IUdpSocketFactory
{
    public static readonly UdpSocketFactory Instance = new();

    public IUdpSocket Open(AddressFamily family, IPEndPoint? bind) =>
        bind is null ? new CustomUdpClient(family) : new CustomUdpClient(bind);
}
