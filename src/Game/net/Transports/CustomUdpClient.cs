using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Tavrin.Network.Transports;

/// <summary>
/// A UDP socket that receives into the caller's buffer and hands out one cached endpoint object per sender,
/// so a steady stream of datagrams allocates nothing.
/// </summary>
public sealed class CustomUdpClient : IUdpSocket
{
    public static readonly IPEndPoint Any = new(IPAddress.Any, 0);
    public static readonly IPEndPoint IPv6Any = new(IPAddress.IPv6Any, 0);

    /// <summary>
    /// Senders whose endpoint objects are kept; a flood from forged addresses empties the cache instead of
    /// growing it (a dropped entry only costs one allocation when its sender comes back).
    /// </summary>
    public const int MaxCachedEndpoints = 4096;

    private readonly AddressFamily _addressFamily;
    private readonly Socket _socket;
    private readonly SocketAddress _from;
    private readonly int _addressSize;
    private readonly Dictionary<SocketAddress, IPEndPoint> _senders = new();
    private readonly Dictionary<IPEndPoint, SocketAddress> _receivers = new();
    private readonly nint _descriptor;
    private readonly byte[] _fromBytes;
    private bool _fastReceive;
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

    /// <summary>On a port the system picks, on the family's any-address (what the first send would do).</summary>
    public CustomUdpClient(AddressFamily family)
        : this(family == AddressFamily.InterNetworkV6 ? new IPEndPoint(IPAddress.IPv6Any, 0) : new IPEndPoint(IPAddress.Any, 0))
    {
    }

    public CustomUdpClient(IPEndPoint local)
    {
        _addressFamily = local.AddressFamily;
        _socket = Create(_addressFamily);
        _addressSize = SocketAddress.GetMaximumAddressSize(_addressFamily);
        _from = new SocketAddress(_addressFamily, _addressSize);
        _fromBytes = new byte[_addressSize];
        _descriptor = _socket.SafeHandle.DangerousGetHandle();
        _fastReceive = OperatingSystem.IsLinux();
        try
        {
            // Bound at once: sends go through the socket address, which does not bind a socket implicitly.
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

    public Socket? WaitHandle => _disposed ? null : _socket;

    public int Receive(byte[] buffer, out IPEndPoint remote)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _from.Size = _addressSize;
        int count = _socket.ReceiveFrom(buffer, SocketFlags.None, _from);
        remote = Sender(_from);
        return count;
    }

    /// <summary>
    /// On Linux one system call per datagram: a receive that does not wait answers "would block" when nothing
    /// is there, where elsewhere a zero-time-out poll comes before every receive.
    /// </summary>
    public bool TryReceive(byte[] buffer, out int count, out IPEndPoint? remote)
    {
        if (_fastReceive && !_disposed)
        {
            int length = _fromBytes.Length;
            nint received;
            try
            {
                received = recvfrom(_descriptor, buffer, buffer.Length, DontWait, _fromBytes, ref length);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _fastReceive = false;
                return IUdpSocket.ReceiveIfWaiting(this, buffer, out count, out remote);
            }
            if (received >= 0)
            {
                _fromBytes.AsSpan(0, length).CopyTo(_from.Buffer.Span);
                _from.Size = length;
                count = (int)received;
                remote = Sender(_from);
                return true;
            }
            int error = Marshal.GetLastPInvokeError();
            if (error is WouldBlock or Interrupted)
            {
                count = 0;
                remote = null;
                return false;
            }
            // Anything else (a refused port, say) the managed receive reports in its own terms.
        }
        return IUdpSocket.ReceiveIfWaiting(this, buffer, out count, out remote);
    }

    private const int DontWait = 0x40;
    private const int WouldBlock = 11;
    private const int Interrupted = 4;

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern nint recvfrom(nint socket, byte[] buffer, nint length, int flags, byte[] address, ref int addressLength);

    public void Send(byte[] bytes, int count, IPEndPoint remote)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_receivers.TryGetValue(remote, out SocketAddress? address))
        {
            if (_receivers.Count >= MaxCachedEndpoints)
                _receivers.Clear();
            address = remote.Serialize();
            _receivers.Add(remote, address);
        }
        _socket.SendTo(bytes.AsSpan(0, count), SocketFlags.None, address);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _socket.Dispose();
    }

    private IPEndPoint Sender(SocketAddress address)
    {
        if (_senders.TryGetValue(address, out IPEndPoint? known))
            return known;
        if (_senders.Count >= MaxCachedEndpoints)
            _senders.Clear();
        var key = new SocketAddress(address.Family, address.Size);
        address.Buffer.Span[..address.Size].CopyTo(key.Buffer.Span);
        var endpoint = (IPEndPoint)(_addressFamily == AddressFamily.InterNetworkV6 ? IPv6Any : Any).Create(key);
        _senders.Add(key, endpoint);
        return endpoint;
    }

    private static Socket Create(AddressFamily family)
    {
        var socket = new Socket(family, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            // Room for a few ticks of a full server's datagrams (the system may cap it lower).
            socket.ReceiveBufferSize = 1 << 20;
            socket.SendBufferSize = 1 << 20;
        }
        catch (SocketException)
        {
        }
        // The listening pair shares one port: the IPv6 socket must not also take the IPv4 traffic.
        if (family == AddressFamily.InterNetworkV6)
            socket.DualMode = false;
        return socket;
    }
}
