using System.Net;
using Ostrelan.Platform;
using Tavrin.Network.Types;

namespace Tavrin.Network.Transports;

/// <summary>
/// One peer of the UDP transport: batches outgoing messages, makes reliable ones reliable with
/// acknowledgements and resends, filters duplicates, measures the ping and detects silence and tick drift.
/// It does not order messages. Everything runs on the transport's thread.
/// </summary>
internal sealed class UdpConnection : ILiveListed
{
    /// <summary>Bit budget of one batch.</summary>
    public const int MAX_PACKET_SIZE = 4000;

    public const int MAX_MESSAGES = 32;

    /// <summary>Seconds between pings.</summary>
    public const int PING_INTERVAL = 1;

    /// <summary>Kind (3), sequence (17) and tick (32) in front of every message.</summary>
    public const int HeaderBits = 52;

    /// <summary>Largest message the 12-bit size field can describe.</summary>
    public const int MaxMessageBits = 4095;

    public const int MaxPayloadBits = MaxMessageBits - HeaderBits;

    private const int KindBits = 2;
    private const int SequenceBits = 16;
    private const int TickBits = 31;
    private const int CountBits = 6;
    private const int SizeBits = 12;

    // The bulky parts exist only while connected: an ended connection keeps its entry (ids are never reused)
    // but gives its queues back, so a server that has seen many peers holds little for the departed ones.
    private Parts? _parts;
    private int _lastPing;

    internal UdpConnection(UdpTransport transport, int id, IPEndPoint ip, long now)
    {
        NetworkTransport = transport;
        ID = id;
        IP = ip;
        LastReceive = now;
    }

    public enum MessageType
    {
        Reliable = 0,
        Unreliable = 1,
        Ack = 2,
    }

    public int ID { get; }

    public IPEndPoint IP { get; }

    public bool IsConnected { get; private set; }

    /// <summary>Seconds of silence (no batch, no pong) before the connection times out.</summary>
    public int DisconnectTimeout { get; set; } = 5;

    public long MessagesSent { get; private set; }
    public long PacketsSent { get; private set; }
    public long BytesSent { get; private set; }
    public long MessagesResent { get; private set; }
    public long MessagesReceived { get; private set; }
    public long PacketsReceived { get; private set; }
    public long BytesReceived { get; private set; }

    /// <summary>Reliable messages dropped for lying outside the server's tick window (not acknowledged, so resent).</summary>
    public long MessagesRejected { get; private set; }

    /// <summary>Unreliable messages dropped because this connection had too many waiting for the main thread.</summary>
    public long MessagesDropped { get; private set; }

    /// <summary>What this connection delivered that its owner has not taken yet; shared with the owner's thread.</summary>
    public PendingMessages Pending { get; } = new();

    int ILiveListed.LiveIndex { get; set; } = -1;

    public UdpTransport? NetworkTransport { get; private set; }

    public long Now { get; private set; }
    public long LastReceive { get; private set; }
    public long LastSend { get; private set; }
    public long LastPing { get; private set; }

    /// <summary>Average half round trip in milliseconds, truncated.</summary>
    public int Ping => _parts is null ? _lastPing : (int)_parts.PingQueue.Ping;

    public int ReliableOutstanding => _parts?.ReliableQueue.Outstanding ?? 0;

    /// <summary>Connected with nothing queued to send and nothing awaiting acknowledgement: its ticks would do nothing.</summary>
    internal bool IsQuiet => _parts is { } parts && parts.SendQueue.IsEmpty && parts.ReliableQueue.Outstanding == 0 && parts.ReliableQueue.BacklogCount == 0;

    /// <summary>When the next ping or silence check of the connection is due.</summary>
    internal long NextDue => Math.Min(LastPing + PING_INTERVAL * TimeSpan.TicksPerSecond, LastReceive + DisconnectTimeout * TimeSpan.TicksPerSecond);

    /// <summary>Whether the connection still holds its queues and buffers (only while connected).</summary>
    public bool HoldsQueues => _parts is not null;

    public int ReliableBacklog => _parts?.ReliableQueue.BacklogCount ?? 0;

    public ConnectionStats Stats =>
        new(MessagesSent, PacketsSent, BytesSent, MessagesResent, MessagesReceived, PacketsReceived, BytesReceived);

    public override string ToString() => IP.ToString();

    // The transport reads its clock once per update and per datagram, not once per message.
    private long Clock => NetworkTransport?.Now ?? Now;

    // ---- sending ----

    /// <summary>Queues an unreliable message; nothing happens on an ended connection.</summary>
    public void SendUnreliable(NetworkData data) => Send(data, reliable: false);

    /// <summary>Keeps a copy until the peer acknowledges it; nothing happens on an ended connection.</summary>
    public void SendReliable(NetworkData data) => Send(data, reliable: true);

    /// <summary>The one send path of a connection; the caller keeps its stream.</summary>
    public void Send(NetworkData data, bool reliable) => Send(data, 0, data.WritePointer, reliable);

    /// <summary>Sends <paramref name="bits"/> bits of the stream from bit <paramref name="from"/> on.</summary>
    internal void Send(NetworkData source, int from, int bits, bool reliable)
    {
        if (_parts is null || !FitsMessage(bits))
            return;
        if (!reliable)
        {
            Queue(MessageType.Unreliable, 0, source, from, bits);
            return;
        }
        Parts parts = _parts;
        if (parts.ReliableQueue.Add(source, from, bits, Clock, out ushort id))
            QueueReliable(parts.ReliableQueue, ref parts.ReliableQueue.Slot(id));
        else if (parts.ReliableQueue.BacklogCount > UdpReliableQueue.MaxBacklog)
            GiveUp();
    }

    /// <summary>Queues the reliable message of a slot, from the queue's copy.</summary>
    private void QueueReliable(UdpReliableQueue queue, ref UdpReliableQueue.Message slot)
    {
        NetworkData payload = queue.Payload(slot, out int from);
        Queue(MessageType.Reliable, slot.MessageId, payload, from, slot.Bits);
    }

    private static bool FitsMessage(int bits)
    {
        if (bits <= MaxPayloadBits)
            return true;
        PlatformLog.LogError($"Message of {bits} bits is too large to send (at most {MaxPayloadBits})");
        return false;
    }

    private void GiveUp()
    {
        PlatformLog.LogError($"Connection {IP} did not acknowledge {ReliableOutstanding + ReliableBacklog} reliable messages, disconnecting");
        Disconnect(DisconnectSource.Timeout);
    }

    private void Queue(MessageType kind, ushort sequence, NetworkData? payload) =>
        Queue(kind, sequence, payload, 0, payload is null || payload.Size == 0 ? 0 : Math.Min(payload.WritePointer, payload.BitCapacity));

    private void Queue(MessageType kind, ushort sequence, NetworkData? payload, int from, int bits)
    {
        if (_parts is not { } parts)
            return;
        LastSend = Clock;
        parts.SendQueue.Add((int)kind, sequence, NetworkTransport?.CurrentTick ?? 0, payload, from, bits);
    }

    /// <summary>Sends one filled datagram of <paramref name="count"/> messages and counts it.</summary>
    internal void SendBatch(NetworkData frame, int count)
    {
        UdpTransport? transport = NetworkTransport;
        if (transport is null)
            return;
        transport.SendFrame(frame, IP);
        // The count field and the messages: what the batch itself takes.
        BytesSent += NetworkData.BitsToBytes(frame.WritePointer - UdpTransport.HeaderBits - 3);
        MessagesSent += count;
        PacketsSent++;
    }

    // ---- the tick ----

    internal void Tick()
    {
        Now = Clock;
        if (_parts is not { } parts)
            return;
        if (IsConnected)
        {
            if (Now - LastPing > PING_INTERVAL * TimeSpan.TicksPerSecond)
            {
                LastPing = Now;
                NetworkTransport?.SendPing(this, true, parts.PingQueue.SendPing(Now));
            }
            if (Now - LastReceive > DisconnectTimeout * TimeSpan.TicksPerSecond)
            {
                PlatformLog.LogError("Connection " + IP + " timed out");
                Disconnect(DisconnectSource.Timeout);
                return;
            }
            Resend(parts);
            AdmitBacklog(parts);
        }
        parts.SendQueue.Flush(this);
    }

    private void Resend(Parts parts)
    {
        UdpReliableQueue queue = parts.ReliableQueue;
        if (queue.Outstanding == 0)
            return;
        // Only the span of outstanding identifiers, oldest first; not all 500 slots.
        for (ushort id = queue.OldestId; id != queue.MessageId; id = unchecked((ushort)(id + 1)))
        {
            ref UdpReliableQueue.Message slot = ref queue.Slot(id);
            if (!slot.Waiting || slot.MessageId != id || Now - slot.Timestamp < UdpReliableQueue.TimeoutTicks)
                continue;
            slot.Timestamp = Now;
            QueueReliable(queue, ref slot);
            MessagesResent++;
        }
    }

    private void AdmitBacklog(Parts parts)
    {
        // Only as many as the send queue takes this tick; the rest keep their place in the backlog.
        while (!parts.SendQueue.IsFull && parts.ReliableQueue.TryAdmitBacklog(Now, out ushort id))
            QueueReliable(parts.ReliableQueue, ref parts.ReliableQueue.Slot(id));
    }

    // ---- receiving ----

    /// <summary>A ping datagram's rest: the identifier, then 1 for a ping or 0 for the pong that answers it.</summary>
    internal void ReceivePing(NetworkData data)
    {
        ushort id = unchecked((ushort)NetworkInt.Read(data, SequenceBits));
        bool isPing = NetworkBool.Read(data);
        long now = Clock;
        if (isPing)
        {
            LastPeerPing = now;
            NetworkTransport?.SendPing(this, false, id);
            return;
        }
        // Only the answer to one of our pings proves the peer alive: a forged or replayed pong must not keep a
        // silent connection open.
        if (_parts is { } parts && parts.PingQueue.ReceivedPong(id, now))
        {
            LastReceive = now;
            LastPong = now;
        }
    }

    // When the peer's last ping came, and the answer to our last one.
    private long LastPeerPing { get; set; }
    private long LastPong { get; set; }

    // How early before a second has passed since the peer's last ping its next one is looked out for, and how
    // long after that second it is given up on (a lost one).
    private static readonly long PeerPingEarly = 5 * TimeSpan.TicksPerMillisecond;
    private static readonly long PeerPingLate = 250 * TimeSpan.TicksPerMillisecond;

    /// <summary>
    /// When pings of this connection are next under way (<paramref name="now"/> when they are): ours from when it
    /// is due until its answer comes, the peer's from just before a second after its last. Ping and answer must be
    /// taken the moment they come, so that the measured ping is the wire's alone.
    /// </summary>
    internal long NextPingTraffic(long now)
    {
        long second = PING_INTERVAL * TimeSpan.TicksPerSecond;
        long ours = LastPong < LastPing && now - LastPing < second ? now : LastPing + second;
        if (LastPeerPing == 0)
            return Math.Max(now, ours);
        long peer = LastPeerPing + second - PeerPingEarly;
        if (now > LastPeerPing + second + PeerPingLate)
            peer = long.MaxValue;
        return Math.Max(now, Math.Min(ours, peer));
    }

    /// <summary>A data datagram's rest: a batch. A malformed batch is dropped whole, before anything is handled.</summary>
    internal void HandleMessage(NetworkData data)
    {
        if (_parts is null)
            return;
        if (data.UnreadBits < CountBits + 1)
        {
            NetworkTransport?.Reject(IP, Rejection.BatchCount);
            return;
        }
        int count = NetworkInt.Read(data, CountBits);
        if (count <= 0 || count > MAX_MESSAGES)
        {
            NetworkTransport?.Reject(IP, Rejection.BatchCount);
            return;
        }
        int first = data.ReadPointer;
        if (!IsWellFormed(data, first, count))
        {
            NetworkTransport?.Reject(IP, Rejection.BatchSizes);
            return;
        }
        LastReceive = Clock;
        PacketsReceived++;
        MessagesReceived += count;
        BytesReceived += data.Size;

        int position = first;
        for (int i = 0; i < count && IsConnected; i++)
        {
            data.ReadPointer = position;
            int size = NetworkInt.Read(data, SizeBits);
            int messageStart = data.ReadPointer;
            HandleOne(data, messageStart, size);
            position = messageStart + size;
        }
    }

    private static bool IsWellFormed(NetworkData data, int position, int count)
    {
        int end = data.WritePointer;
        for (int i = 0; i < count; i++)
        {
            if (position + UdpSendQueue.SizeFieldBits > end)
                return false;
            data.ReadPointer = position;
            int size = NetworkInt.Read(data, SizeBits);
            position += UdpSendQueue.SizeFieldBits;
            if (size < HeaderBits || position + size > end)
                return false;
            position += size;
        }
        // What follows the last message can only be the zero padding of the final byte.
        return end - position < 8;
    }

    /// <summary>Handles one message of a batch.</summary>
    private void HandleOne(NetworkData data, int start, int size)
    {
        data.ReadPointer = start;
        int kind = NetworkInt.Read(data, KindBits);
        ushort sequence = unchecked((ushort)NetworkInt.Read(data, SequenceBits));
        int tick = NetworkInt.Read(data, TickBits);
        UdpTransport? transport = NetworkTransport;
        if (transport is null)
            return;

        if (transport.IsServer)
        {
            // Old or future ticks are replays or a client out of step. Not acknowledged: the sender resends
            // with a fresh tick, so nothing reliable is lost by it.
            if (tick > (long)transport.CurrentTick + transport.TickRate || tick < 10L * transport.TickRate)
            {
                MessagesRejected++;
                return;
            }
        }
        else if (Math.Abs((long)tick - transport.CurrentTick) > transport.TickRate)
        {
            Disconnect(DisconnectSource.Timeout);
            return;
        }

        if (_parts is not { } parts)
            return;
        int payloadBits = size - HeaderBits;
        switch ((MessageType)kind)
        {
            case MessageType.Ack:
                parts.ReliableQueue.Remove(sequence);
                break;
            case MessageType.Unreliable:
                if (!HasRoom(transport, payloadBits))
                {
                    // Lost as if on the wire: what one peer floods must not crowd out the others' messages.
                    MessagesDropped++;
                    transport.Reject(IP, Rejection.OverQueueBound);
                    return;
                }
                Deliver(transport, data, start + HeaderBits, payloadBits);
                break;
            case MessageType.Reliable:
                switch (parts.ReceiveList.SetRead(sequence))
                {
                    case UdpReceiveList.Result.New:
                        if (!HasRoom(transport, payloadBits))
                        {
                            // Never dropped quietly once the sender is told it arrived: the connection ends instead.
                            PlatformLog.LogError($"Connection {IP} has {Pending.Count} messages waiting for the main thread, over its bound of {transport.PendingBound.Messages} messages and {transport.PendingBound.Bytes} bytes; disconnecting");
                            Disconnect(DisconnectSource.Timeout);
                            return;
                        }
                        Queue(MessageType.Ack, sequence, null);
                        Deliver(transport, data, start + HeaderBits, payloadBits);
                        break;
                    case UdpReceiveList.Result.Duplicate:
                        Queue(MessageType.Ack, sequence, null);
                        break;
                    default:
                        transport.Reject(IP, Rejection.ReliableFarAhead);
                        break;
                }
                break;
        }
    }

    /// <summary>Whether one more message of the size fits this connection's bound of what waits for the main thread.</summary>
    private bool HasRoom(UdpTransport transport, int payloadBits)
    {
        (int messages, int bytes) = transport.PendingBound;
        if (messages <= 0 || !transport.IsServer)
            return true;
        return Pending.Count < messages && (bytes <= 0 || Pending.ByteCount + NetworkData.BitsToBytes(payloadBits) <= bytes);
    }

    private void Deliver(UdpTransport transport, NetworkData data, int start, int bits)
    {
        Pending.Add(NetworkData.BitsToBytes(bits));
        transport.RaiseMessage(this, data, start, bits);
    }

    // ---- opening and ending ----

    /// <summary>Marks a new connection connected, with fresh queues.</summary>
    internal void Open(long now)
    {
        _parts = new Parts();
        LastReceive = now;
        IsConnected = true;
    }

    public void Disconnect(DisconnectSource source)
    {
        if (!IsConnected)
            return;
        IsConnected = false;
        Release();
        UdpTransport? transport = NetworkTransport;
        if (source == DisconnectSource.None)
            transport?.SendDisconnection(this);
        transport?.ConnectionClosed(this);
        transport?.RaiseDisconnect(ID, source);
    }

    /// <summary>Drops every queued and unacknowledged message and the rest of the connection's state.</summary>
    private void Release()
    {
        if (_parts is not { } parts)
            return;
        _lastPing = (int)parts.PingQueue.Ping;
        parts.ReliableQueue.Reset();
        parts.SendQueue.Reset();
        _parts = null;
    }

    internal void Shutdown()
    {
        IsConnected = false;
        Release();
        NetworkTransport = null;
    }

    private sealed class Parts
    {
        public readonly UdpSendQueue SendQueue = new();
        public readonly UdpReliableQueue ReliableQueue = new();
        public readonly UdpReceiveList ReceiveList = new();
        public readonly PingQueue PingQueue = new();
    }
}
