using System.Net;
using Ostrelan.Platform;
using Tavrin.Network.Types;

namespace Tavrin.Network.Transports;

public sealed partial class UdpTransport
{
    private void Receive()
    {
        IUdpSocket[]? sockets = _clients;
        if (sockets is null)
            return;
        foreach (IUdpSocket socket in sockets)
        {
            for (int n = 0; n < MaxDatagramsPerUpdate && _clients is not null; n++)
            {
                byte[] bytes;
                IPEndPoint from;
                try
                {
                    if (!socket.HasData)
                        break;
                    bytes = socket.Receive(out from);
                }
                catch (Exception e)
                {
                    PlatformLog.LogException(e);
                    break;
                }
                try
                {
                    HandleDatagram(bytes, from);
                }
                catch (Exception e)
                {
                    // A datagram whose fields run past its end, or whose handling failed: drop it and go on.
                    DatagramsDropped++;
                    PlatformLog.LogException(e);
                }
            }
        }
    }

    internal void HandleDatagram(byte[] bytes, IPEndPoint from)
    {
        if (IsClient && IsConnected && !from.Equals(Server))
            return;
        if (bytes.Length < MinDatagramBytes || bytes.Length > MaxDatagramBytes)
        {
            Drop($"Invalid packet size {bytes.Length} from {from}");
            return;
        }
        NetworkData data = _received;
        data.SetBytes(bytes);
        if (NetworkInt.Read(data, IdBits) != TavrinNet.ID)
        {
            Drop("Invalid packet id");
            return;
        }
        int checksum = NetworkInt.Read(data, ChecksumBits);
        data.Shift();
        // The shift leaves the datagram's old tail behind the body; zero it so that nothing reads stale bits.
        Array.Clear(bytes, data.Size, bytes.Length - data.Size);
        if (checksum != data.GetCheckSum())
        {
            Drop("Invalid packet checksum");
            return;
        }
        int type = NetworkInt.Read(data, TypeBits);
        if (type < 0)
        {
            Drop($"Invalid packet type {type} from {from}");
            return;
        }
        _byEndpoint.TryGetValue(from, out UdpConnection? connection);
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
                        Drop($"Truncated ping packet from {from}");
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

        bool admitted;
        try
        {
            admitted = Handshake.Receive(from, data);
        }
        catch (IndexOutOfRangeException)
        {
            Drop($"Truncated handshake packet from {from}");
            return;
        }
        if (!admitted)
            return;
        if (IsClient)
            CurrentTick = Handshake.CurrentTick;
        // An admitted repeat of a connected peer changes nothing. A peer whose earlier connection from this
        // endpoint ended gets a new connection (and id), announced like any other.
        if (connection is { IsConnected: true })
            return;
        connection = new UdpConnection(this, Connections.Count, from, Clock.Now);
        connection.Open(Clock.Now);
        Connections.Add(connection);
        _byEndpoint[from] = connection;
        _liveByAddress[from.Address] = LiveConnections(from.Address) + 1;
        IsConnected = true;
        Handler?.OnConnect(this, connection.ID, from);
    }

    /// <summary>Connected connections from the address.</summary>
    internal int LiveConnections(IPAddress address) => _liveByAddress.GetValueOrDefault(address);

    internal void ConnectionClosed(UdpConnection connection)
    {
        if (_byEndpoint.TryGetValue(connection.IP, out UdpConnection? current) && ReferenceEquals(current, connection))
            _byEndpoint.Remove(connection.IP);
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

    private void Drop(string error)
    {
        DatagramsDropped++;
        PlatformLog.LogError(error);
    }
}
