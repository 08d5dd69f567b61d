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

    /// <summary>Bytes of the store that holds the copies (a full window of 500 messages of 65 bytes).</summary>
    public const int StoreBytes = 32 * 1024;

    private readonly Message[] _messages = new Message[BufferSize];

    // The copies, one after the other in a ring, so that keeping one costs a copy into memory already at hand
    // rather than a pooled stream; a copy that finds no room takes a pooled stream instead.
    private readonly NetworkData _store = new(StoreBytes * 8);
    private int _head;
    private int _tail;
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
    /// Keeps a copy of <paramref name="bits"/> bits of the source from bit <paramref name="from"/> on. When its slot
    /// is free (and nothing waits before it) it gets the next identifier and true is returned: the caller sends it
    /// (<see cref="Payload"/> tells where the copy lies). Otherwise the copy joins the backlog and false is returned.
    /// </summary>
    public bool Add(NetworkData source, int from, int bits, long now, out ushort id)
    {
        if (_backlog.Count == 0 && !_messages[MessageId % BufferSize].Waiting)
        {
            id = Admit(source, from, bits, now);
            return true;
        }
        _backlog.Enqueue(PooledCopy(source, from, bits));
        id = 0;
        return false;
    }

    /// <summary>Moves the oldest waiting message into its slot when that slot is free.</summary>
    public bool TryAdmitBacklog(long now, out ushort id)
    {
        if (_backlog.Count > 0 && !_messages[MessageId % BufferSize].Waiting)
        {
            id = Take(_backlog.Dequeue(), -1, now);
            return true;
        }
        id = 0;
        return false;
    }

    /// <summary>The stream holding a slot's copy, and the bit where the copy starts in it.</summary>
    public NetworkData Payload(in Message slot, out int from)
    {
        from = slot.Data is null ? slot.Offset * 8 : 0;
        return slot.Data ?? _store;
    }

    private ushort Admit(NetworkData source, int from, int bits, long now)
    {
        int offset = Reserve(NetworkData.BitsToBytes(bits));
        if (offset < 0)
            return Take(PooledCopy(source, from, bits), -1, now);
        _store.WritePointer = offset * 8;
        _store.WriteRange(source, from, bits);
        return Take(null, offset, now, bits);
    }

    private ushort Take(NetworkData? copy, int offset, long now, int bits = 0)
    {
        ushort id = MessageId;
        MessageId = unchecked((ushort)(MessageId + 1));
        _messages[id % BufferSize] = new Message(id, copy, now, true, offset, copy?.WritePointer ?? bits);
        if (Outstanding++ == 0)
            OldestId = id;
        return id;
    }

    private static NetworkData PooledCopy(NetworkData source, int from, int bits)
    {
        NetworkData copy = NetworkDataPooler.Main.Get();
        copy.WriteRange(source, from, bits);
        copy.ReadOnly = true;
        return copy;
    }

    /// <summary>
    /// Room for a copy of <paramref name="bytes"/> in the store, at the head of the ring; -1 when there is none.
    /// Copies are taken in identifier order and let go of from the oldest, so the ones outstanding lie from
    /// <see cref="_tail"/> to <see cref="_head"/>, wrapping at the end; the head never catches the tail up.
    /// </summary>
    private int Reserve(int bytes)
    {
        if (Outstanding == 0)
            _head = _tail = 0;
        int offset = _head;
        if (_head >= _tail)
        {
            if (_store.Bytes.Length - _head < bytes)
            {
                if (_tail <= bytes)
                    return -1;
                offset = 0;
            }
        }
        else if (_tail - _head <= bytes)
        {
            return -1;
        }
        _head = offset + bytes;
        return offset;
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
        // The store is free up to the oldest copy still outstanding (a pooled oldest one keeps it as it was).
        if (Outstanding > 0 && Slot(OldestId).Offset >= 0)
            _tail = Slot(OldestId).Offset;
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
        _head = _tail = 0;
    }

    /// <param name="Data">The connection's own read-only copy of the payload, when it is not in the store.</param>
    /// <param name="Timestamp">Time of the last send.</param>
    /// <param name="Waiting">Not yet acknowledged.</param>
    /// <param name="Offset">Byte where the copy starts in the store; -1 when <paramref name="Data"/> holds it.</param>
    /// <param name="Bits">Length of the copy.</param>
    internal record struct Message(ushort MessageId, NetworkData? Data, long Timestamp, bool Waiting, int Offset, int Bits);
}
