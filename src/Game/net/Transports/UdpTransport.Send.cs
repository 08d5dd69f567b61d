/*
 * Turns outgoing messages into datagrams and hands them to the open sockets. A body begins with
 * its message type; Send puts the packet id and a checksum in front of it, and SendBytes passes
 * the finished frame on. HandleDatagram reads the same fields in the same order and widths, so a
 * change of layout must be made on both sides. Socket failures end here, so callers cannot tell
 * whether a packet left.
 */
using System.Net;
using System.Net.Sockets;
using Ostrelan.Platform;
using Tavrin.Network.Types;

namespace Tavrin.Network.Transports;

public sealed partial class UdpTransport
{
    internal void SendConnection(NetworkData content, IPEndPoint endpoint) =>
        SendPacket(MessageType.Connect, content, endpoint);

    internal void SendDisconnection(UdpConnection connection) =>
        SendPacket(MessageType.Disconnect, null, connection.IP);

    internal void SendPing(UdpConnection connection, bool isPing, ushort sequence)
    {
        using NetworkData body = NetworkDataPooler.Main.Get();
        NetworkInt.WriteField(body, (int)MessageType.Ping, TypeBits);
        // 16 value bits hold every ushort, 0 to 65,535, so a wrapping sequence survives the trip.
        NetworkInt.WriteField(body, sequence, 16);
        NetworkBool.Write(body, isPing);
        Send(body, connection.IP);
    }

    internal void SendMessage(UdpConnection connection, NetworkData batch) =>
        SendPacket(MessageType.Data, batch, connection.IP);

    private void SendPacket(MessageType type, NetworkData? content, IPEndPoint endpoint)
    {
        using NetworkData body = NetworkDataPooler.Main.Get();
        NetworkInt.WriteField(body, (int)type, TypeBits);
        // Without content, as for a disconnect, the type field is the whole body.
        if (content is not null)
            body.Write(content, 0);
        Send(body, endpoint);
    }

    /// <summary>Frames the body (packet id, checksum) and sends it; never fails toward the caller.</summary>
    internal void Send(NetworkData body, IPEndPoint endpoint)
    {
        if (body.WritePointer > NetworkData.MAX_SIZE * 8 - HeaderBits)
        {
            PlatformLog.LogError($"Packet of {body.WritePointer} bits is too large to send");
            return;
        }
        using NetworkData frame = NetworkDataPooler.Main.Get();
        NetworkInt.WriteField(frame, TavrinNet.ID, IdBits);
        // The checksum covers the body, type included, but not the id; the receiver shifts both
        // header fields away before comparing.
        NetworkInt.WriteField(frame, body.GetCheckSum(), ChecksumBits);
        frame.Write(body, 0);
        SendBytes(frame.Bytes, frame.Size, endpoint);
    }

    private void SendBytes(byte[] bytes, int count, IPEndPoint endpoint)
    {
        IUdpSocket[]? sockets = _clients;
        if (sockets is null)
            return;
        foreach (IUdpSocket socket in sockets)
        {
            // An IPv4 endpoint skips an IPv6 socket; when no family matches, the packet is dropped
            // without a log entry.
            if (socket.AddressFamily != endpoint.AddressFamily)
                continue;
            // Caught per socket, so one failure does not keep the remaining sockets from sending.
            try
            {
                socket.Send(bytes, count, endpoint);
            }
            catch (SocketException e) when ((int)e.SocketErrorCode is 10051 or 10107)
            {
                // Network unreachable or a failed system call: the peer is gone for now; nothing to report.
            }
            catch (SocketException e)
            {
                PlatformLog.LogException(e);
                PlatformLog.LogError("Error code: " + (int)e.SocketErrorCode);
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e);
            }
        }
    }
}
