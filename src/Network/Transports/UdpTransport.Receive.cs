using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Ostrelan.Platform;
using Tavrin.Network.Types;

namespace Tavrin.Network.Transports;

internal sealed partial class UdpTransport
{
    // One datagram at a time is received and handled: one buffer serves them all. It is larger than any
    // datagram we accept, so an oversized one shows as such, and it ends in zeros past every datagram, so a
    // field read past a datagram's end reads zeros rather than an earlier datagram's bytes.
    private const int ReceiveBufferBytes = 2048;

    private readonly byte[] _receiveBuffer = new byte[ReceiveBufferBytes + 8];

    private void Receive()
    {
        IUdpSocket[]? sockets = _clients;
        if (sockets is null)
            return;
        for (int index = 0; index < sockets.Length; index++)
        {
            IUdpSocket socket = sockets[index];
            if (NothingWaits(index, socket))
                continue;
            for (int n = 0; n < MaxDatagramsPerUpdate && _clients is not null; n++)
            {
                int count;
                IPEndPoint? from;
                try
                {
                    if (!socket.TryReceive(_receiveBuffer, out count, out from) || from is null)
                        break;
                }
                catch (SocketException e) when (e.SocketErrorCode is SocketError.MessageSize or SocketError.ConnectionReset)
                {
                    // An oversized datagram (its sender is not known here), or a port-unreachable notice
                    // for an earlier send: nothing to report.
                    DatagramsDropped++;
                    continue;
                }
                catch (Exception e)
                {
                    PlatformLog.LogException(e);
                    break;
                }
                try
                {
                    HandleDatagram(_receiveBuffer, Math.Min(count, ReceiveBufferBytes), from);
                }
                catch (Exception e)
                {
                    // Every wire field is checked before it is read, so this is a fault of ours: drop and go on.
                    DatagramsDropped++;
                    PlatformLog.LogException(e);
                }
                finally
                {
                    Array.Clear(_receiveBuffer, 0, Math.Min(count, ReceiveBufferBytes));
                }
            }
        }
    }

    /// <summary>Handles one datagram of <paramref name="count"/> bytes; the buffer's bytes from there on must be zero.</summary>
    internal void HandleDatagram(byte[] buffer, int count, IPEndPoint from)
    {
        if (IsClient && IsConnected && !from.Equals(Server))
            return;
        Now = Clock.Now;
        if (count < MinDatagramBytes || count > MaxDatagramBytes)
        {
            Reject(from, Rejection.DatagramSize);
            return;
        }
        NetworkData data = _received;
        data.SetBytes(buffer, count);
        if (NetworkInt.Read(data, IdBits) != TavrinNet.ID)
        {
            Reject(from, Rejection.PacketId);
            return;
        }
        // The body is read where it lies, behind the 49 header bits, never shifted to the front.
        int checksum = NetworkInt.Read(data, ChecksumBits);
        if (checksum != BodyChecksum(buffer, count))
        {
            Reject(from, Rejection.Checksum);
            return;
        }
        int type = NetworkInt.Read(data, TypeBits);
        if (type < 0)
        {
            Reject(from, Rejection.PacketType);
            return;
        }
        _byEndpoint.TryGetValue(from, out UdpConnection? connection);
        if (type != (int)MessageType.Ping)
        {
            // Data, a handshake or a disconnect: the next tick may have acknowledgements or replies to send.
            _lastTraffic = Now;
            MayHaveWork();
        }
        if (type != (int)MessageType.Connect)
        {
            // Only a connected peer may disconnect, ping or send data; anything else from an unknown or
            // ended peer (a stale packet after a restart) is ignored quietly.
            if (connection is not { IsConnected: true })
                return;
            switch ((MessageType)type)
            {
                case MessageType.Disconnect:
                    connection.Disconnect(DisconnectSource.Remote);
                    break;
                case MessageType.Ping:
                    if (data.UnreadBits < PingBits)
                    {
                        Reject(from, Rejection.TruncatedPing);
                        return;
                    }
                    connection.ReceivePing(data);
                    break;
                case MessageType.Data:
                    connection.HandleMessage(data);
                    break;
            }
            return;
        }

        if (!Handshake.Receive(from, data))
            return;
        if (IsClient)
            CurrentTick = Handshake.CurrentTick;
        // An admitted repeat of a connected peer changes nothing. A peer whose earlier connection from this
        // endpoint ended gets a new connection (and id), announced like any other.
        if (connection is { IsConnected: true })
            return;
        connection = new UdpConnection(this, Connections.NextId, from, Now);
        connection.Open(Now);
        Connections.Add(connection);
        LiveList.Add(_live, connection);
        _byEndpoint[from] = connection;
        _liveByAddress[from.Address] = LiveConnections(from.Address) + 1;
        IsConnected = true;
        Handler?.OnConnect(this, connection.ID, from);
    }

    /// <summary>
    /// What the sender's checksum covers: 20 plus the sum of the body's bytes, the body being the bits behind the
    /// 49-bit header taken as bytes from its first bit. Read in place: body byte j is the top seven bits of datagram
    /// byte 6 + j and the lowest bit of byte 7 + j. Bytes from <paramref name="count"/> on read as zero.
    /// </summary>
    /// <remarks>
    /// So the checksum is 20 + Σ(b &gt;&gt; 1) + 128 · Σ(b &amp; 1) over the datagram bytes from 6 (from 7 for the second
    /// sum), and Σ(b &gt;&gt; 1) = (Σb − Σ(b &amp; 1)) / 2: eight bytes at a time, a byte sum and a count of low bits.
    /// </remarks>
    internal static int BodyChecksum(byte[] datagram, int count)
    {
        // The receiver cannot tell the body's length in bits; the extra byte it may add is all padding, zero.
        const int first = HeaderBits / 8;
        if (count <= first)
            return 0;
        ReadOnlySpan<byte> bytes = datagram.AsSpan(first, count - first);
        long sum = 0;
        int ones = 0;
        int i = 0;
        for (; i + 8 <= bytes.Length; i += 8)
        {
            ulong x = BinaryPrimitives.ReadUInt64LittleEndian(bytes[i..]);
            ones += BitOperations.PopCount(x & 0x0101_0101_0101_0101UL);
            // Four 16-bit lanes of byte pairs, then their sum in the top lane.
            ulong pairs = (x & 0x00FF_00FF_00FF_00FFUL) + ((x >> 8) & 0x00FF_00FF_00FF_00FFUL);
            sum += (long)((pairs * 0x0001_0001_0001_0001UL) >> 48);
        }
        for (; i < bytes.Length; i++)
        {
            sum += bytes[i];
            ones += bytes[i] & 1;
        }
        long high = (sum - ones) / 2;
        int low = ones - (bytes[0] & 1);
        return (int)(20 + high + ((long)low << 7));
    }

    /// <summary>Connected connections from the address.</summary>
    internal int LiveConnections(IPAddress address) => _liveByAddress.GetValueOrDefault(address);

    internal void ConnectionClosed(UdpConnection connection)
    {
        if (_byEndpoint.TryGetValue(connection.IP, out UdpConnection? current) && ReferenceEquals(current, connection))
            _byEndpoint.Remove(connection.IP);
        LiveList.Remove(_live, connection);
        Connections.Remove(connection.ID);
        int live = LiveConnections(connection.IP.Address) - 1;
        if (live > 0)
            _liveByAddress[connection.IP.Address] = live;
        else
            _liveByAddress.Remove(connection.IP.Address);
    }

    /// <summary>Whether the endpoint has a connected connection.</summary>
    internal bool IsConnectedPeer(IPEndPoint endpoint) => _byEndpoint.TryGetValue(endpoint, out UdpConnection? c) && c.IsConnected;

    /// <summary>Whether a datagram waits on any socket.</summary>
    internal bool HasPendingData() => _clients?.Any(s => s.HasData) ?? false;

    /// <summary>Counts a dropped datagram or message from outside; a summary line now and then, never one per drop.</summary>
    internal void Reject(IPEndPoint from, Rejection reason)
    {
        DatagramsDropped++;
        Rejected.Count(from.Address, reason, Now);
    }
}
