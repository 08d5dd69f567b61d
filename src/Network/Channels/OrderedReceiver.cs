namespace Tavrin.Network;

/// <summary>
/// Delivers one peer's ordered messages of one channel in sending order: a message that arrives early waits
/// (as a pooled copy) until the numbers before it have been delivered. Main thread.
/// </summary>
internal sealed class OrderedReceiver
{
    /// <summary>
    /// Early messages one connection may hold, over all its ordered channels together (a peer may name any of
    /// 128). An honest peer never gets near it: the transport keeps at most 500 reliable messages in flight, so
    /// no more than that can wait behind gaps.
    /// </summary>
    public const int MaxQueued = 1024;

    private readonly Dictionary<ushort, NetworkData> _messageList = new();
    private readonly NetworkManager? _manager;
    private readonly NetworkConnection? _connection;

    public OrderedReceiver(NetworkManager? manager, NetworkConnection? connection, int channelID)
    {
        _manager = manager;
        _connection = connection;
        ChannelID = channelID;
    }

    public int ChannelID { get; }

    /// <summary>The next number to deliver.</summary>
    public ushort CurrentMessage { get; internal set; }

    public int MessagesQueued => _messageList.Count;

    /// <summary>Raised for every delivered message before it is handed to the manager (tests and tools).</summary>
    internal Action<NetworkData>? Delivered { get; set; }

    /// <summary>Takes a message whose read position stands at the wrapped message; the caller keeps the stream.</summary>
    public void Receive(ushort seq, NetworkData data)
    {
        if (seq == CurrentMessage)
        {
            Deliver(data);
            ProcessMessages();
            return;
        }
        if (!SequenceUtils.IsMoreRecent(seq, CurrentMessage) || _messageList.ContainsKey(seq))
            return;
        if ((_connection?.OrderedMessagesQueued ?? _messageList.Count) >= MaxQueued)
        {
            _manager?.LogError($"Ordered channels of {_connection} hold {MaxQueued} early messages; disconnecting");
            if (_connection is not null)
                _manager?.Disconnect(_connection);
            return;
        }
        NetworkData copy = NetworkDataPooler.Main.Get();
        copy.Clone(data);
        _messageList.Add(seq, copy);
    }

    /// <summary>Delivers the waiting messages that are next in line.</summary>
    public void ProcessMessages()
    {
        while (_messageList.Remove(CurrentMessage, out NetworkData? next))
        {
            try
            {
                Deliver(next);
            }
            finally
            {
                next.Dispose();
            }
        }
    }

    public void Reset()
    {
        CurrentMessage = 0;
        foreach (NetworkData data in _messageList.Values)
            data.Dispose();
        _messageList.Clear();
    }

    private void Deliver(NetworkData data)
    {
        CurrentMessage = unchecked((ushort)(CurrentMessage + 1));
        Delivered?.Invoke(data);
        if (_manager is not null && _connection is not null)
            _manager.HandleUnwrapped(_connection, data);
    }
}
