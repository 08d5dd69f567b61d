using System.Net;
using Ostrelan.Platform;
using Tavrin.Network.Types;

namespace Tavrin.Network;

public sealed partial class NetworkManager
{
    private static readonly int MessageIdBits = 1 + NetworkInt.BitsRequired(0, MessageTypes - 1);

    /// <summary>A message from the transport: found by connection id, dispatched, then released.</summary>
    internal void HandleMessage(int connectionID, NetworkData data)
    {
        try
        {
            NetworkConnection? connection = GetConnection(connectionID);
            if (connection is null)
            {
                LogError("Connection not found: " + connectionID);
                return;
            }
            if (!connection.IsConnected)
                return;
            HandleMessage(connection, data);
        }
        finally
        {
            data.Dispose();
        }
    }

    private INetworkClock RejectionClock => TransportOptions?.Clock ?? MonotonicNetworkClock.Instance;

    /// <summary>
    /// Reads the message id at the read position and hands the rest to its handler, once: an ordered or sequenced
    /// message is unwrapped first, where it lies, and its channel's receiver hands the message inside to the table
    /// (<see cref="HandleUnwrapped"/>). A failing handler is logged; a malformed message is counted and summed up.
    /// </summary>
    public void HandleMessage(NetworkConnection connection, NetworkData data)
    {
        if (ReadMessageId(connection, data) is not { } id)
            return;
        try
        {
            switch (id)
            {
                case OrderedMessageId:
                    OrderedMessage.Unwrap(data, connection);
                    break;
                case SequencedMessageId:
                    SequencedMessage.Unwrap(data, connection);
                    break;
                default:
                    _messageHandlers[id].Receive(data, connection);
                    break;
            }
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
        }
    }

    /// <summary>A message a channel's receiver delivers: never another channel's wrapper (no honest peer nests them).</summary>
    internal void HandleUnwrapped(NetworkConnection connection, NetworkData data)
    {
        if (ReadMessageId(connection, data) is not { } id)
            return;
        if (id is OrderedMessageId or SequencedMessageId)
        {
            Reject(connection, Rejection.NestedChannel);
            return;
        }
        try
        {
            _messageHandlers[id].Receive(data, connection);
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
        }
    }

    private int? ReadMessageId(NetworkConnection connection, NetworkData data)
    {
        if (data.UnreadBits < MessageIdBits)
        {
            Reject(connection, Rejection.MessageId);
            return null;
        }
        int id = NetworkInt.Read(data, 0, MessageTypes - 1);
        if (id < 0 || id >= _messageHandlers.Length)
        {
            Reject(connection, Rejection.MessageId);
            return null;
        }
        return id;
    }

    /// <summary>Remote calls refused, by the library or the game, summed up per reason and connection.</summary>
    internal RefusalSummary CallRefusals => _callRefusals;

    /// <summary>Handshakes refused, summed up per reason over all sources (which a sender can forge).</summary>
    internal RefusalSummary HandshakeRefusals => _handshakeRefusals;

    // Set when the game counted its own reason during the handshake being read (network thread only).
    private bool _handshakeReasonGiven;

    private void StartRefusals(string prefix)
    {
        _callRefusals = new RefusalSummary(prefix, "remote calls", RejectionClock);
        _handshakeRefusals = new RefusalSummary(prefix, "handshakes", RejectionClock);
    }

    /// <summary>
    /// Counts a remote call refused from <paramref name="source"/> (the sending connection, or the entity): a
    /// summary line every few seconds names the counts per reason and source, never a line per call.
    /// </summary>
    public void RefuseCall(string reason, object? source) => _callRefusals.Count(reason, source);

    /// <summary>
    /// Counts a handshake the game refuses, by reason only: a sender's address can be forged. Network thread,
    /// from <see cref="IHandshakeHandler.ReadConnectToken(IPEndPoint, NetworkData, NetworkData)"/>.
    /// </summary>
    public void RefuseHandshake(string reason)
    {
        _handshakeReasonGiven = true;
        _handshakeRefusals.Count(reason);
    }

    /// <summary>Counts a malformed message from the peer; a summary line now and then, never one per message.</summary>
    internal void Reject(NetworkConnection connection, Rejection reason) =>
        _rejected.Count(connection.ConnectionIP.Address, reason, RejectionClock.Now);

    private void OnTransportConnect(int connectionID, IPEndPoint endpoint)
    {
        if (IsClient)
            IsConnected = true;
        if (Connections.Contains(connectionID))
            PlatformLog.LogError("Connection " + connectionID + " announced twice");
        var connection = new NetworkConnection(this, connectionID, endpoint) { UserId = TakeAdmittedUser(endpoint) };
        Connections.Add(connection);
        LiveList.Add(_live, connection);
        Call(() => Handler?.OnConnect(connection));
        if (IsClient)
            Server = connection;
        foreach (MessageHandler handler in _messageHandlers)
            Call(() => handler.OnConnect(connection));
    }

    private void OnTransportDisconnect(int connectionID, DisconnectSource source)
    {
        NetworkConnection? connection = GetConnection(connectionID);
        if (connection is null)
        {
            LogError("Connection not found: " + connectionID);
            return;
        }
        if (!connection.IsConnected)
            return;
        connection.IsConnected = false;
        LiveList.Remove(_live, connection);
        RevokeControlOf(connection);
        // Early messages that can no longer be completed are given back, and the receivers with them: an ended
        // connection keeps its id and endpoint only.
        connection.End();
        foreach (MessageHandler handler in _messageHandlers)
            Call(() => handler.OnDisconnect(connection));
        Call(() => Handler?.OnDisconnect(connection, source));
        // Its end is told: nothing looks the connection up by id any more, and an ended one must not stay.
        Connections.Remove(connectionID);
    }


    /// <summary>The game's hooks run guarded: one failing hook must not stop the manager's own bookkeeping.</summary>
    private static void Call(Action hook)
    {
        try
        {
            hook();
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
        }
    }

    // ---- the connect token, on the network thread ----

    private const int VersionBits = 8;

    // Endpoint to the user id its admitted token named, until the connection is announced. Locked: written
    // on the network thread, read on the main thread.
    private readonly Dictionary<IPEndPoint, string> _admittedUsers = new();

    private void WriteConnectToken(IPEndPoint endpoint, NetworkData token)
    {
        NetworkInt.WriteField(token, Version.Major, VersionBits);
        NetworkInt.WriteField(token, Version.Minor, VersionBits);
        HandshakeHandler?.WriteConnectToken(endpoint, token);
    }

    private bool ReadConnectToken(IPEndPoint endpoint, NetworkData token, NetworkData response)
    {
        if (token.UnreadBits < 2 * (VersionBits + 1))
        {
            _handshakeRefusals.Count("connect token has no library version");
            return false;
        }
        int major = NetworkInt.Read(token, VersionBits);
        int minor = NetworkInt.Read(token, VersionBits);
        if (major < Version.Major)
        {
            _handshakeRefusals.Count($"library version {major}.{minor} is older than {Version.Major}.{Version.Minor}");
            return false;
        }
        IHandshakeHandler? handler = HandshakeHandler;
        if (handler is null)
            return true;
        _handshakeReasonGiven = false;
        bool admitted = handler.ReadConnectToken(endpoint, token, response, out string? userId);
        // The transport makes the peer's connection after this verdict and announces it on the main thread,
        // which takes the user id from here; a refusal forgets any earlier one of the endpoint.
        lock (_admittedUsers)
        {
            if (admitted && userId is not null)
                _admittedUsers[endpoint] = userId;
            else
                _admittedUsers.Remove(endpoint);
        }
        if (!admitted && !_handshakeReasonGiven)
            _handshakeRefusals.Count("connect token not accepted");
        return admitted;
    }

    private string? TakeAdmittedUser(IPEndPoint endpoint)
    {
        lock (_admittedUsers)
            return _admittedUsers.Remove(endpoint, out string? userId) ? userId : null;
    }

    /// <summary>The manager's side of the transport's events. Connect-token callbacks arrive on the network thread.</summary>
    private sealed class TransportEvents : INetworkTransportHandler
    {
        private readonly NetworkManager _manager;

        public TransportEvents(NetworkManager manager) => _manager = manager;

        public void OnConnect(INetworkTransport transport, int connectionId, IPEndPoint endpoint) =>
            _manager.OnTransportConnect(connectionId, endpoint);

        public void OnDisconnect(INetworkTransport transport, int connectionId, DisconnectSource source) =>
            _manager.OnTransportDisconnect(connectionId, source);

        public void OnMessage(INetworkTransport transport, int connectionId, NetworkData data) =>
            _manager.HandleMessage(connectionId, data);

        public void OnPing(INetworkTransport transport, int connectionId, int ping)
        {
            if (_manager.GetConnection(connectionId) is { } connection)
                connection.Ping = ping;
        }

        public void OnStats(INetworkTransport transport, int connectionId, ConnectionStats stats)
        {
            if (_manager.GetConnection(connectionId) is { } connection)
                connection.Stats = stats;
        }

        public void OnDiscoverNetworkDetails(INetworkTransport transport, int port, string address) =>
            _manager.OnTransportDiscovered(port, address);

        public void WriteConnectToken(INetworkTransport transport, IPEndPoint endpoint, NetworkData token) =>
            _manager.WriteConnectToken(endpoint, token);

        public bool ReadConnectToken(INetworkTransport transport, IPEndPoint endpoint, NetworkData token, NetworkData response) =>
            _manager.ReadConnectToken(endpoint, token, response);

        public void ReadConnectResponse(INetworkTransport transport, IPEndPoint endpoint, NetworkData response, bool success) =>
            _manager.HandshakeHandler?.ReadResponseToken(endpoint, response, success);
    }
}
