using System.Net;
using System.Runtime.InteropServices;

namespace Tavrin.Network;

/// <summary>
/// One peer of the network manager, with its sequence numbers and receivers per channel. A connection stays
/// in the manager's list after it ends, with <see cref="IsConnected"/> false and only its id and endpoint
/// kept (numbers and receivers are given back); sends to it are skipped. Main thread.
/// </summary>
public sealed class NetworkConnection : ILiveListed
{
    private static readonly Dictionary<int, ushort> NoSequenceIds = new();
    private static readonly Dictionary<int, OrderedReceiver> NoOrderedReceivers = new();
    private static readonly Dictionary<int, SequencedReceiver> NoSequencedReceivers = new();

    // Made on first use and dropped when the connection ends.
    private Dictionary<int, ushort>? _channelSequenceIDs;
    private Dictionary<int, OrderedReceiver>? _orderedReceivers;
    private Dictionary<int, SequencedReceiver>? _sequencedReceivers;

    public NetworkConnection(NetworkManager networkManager, int connectionID, IPEndPoint connectionIP)
    {
        NetworkManager = networkManager;
        ConnectionID = connectionID;
        ConnectionIP = connectionIP;
    }

    public int ConnectionID { get; }

    public IPEndPoint ConnectionIP { get; }

    public bool IsConnected { get; internal set; } = true;

    /// <summary>The manager has asked the transport to end this connection.</summary>
    internal bool DisconnectRequested { get; set; }

    /// <summary>On the server: the user id the peer's connect token named when it was admitted; none otherwise.</summary>
    public string? UserId { get; internal set; }

    /// <summary>The game's object for this peer.</summary>
    public object? Player { get; set; }

    public NetworkManager NetworkManager { get; }

    /// <summary>The last ping the transport reported, in milliseconds.</summary>
    public int Ping { get; internal set; }

    internal ConnectionStats Stats { get; set; }

    /// <summary>Messages sent since the connection began, as of the transport's last report (<see cref="GetStats"/>).</summary>
    public long MessagesSent => Stats.MessagesSent;

    /// <summary>Messages sent again for want of an acknowledgement, as of the transport's last report.</summary>
    public long MessagesResent => Stats.MessagesResent;

    public IReadOnlyDictionary<int, ushort> ChannelSequenceIDs => _channelSequenceIDs ?? NoSequenceIds;

    internal IReadOnlyDictionary<int, OrderedReceiver> OrdererReceivers => _orderedReceivers ?? NoOrderedReceivers;

    internal IReadOnlyDictionary<int, SequencedReceiver> SequencedReceivers => _sequencedReceivers ?? NoSequencedReceivers;

    int ILiveListed.LiveIndex { get; set; } = -1;

    /// <summary>Early ordered messages waiting on all channels.</summary>
    public int OrderedMessagesQueued
    {
        get
        {
            if (_orderedReceivers is null)
                return 0;
            int total = 0;
            foreach (OrderedReceiver receiver in _orderedReceivers.Values)
                total += receiver.MessagesQueued;
            return total;
        }
    }

    public void SendUnreliable(NetworkData data) => Send(data, ChannelType.Unreliable, 0);

    public void SendReliable(NetworkData data) => Send(data, ChannelType.Reliable, 0);

    /// <summary>Reliable and in order with everything else sent on the channel to this peer.</summary>
    public void SendOrdered(NetworkData data, int channel) => Send(data, ChannelType.Ordered, channel);

    /// <summary>Unreliable; the peer drops it when it has already seen a newer one on the channel.</summary>
    public void SendSequenced(NetworkData data, int channel) => Send(data, ChannelType.Sequenced, channel);

    /// <summary>
    /// The one send path to this peer: <paramref name="kind"/> says how it travels; the channel matters to
    /// ordered and sequenced messages only. The caller keeps its stream.
    /// </summary>
    public void Send(NetworkData data, ChannelType kind, int channel)
    {
        if (!IsConnected)
            return;
        switch (kind)
        {
            case ChannelType.Ordered:
                NetworkManager.OrderedMessage.Send(data, this, channel);
                break;
            case ChannelType.Sequenced:
                NetworkManager.SequencedMessage.Send(data, this, channel);
                break;
            default:
                NetworkManager.NetworkTransport?.Send(ConnectionID, data, kind == ChannelType.Reliable);
                break;
        }
    }

    public void ForwardUnreliable(NetworkData data) => Forward(data, ChannelType.Unreliable, 0);

    public void ForwardReliable(NetworkData data) => Forward(data, ChannelType.Reliable, 0);

    public void ForwardOrdered(NetworkData data, int channel) => Forward(data, ChannelType.Ordered, channel);

    public void ForwardSequenced(NetworkData data, int channel) => Forward(data, ChannelType.Sequenced, channel);

    /// <summary>Sends to every connected peer of the manager except this one.</summary>
    public void Forward(NetworkData data, ChannelType kind, int channel) => NetworkManager.SendToLive(data, kind, channel, except: this);

    /// <summary>The next number to send on the channel (0 for a channel not used yet), counting on with a 16-bit wrap.</summary>
    public ushort GenerateSequenceId(int channelID)
    {
        Dictionary<int, ushort> ids = _channelSequenceIDs ??= new();
        // One look-up, not two: every entity's state asks it for every peer at every send tick.
        ref ushort next = ref CollectionsMarshal.GetValueRefOrAddDefault(ids, channelID, out _);
        ushort id = next;
        next = unchecked((ushort)(id + 1));
        return id;
    }

    public void ReceiveOrdered(int channelID, ushort seq, NetworkData data)
    {
        Dictionary<int, OrderedReceiver> receivers = _orderedReceivers ??= new();
        if (!receivers.TryGetValue(channelID, out OrderedReceiver? receiver))
        {
            receiver = new OrderedReceiver(NetworkManager, this, channelID);
            receivers.Add(channelID, receiver);
        }
        receiver.Receive(seq, data);
    }

    public void ReceiveSequenced(int channelID, ushort seq, NetworkData data)
    {
        Dictionary<int, SequencedReceiver> receivers = _sequencedReceivers ??= new();
        if (!receivers.TryGetValue(channelID, out SequencedReceiver? receiver))
        {
            receiver = new SequencedReceiver(NetworkManager, this);
            receivers.Add(channelID, receiver);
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
        if (_channelSequenceIDs is not null)
        {
            foreach (int channel in _channelSequenceIDs.Keys.ToArray())
                _channelSequenceIDs[channel] = 0;
        }
        if (_orderedReceivers is not null)
        {
            foreach (OrderedReceiver receiver in _orderedReceivers.Values)
                receiver.Reset();
        }
        if (_sequencedReceivers is not null)
        {
            foreach (SequencedReceiver receiver in _sequencedReceivers.Values)
                receiver.Reset();
        }
    }

    /// <summary>The connection ended: waiting messages go back to the pool, and the tables with the receivers.</summary>
    internal void End()
    {
        Reset();
        _channelSequenceIDs = null;
        _orderedReceivers = null;
        _sequencedReceivers = null;
    }

    public override string ToString() => "NetworkConnection " + ConnectionID;
}
