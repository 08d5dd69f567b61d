using System.Net;
using System.Net.Sockets;
using Ostrelan.Platform;
using Tavrin.Network.Types;

namespace Tavrin.Network.Transports;

internal sealed partial class UdpTransport : IUdpSendErrors
{
    /// <summary>Datagrams the system refused for a full send buffer.</summary>
    public long DatagramsUnsent { get; private set; }

    /// <summary>Bits a datagram's body may take behind its header.</summary>
    private const int MaxBodyBits = NetworkData.MAX_SIZE * 8 - HeaderBits;

    internal void SendConnection(NetworkData content, IPEndPoint endpoint) =>
        SendPacket(MessageType.Connect, content, endpoint);

    internal void SendDisconnection(UdpConnection connection) =>
        SendPacket(MessageType.Disconnect, null, connection.IP);

    internal void SendPing(UdpConnection connection, bool isPing, ushort sequence)
    {
        using NetworkData frame = NewFrame(MessageType.Ping);
        NetworkInt.WriteField(frame, sequence, 16);
        NetworkBool.Write(frame, isPing);
        SendFrame(frame, connection.IP);
    }

    private void SendPacket(MessageType type, NetworkData? content, IPEndPoint endpoint)
    {
        if (content is not null && TypeBits + 1 + content.WritePointer > MaxBodyBits)
        {
            PlatformLog.LogError($"Packet of {TypeBits + 1 + content.WritePointer} bits is too large to send");
            return;
        }
        using NetworkData frame = NewFrame(type);
        if (content is not null)
            frame.Write(content, 0);
        SendFrame(frame, endpoint);
    }

    /// <summary>
    /// A pooled stream for one datagram: room for the header (filled in by <see cref="SendFrame"/>), then the
    /// packet type, where the body goes on.
    /// </summary>
    internal static NetworkData NewFrame(MessageType type) => StartFrame(NetworkDataPooler.Main.Get(), type);

    /// <summary>The same on a cleared stream of the caller's.</summary>
    internal static NetworkData StartFrame(NetworkData frame, MessageType type)
    {
        frame.WritePointer = HeaderBits;
        NetworkInt.WriteField(frame, (int)type, TypeBits);
        return frame;
    }

    /// <summary>
    /// Fills in the header of a frame from <see cref="NewFrame"/> (packet id, and the checksum of the body where it
    /// lies) and sends it; never fails toward the caller.
    /// </summary>
    internal void SendFrame(NetworkData frame, IPEndPoint endpoint)
    {
        int count = frame.Size;
        int checksum = BodyChecksum(frame.Bytes, count);
        frame.PatchBits(0, NetworkInt.Field(TavrinNet.ID, IdBits), IdBits + 1);
        frame.PatchBits(IdBits + 1, NetworkInt.Field(checksum, ChecksumBits), ChecksumBits + 1);
        SendBytes(frame.Bytes, count, endpoint);
    }

    // While set (during an update), sockets may hold datagrams and hand them to the system together at its end.
    private bool _holdSends;

    private void SendBytes(byte[] bytes, int count, IPEndPoint endpoint)
    {
        IUdpSocket[]? sockets = _clients;
        if (sockets is null)
            return;
        foreach (IUdpSocket socket in sockets)
        {
            if (socket.AddressFamily != endpoint.AddressFamily)
                continue;
            if (_holdSends)
            {
                socket.SendLater(bytes, count, endpoint, this);
                continue;
            }
            try
            {
                socket.Send(bytes, count, endpoint);
            }
            catch (Exception e)
            {
                ((IUdpSendErrors)this).SendFailed(e);
            }
        }
    }

    /// <summary>Sends what the sockets hold.</summary>
    private void FlushSends()
    {
        _holdSends = false;
        IUdpSocket[]? sockets = _clients;
        if (sockets is null)
            return;
        foreach (IUdpSocket socket in sockets)
        {
            try
            {
                socket.FlushSends(this);
            }
            catch (Exception e)
            {
                ((IUdpSendErrors)this).SendFailed(e);
            }
        }
    }

    /// <summary>A send never fails toward its caller: the error is classified here.</summary>
    void IUdpSendErrors.SendFailed(Exception error)
    {
        switch (error)
        {
            case SocketException e when (int)e.SocketErrorCode is 10051 or 10107:
                // Network unreachable or a failed system call: the peer is gone for now; nothing to report.
                break;
            case SocketException { SocketErrorCode: SocketError.WouldBlock }:
                // The system's send buffer is full: lost like on the wire (reliable messages are resent).
                DatagramsUnsent++;
                break;
            case SocketException e:
                PlatformLog.LogException(e);
                PlatformLog.LogError("Error code: " + (int)e.SocketErrorCode);
                break;
            default:
                PlatformLog.LogException(error);
                break;
        }
    }
}
