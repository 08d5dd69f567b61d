namespace Tavrin.Network.Transports;

/// <summary>
/// Reliable messages awaiting acknowledgement, in 500 slots indexed by identifier modulo 500.
/// </summary>
/// <remarks>
/// An identifier is only given out while its slot is free, so no unacknowledged message is ever overwritten:
/// when 500 are outstanding, later messages wait in a backlog, in order, until acknowledgements make room.
/// The backlog is bounded; a peer that lets it overflow is given up on by the connection.
/// </remarks>
internal sealed class UdpReliableQueue
{
    /// <summary>Resend delay in seconds; single precision on purpose (0.6000000238418579 widened).</summary>
    public const float Timeout = 0.6f;

    public const int BufferSize = 500;

    /// <summary>Messages that may wait for a free slot before the connection is given up on.</summary>
    public const int MaxBacklog = 4096;

    /// <summary>The first identifier of a connection, also after a reset (the receiver starts expecting it).</summary>
    public const ushort FirstId = 1;

    internal static readonly long TimeoutTicks = (long)Math.Ceiling((double)Timeout * TimeSpan.TicksPerSecond);

    private readonly Message[] _messages = new Message[BufferSize];
    private readonly Queue<NetworkData> _backlog = new();

    /// <summary>Identifier of the next reliable message (16-bit, wrapping from 65,535 to 0).</summary>
    public ushort MessageId { get; private set; } = FirstId;

    public int Outstanding { get; private set; }

    public int BacklogCount => _backlog.Count;

    /// <summary>
    /// The lowest identifier still waiting (or <see cref="MessageId"/> when none): every outstanding one lies from
    /// here up to <see cref="MessageId"/>, at most 500 apart, so the resend scan walks only that span.
    /// </summary>
    public ushort OldestId { get; private set; } = FirstId;

    /// <summary>
    /// Takes the copy over. When its slot is free (and nothing waits before it) it gets the next identifier and
    /// true is returned: the caller sends it. Otherwise it joins the backlog and false is returned.
    /// </summary>
    public bool Add(NetworkData copy, long now, out ushort id)
    {
        if (_backlog.Count == 0 && !_messages[MessageId % BufferSize].Waiting)
        {
            id = Admit(copy, now);
            return true;
        }
        _backlog.Enqueue(copy);
        id = 0;
        return false;
    }

    /// <summary>Moves the oldest waiting message into its slot when that slot is free.</summary>
    public bool TryAdmitBacklog(long now, out ushort id, out NetworkData data)
    {
        if (_backlog.Count > 0 && !_messages[MessageId % BufferSize].Waiting)
        {
            data = _backlog.Dequeue();
            id = Admit(data, now);
            return true;
        }
        id = 0;
        data = null!;
        return false;
    }

    private ushort Admit(NetworkData copy, long now)
    {
        ushort id = MessageId;
        MessageId = unchecked((ushort)(MessageId + 1));
        _messages[id % BufferSize] = new Message(id, copy, now, true);
        if (Outstanding++ == 0)
            OldestId = id;
        return id;
    }

    /// <summary>Ends the resends of <paramref name="id"/>; an acknowledgement of anything else in that slot is ignored.</summary>
    public bool Remove(ushort id)
    {
        ref Message slot = ref _messages[id % BufferSize];
        if (!slot.Waiting || slot.MessageId != id)
            return false;
        slot.Data?.Dispose();
        slot = slot with { Data = null, Waiting = false };
        Outstanding--;
        while (OldestId != MessageId && !IsWaiting(OldestId))
            OldestId = unchecked((ushort)(OldestId + 1));
        return true;
    }

    private bool IsWaiting(ushort id)
    {
        ref Message slot = ref _messages[id % BufferSize];
        return slot.Waiting && slot.MessageId == id;
    }

    /// <summary>The slot of <paramref name="id"/>, for the resend scan; it holds that message only while <see cref="Message.Waiting"/> and the ids match.</summary>
    public ref Message Slot(ushort id) => ref _messages[id % BufferSize];

    public void Reset()
    {
        for (int i = 0; i < BufferSize; i++)
        {
            _messages[i].Data?.Dispose();
            _messages[i] = default;
        }
        while (_backlog.TryDequeue(out NetworkData? data))
            data.Dispose();
        Outstanding = 0;
        MessageId = FirstId;
        OldestId = FirstId;
    }

    /// <param name="Data">The connection's own read-only copy of the payload.</param>
    /// <param name="Timestamp">Time of the last send.</param>
    /// <param name="Waiting">Not yet acknowledged.</param>
    internal record struct Message(ushort MessageId, NetworkData? Data, long Timestamp, bool Waiting);
}
