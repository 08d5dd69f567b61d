using Ostrelan.Platform;
using Tavrin.Network.Types;

namespace Tavrin.Network.Transports;

/// <summary>
/// Messages queued during a tick, packed as they come into datagrams of at most 32 messages and about 4,000 bits,
/// and sent when the connection flushes at its tick. Each message is written once, straight into the datagram that
/// carries it, behind room for the header that is filled in on sending.
/// </summary>
internal sealed class UdpSendQueue
{
    public const int MAX_QUEUE_SIZE = 500;

    /// <summary>Bits of the size field in front of every message of a batch (BitsRequired(4000) + sign).</summary>
    public const int SizeFieldBits = 13;

    /// <summary>Where the 7-bit message count of a data datagram lies: behind the header and the 3-bit type.</summary>
    private const int CountPosition = UdpTransport.HeaderBits + 3;

    private const int CountBits = 6;

    private readonly List<(NetworkData Frame, int Count)> _ready = new(4);
    private NetworkData? _open;
    private int _openBits;
    private int _refused;
    private long _refusedUnreported;
    private long _lastReport = long.MinValue / 2;

    /// <summary>Clock ticks between two reports of a full queue: a peer that floods others' queues makes a line every few seconds.</summary>
    private static readonly long ReportInterval = 5 * TimeSpan.TicksPerSecond;

    /// <summary>Messages queued since the last flush.</summary>
    public int SendQueueCounter { get; private set; }

    /// <summary>Messages in the datagram being filled.</summary>
    public int BufferCount { get; private set; }

    public bool IsFull => SendQueueCounter >= MAX_QUEUE_SIZE;

    /// <summary>Nothing waits to be sent at the next flush.</summary>
    public bool IsEmpty => _open is null && _ready.Count == 0 && _refused == 0;

    /// <summary>
    /// Writes one message (kind, sequence and tick, then <paramref name="payloadBits"/> bits of the payload from
    /// bit <paramref name="from"/> on); a full queue refuses it.
    /// </summary>
    public bool Add(int kind, ushort sequence, int tick, NetworkData? payload, int from, int payloadBits)
    {
        if (IsFull)
        {
            _refused++;
            return false;
        }
        if (payload is null)
            payloadBits = 0;
        int messageBits = UdpConnection.HeaderBits + payloadBits;
        // The size fields are not part of the budget, so a batch may reach 4,013 bits; a message over the
        // budget travels alone.
        if (_open is not null && (_openBits + messageBits > UdpConnection.MAX_PACKET_SIZE || BufferCount >= UdpConnection.MAX_MESSAGES))
            Close();
        NetworkData frame = _open ??= Open();
        NetworkInt.WriteField(frame, messageBits, SizeFieldBits - 1);
        NetworkInt.WriteField(frame, kind, 2);
        NetworkInt.WriteField(frame, sequence, 16);
        NetworkInt.WriteField(frame, tick, 31);
        if (payloadBits > 0)
            frame.WriteRange(payload!, from, payloadBits);
        _openBits += SizeFieldBits + messageBits;
        BufferCount++;
        SendQueueCounter++;
        return true;
    }

    /// <summary>Hands every datagram filled since the last flush to the connection to send.</summary>
    public void Flush(UdpConnection connection)
    {
        if (_refused > 0)
        {
            _refusedUnreported += _refused;
            _refused = 0;
            long now = connection.NetworkTransport?.Clock.Now ?? 0;
            if (now - _lastReport >= ReportInterval)
            {
                PlatformLog.LogWarning($"Send queue of {connection} is full: {_refusedUnreported} message(s) not sent since the last report");
                _refusedUnreported = 0;
                _lastReport = now;
            }
        }
        if (_open is not null)
            Close();
        SendQueueCounter = 0;
        for (int i = 0; i < _ready.Count; i++)
        {
            (NetworkData frame, int count) = _ready[i];
            try
            {
                connection.SendBatch(frame, count);
            }
            finally
            {
                if (_spare is null)
                    _spare = frame;
                else
                    frame.Dispose();
            }
        }
        _ready.Clear();
    }

    // A sent datagram's stream, kept for the next one: the queue is filled on whichever thread receives (its
    // acknowledgements) and sent on whichever ticks, and streams taken on one and given back on the other would
    // empty the first one's cache of the pool.
    private NetworkData? _spare;

    private NetworkData Open()
    {
        NetworkData frame;
        if (_spare is { } spare)
        {
            _spare = null;
            spare.Init();
            frame = UdpTransport.StartFrame(spare, UdpTransport.MessageType.Data);
        }
        else
        {
            frame = UdpTransport.NewFrame(UdpTransport.MessageType.Data);
        }
        NetworkInt.WriteField(frame, 0, CountBits);
        return frame;
    }

    private void Close()
    {
        NetworkData frame = _open!;
        frame.PatchBits(CountPosition, NetworkInt.Field(BufferCount, CountBits), CountBits + 1);
        _ready.Add((frame, BufferCount));
        _open = null;
        _openBits = 0;
        BufferCount = 0;
    }

    public void Reset()
    {
        foreach ((NetworkData frame, _) in _ready)
            frame.Dispose();
        _ready.Clear();
        _open?.Dispose();
        _open = null;
        _spare?.Dispose();
        _spare = null;
        _openBits = 0;
        BufferCount = 0;
        SendQueueCounter = 0;
        _refused = 0;
    }
}
