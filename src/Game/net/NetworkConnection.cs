using System.Net;

namespace Tavrin.Network;

/// <summary>
/// One peer of the network manager, with its sequence numbers and receivers per channel. A connection stays
/// in the manager's list after it ends, with <see cref="IsConnected"/> false; sends to it are skipped. Main thread.
/// </summary>
public sealed class NetworkConnection
{
    private readonly Dictionary<int, ushort> _channelSequenceIDs = new();
    private readonly Dictionary<int, OrderedReceiver> _orderedReceivers = new();
    private readonly Dictionary<int, SequencedReceiver> _sequencedReceivers = new();

    public NetworkConnection(NetworkManager networkManager, int connectionID, IPEndPoint connectionIP)
    {
        NetworkManager = networkManager;
        ConnectionID = connectionID;
        ConnectionIP = connectionIP;
    }

    public int ConnectionID { get; }

    public IPEndPoint ConnectionIP { get; }

    public bool IsConnected { get; internal set; } = true;

    /// <summary>On the server: the user id the peer's connect token named when it was admitted; none otherwise.</summary>
    public string? UserId { get; internal set; }

    /// <summary>The game's object for this peer.</summary>
    public object? Player { get; set; }

    public NetworkManager NetworkManager { get; }

    /// <summary>The last ping the transport reported, in milliseconds.</summary>
    public int Ping { get; internal set; }

    public ConnectionStats Stats { get; internal set; }

    public IReadOnlyDictionary<int, ushort> ChannelSequenceIDs => _channelSequenceIDs;

    public IReadOnlyDictionary<int, OrderedReceiver> OrdererReceivers => _orderedReceivers;

    public IReadOnlyDictionary<int, SequencedReceiver> SequencedReceivers => _sequencedReceivers;

    /// <summary>Early ordered messages waiting on all channels.</summary>
    public int OrderedMessagesQueued
    {
        get
        {
            int total = 0;
            foreach (OrderedReceiver receiver in _orderedReceivers.Values)
                total += receiver.MessagesQueued;
            return total;
        }
    }

    public void SendUnreliable(NetworkData data)
    {
        if (IsConnected)
            NetworkManager.NetworkTransport?.SendUnreliable(ConnectionID, data);
    }

    public void SendReliable(NetworkData data)
    {
        if (IsConnected)
            NetworkManager.NetworkTransport?.SendReliable(ConnectionID, data);
    }

    /// <summary>Reliable and in order with everything else sent on the channel to this peer.</summary>
    public void SendOrdered(NetworkData data, int channel)
    {
        if (IsConnected)
            NetworkManager.OrderedMessage.Send(data, this, channel);
    }

    /// <summary>Unreliable; the peer drops it when it has already seen a newer one on the channel.</summary>
    public void SendSequenced(NetworkData data, int channel)
    {
        if (IsConnected)
            NetworkManager.SequencedMessage.Send(data, this, channel);
    }

    public void ForwardUnreliable(NetworkData data) => ForEachOther(c => c.SendUnreliable(data));

    public void ForwardReliable(NetworkData data) => ForEachOther(c => c.SendReliable(data));

    public void ForwardOrdered(NetworkData data, int channel) => ForEachOther(c => c.SendOrdered(data, channel));

    public void ForwardSequenced(NetworkData data, int channel) => ForEachOther(c => c.SendSequenced(data, channel));

    private void ForEachOther(Action<NetworkConnection> send)
    {
        foreach (NetworkConnection connection in NetworkManager.Connections.ToArray())
        {
            if (!ReferenceEquals(connection, this))
                send(connection);
        }
    }

    /// <summary>The next number to send on the channel (0 for a channel not used yet), counting on with a 16-bit wrap.</summary>
    public ushort GenerateSequenceId(int channelID)
    {
        ushort id = _channelSequenceIDs.GetValueOrDefault(channelID);
        _channelSequenceIDs[channelID] = unchecked((ushort)(id + 1));
        return id;
    }

    public void ReceiveOrdered(int channelID, ushort seq, NetworkData data)
    {
        if (!_orderedReceivers.TryGetValue(channelID, out OrderedReceiver? receiver))
        {
            receiver = new OrderedReceiver(NetworkManager, this, channelID);
            _orderedReceivers.Add(channelID, receiver);
        }
        receiver.Receive(seq, data);
    }

    public void ReceiveSequenced(int channelID, ushort seq, NetworkData data)
    {
        if (!_sequencedReceivers.TryGetValue(channelID, out SequencedReceiver? receiver))
        {
            receiver = new SequencedReceiver(NetworkManager, this);
            _sequencedReceivers.Add(channelID, receiver);
        }
        receiver.Receive(seq, data);
    }

    /// <summary>Asks the transport for a fresh ping; it lands in <see cref="Ping"/> later.</summary>
    public void UpdatePing() => NetworkManager.NetworkTransport?.GetPing(ConnectionID);

    /// <summary>Asks the transport for fresh counters; they land in <see cref="Stats"/> later.</summary>
    public void GetStats() => NetworkManager.NetworkTransport?.GetStats(ConnectionID);

    /// <summary>Numbers start over and waiting early messages are dropped.</summary>
    public void Reset()
    {
        foreach (int channel in _channelSequenceIDs.Keys.ToArray())
            _channelSequenceIDs[channel] = 0;
        foreach (OrderedReceiver receiver in _orderedReceivers.Values)
            receiver.Reset();
        foreach (SequencedReceiver receiver in _sequencedReceivers.Values)
            receiver.Reset();
    }

    public override string ToString() => "NetworkConnection " + ConnectionID;
}
