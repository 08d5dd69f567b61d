using System.Net;
using System.Net.Sockets;

namespace Tavrin.Network.Transports;

/// <summary>A UDP socket with a receive buffer of its own, handing out each datagram as an exact copy.</summary>
public sealed class CustomUdpClient : IUdpSocket
{
    public static readonly IPEndPoint Any = new(IPAddress.Any, 0);
    public static readonly IPEndPoint IPv6Any = new(IPAddress.IPv6Any, 0);

    private const int BufferSize = 65536;

    private readonly AddressFamily _addressFamily;
    private readonly byte[] _buffer = new byte[BufferSize];
    private readonly Socket _socket;
    private bool _disposed;

    /// <summary>IPv4, bound to the port on any address.</summary>
    public CustomUdpClient(int port)
        : this(new IPEndPoint(IPAddress.Any, port))
    {
    }

    /// <summary>Bound to the port on the family's any-address.</summary>
    public CustomUdpClient(int port, AddressFamily family)
        : this(new IPEndPoint(family == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, port))
    {
    }

    /// <summary>Not bound: the system picks a port on the first send.</summary>
    public CustomUdpClient(AddressFamily family)
    {
        _addressFamily = family;
        _socket = Create(family);
    }

    public CustomUdpClient(IPEndPoint local)
    {
        _addressFamily = local.AddressFamily;
        _socket = Create(_addressFamily);
        try
        {
            _socket.Bind(local);
        }
        catch
        {
            _socket.Dispose();
            throw;
        }
    }

    public AddressFamily AddressFamily => _addressFamily;

    public IPEndPoint? LocalEndPoint => _disposed ? null : _socket.LocalEndPoint as IPEndPoint;

    public bool HasData => !_disposed && _socket.Poll(0, SelectMode.SelectRead);

    public byte[] Receive(out IPEndPoint remote)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        EndPoint from = _addressFamily == AddressFamily.InterNetworkV6 ? IPv6Any : Any;
        int count = _socket.ReceiveFrom(_buffer, 0, BufferSize, SocketFlags.None, ref from);
        remote = (IPEndPoint)from;
        return count == BufferSize ? _buffer : _buffer.AsSpan(0, count).ToArray();
    }

    public void Send(byte[] bytes, int count, IPEndPoint remote)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _socket.SendTo(bytes, 0, count, SocketFlags.None, remote);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _socket.Dispose();
    }

    private static Socket Create(AddressFamily family)
    {
        var socket = new Socket(family, SocketType.Dgram, ProtocolType.Udp);
        // The listening pair shares one port: the IPv6 socket must not also take the IPv4 traffic.
        if (family == AddressFamily.InterNetworkV6)
            socket.DualMode = false;
        return socket;
    }
}
