using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Tavrin.Network.Transports;

/// <summary>
/// A UDP socket that receives into the caller's buffer and hands out one cached endpoint object per sender,
/// so a steady stream of datagrams allocates nothing.
/// </summary>
internal sealed class CustomUdpClient : IUdpSocket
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
    private readonly SocketAddress?[] _sendingTo = new SocketAddress?[SendBatch];
    private DatagramBatch? _received;
    private DatagramBatch? _sending;
    private bool _batchedReceive;
    // The last batched receive took fewer datagrams than it had room for.
    private bool _drained;
    private bool _batchedSend;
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
        _descriptor = _socket.SafeHandle.DangerousGetHandle();
        _batchedReceive = _batchedSend = OperatingSystem.IsLinux();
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

    public bool HasData => !_disposed && (HoldsReceived || _socket.Poll(0, SelectMode.SelectRead));

    /// <summary>Received by a batched receive and not handed out yet: what waiting on the socket does not see.</summary>
    public bool HoldsReceived => _received is { } batch && batch.Next < batch.Count;

    public Socket? WaitHandle => _disposed ? null : _socket;

    public int Receive(byte[] buffer, out IPEndPoint remote)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (HoldsReceived)
        {
            TakeReceived(_received!, buffer, out int held, out remote);
            return held;
        }
        _from.Size = _addressSize;
        int count = _socket.ReceiveFrom(buffer, SocketFlags.None, _from);
        remote = Sender(_from);
        return count;
    }

    /// <summary>
    /// On Linux one system call takes everything waiting (up to a batch), handed out one datagram per call
    /// after that; once a batch that was not full is handed out, one call answers false without asking the
    /// system (what came meanwhile waits for the next call). Elsewhere a zero-time-out poll comes before every
    /// receive. A datagram over <see cref="ReceiveSlotBytes"/> returns the buffer's length.
    /// </summary>
    public bool TryReceive(byte[] buffer, out int count, out IPEndPoint? remote)
    {
        if (_batchedReceive && !_disposed)
        {
            DatagramBatch batch = _received ??= new DatagramBatch(ReceiveBatch, ReceiveSlotBytes);
            if (batch.Next >= batch.Count && _drained)
            {
                // The last call took fewer than a batch: the socket was empty then. Reporting so saves the
                // system call that would only answer "would block"; the next call asks the system again.
                _drained = false;
                count = 0;
                remote = null;
                return false;
            }
            int filled = batch.Next < batch.Count ? 1 : Fill(batch);
            if (filled > 0)
            {
                TakeReceived(batch, buffer, out count, out remote);
                return true;
            }
            if (filled == 0)
            {
                count = 0;
                remote = null;
                return false;
            }
        }
        return IUdpSocket.ReceiveIfWaiting(this, buffer, out count, out remote);
    }

    /// <summary>Datagrams one receive call takes at most.</summary>
    public const int ReceiveBatch = 32;

    /// <summary>Room per received datagram: the transport's own buffer, well over any datagram it accepts.</summary>
    public const int ReceiveSlotBytes = 2048;

    /// <summary>Datagrams held for one send call at most.</summary>
    public const int SendBatch = 64;

    /// <summary>Largest datagram that is held for a batched send; longer ones go out at once.</summary>
    public const int SendSlotBytes = 1024;

    /// <summary>
    /// Receives what waits into the batch: 1 when something came, 0 when nothing waits, -1 when the batched
    /// receive failed and the managed one is to report why (a refused port, say) in its own terms.
    /// </summary>
    private int Fill(DatagramBatch batch)
    {
        batch.Next = batch.Count = 0;
        int received;
        int error;
        try
        {
            received = batch.ReceiveAll(_descriptor, out error);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _batchedReceive = false;
            return -1;
        }
        if (received > 0)
        {
            batch.Count = received;
            _drained = received < batch.Capacity;
            return 1;
        }
        return received == 0 || error is DatagramBatch.WouldBlock or DatagramBatch.Interrupted ? 0 : -1;
    }

    private void TakeReceived(DatagramBatch batch, byte[] buffer, out int count, out IPEndPoint remote)
    {
        int slot = batch.Next++;
        int length = Math.Min(batch.Length(slot), buffer.Length);
        batch.Data(slot)[..length].CopyTo(buffer);
        count = batch.Truncated(slot) ? buffer.Length : length;
        int addressLength = Math.Min(batch.AddressLength(slot), _addressSize);
        batch.Address(slot)[..addressLength].CopyTo(_from.Buffer.Span);
        _from.Size = addressLength;
        remote = Sender(_from);
    }

    /// <summary>
    /// On Linux the datagram is copied into a batch that <see cref="FlushSends"/> hands to the system in one
    /// call; elsewhere, and for a datagram over <see cref="SendSlotBytes"/>, it goes out at once.
    /// </summary>
    public void SendLater(byte[] bytes, int count, IPEndPoint remote, IUdpSendErrors errors)
    {
        if (!_batchedSend || count > SendSlotBytes || _disposed)
        {
            SendOrReport(bytes, count, remote, errors);
            return;
        }
        DatagramBatch batch = _sending ??= new DatagramBatch(SendBatch, SendSlotBytes);
        if (batch.Count == batch.Capacity)
            FlushSends(errors);
        SocketAddress address = Address(remote);
        int slot = batch.Count++;
        bytes.AsSpan(0, count).CopyTo(batch.Data(slot));
        address.Buffer.Span[..address.Size].CopyTo(batch.Address(slot));
        batch.SetSend(slot, count, address.Size);
        _sendingTo[slot] = address;
    }

    /// <summary>Sends every held datagram, in order; one the system refuses goes the managed way, which reports it.</summary>
    public void FlushSends(IUdpSendErrors errors)
    {
        DatagramBatch? batch = _sending;
        if (batch is null || batch.Count == 0)
            return;
        while (batch.Next < batch.Count && !_disposed)
        {
            int sent = 0;
            int error = 0;
            if (_batchedSend)
            {
                try
                {
                    sent = batch.SendFrom(_descriptor, out error);
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    _batchedSend = false;
                }
            }
            if (sent > 0)
            {
                batch.Next += sent;
                continue;
            }
            if (sent < 0 && error == DatagramBatch.Interrupted)
                continue;
            int slot = batch.Next++;
            try
            {
                _socket.SendTo(batch.Data(slot)[..batch.Length(slot)], SocketFlags.None, _sendingTo[slot]!);
            }
            catch (Exception e)
            {
                errors.SendFailed(e);
            }
        }
        Array.Clear(_sendingTo, 0, batch.Count);
        batch.Next = batch.Count = 0;
    }

    private void SendOrReport(byte[] bytes, int count, IPEndPoint remote, IUdpSendErrors errors)
    {
        try
        {
            Send(bytes, count, remote);
        }
        catch (Exception e)
        {
            errors.SendFailed(e);
        }
    }

    public void Send(byte[] bytes, int count, IPEndPoint remote)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _socket.SendTo(bytes.AsSpan(0, count), SocketFlags.None, Address(remote));
    }

    private SocketAddress Address(IPEndPoint remote)
    {
        if (!_receivers.TryGetValue(remote, out SocketAddress? address))
        {
            if (_receivers.Count >= MaxCachedEndpoints)
                _receivers.Clear();
            address = remote.Serialize();
            _receivers.Add(remote, address);
        }
        return address;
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
