namespace Tavrin.Network;

/// <summary>Delivers one peer's sequenced messages of one channel newest-only: anything not newer than the last delivered is dropped. Main thread.</summary>
internal sealed class SequencedReceiver
{
    private readonly NetworkManager? _manager;
    private readonly NetworkConnection? _connection;

    // The first message is delivered whatever its number: a sender numbers from 0, and 0 is not newer than
    // the starting 0, so without this the first state of every channel would be lost.
    private bool _hasDelivered;

    public SequencedReceiver(NetworkManager? manager, NetworkConnection? connection)
    {
        _manager = manager;
        _connection = connection;
    }

    /// <summary>The last number delivered.</summary>
    public ushort LastMessage { get; private set; }

    internal Action<NetworkData>? Delivered { get; set; }

    public void Receive(ushort seq, NetworkData data)
    {
        if (_hasDelivered && !SequenceUtils.IsMoreRecent(seq, LastMessage))
            return;
        _hasDelivered = true;
        LastMessage = seq;
        Delivered?.Invoke(data);
        if (_manager is not null && _connection is not null)
            _manager.HandleUnwrapped(_connection, data);
    }

    public void Reset()
    {
        LastMessage = 0;
        _hasDelivered = false;
    }
}
