using Ostrelan.Platform;

namespace Tavrin.Network.Transports;

/// <summary>
/// Messages queued during a tick, packed into batches of at most 32 messages and about 4,000 bits when flushed.
/// </summary>
internal sealed class UdpSendQueue
{
    public const int MAX_QUEUE_SIZE = 500;

    /// <summary>Bits of the size field in front of every message of a batch (BitsRequired(4000) + sign).</summary>
    public const int SizeFieldBits = 13;

    private readonly NetworkData[] _queue = new NetworkData[MAX_QUEUE_SIZE];
    private readonly NetworkData _buffer = new(NetworkData.MAX_SIZE * 8);

    public int SendQueueCounter { get; private set; }

    public int BufferCount { get; private set; }

    public bool IsFull => SendQueueCounter >= MAX_QUEUE_SIZE;

    /// <summary>Takes the message stream over; a full queue drops (and returns) it with a logged error.</summary>
    public bool Add(NetworkData message)
    {
        if (SendQueueCounter >= MAX_QUEUE_SIZE)
        {
            message.Dispose();
            PlatformLog.LogError("Send queue is full, could not send message");
            return false;
        }
        _queue[SendQueueCounter++] = message;
        return true;
    }

    /// <summary>Packs the queued messages into batches and hands each to the connection to send.</summary>
    public void Flush(UdpConnection connection)
    {
        int count = SendQueueCounter;
        if (count == 0)
            return;
        SendQueueCounter = 0;
        for (int i = 0; i < count; i++)
        {
            NetworkData message = _queue[i];
            _queue[i] = null!;
            // The size field is not part of the budget, so a batch may reach 4,013 bits; a message over the
            // budget travels alone.
            if (BufferCount > 0 &&
                (_buffer.WritePointer + message.WritePointer > UdpConnection.MAX_PACKET_SIZE || BufferCount >= UdpConnection.MAX_MESSAGES))
                SendBuffer(connection);
            Types.NetworkInt.WriteField(_buffer, message.WritePointer, 12);
            _buffer.Write(message, 0);
            message.Dispose();
            BufferCount++;
        }
        if (BufferCount > 0)
            SendBuffer(connection);
    }

    private void SendBuffer(UdpConnection connection)
    {
        connection.SendBatch(_buffer, BufferCount);
        _buffer.Init();
        BufferCount = 0;
    }

    public void Reset()
    {
        for (int i = 0; i < SendQueueCounter; i++)
        {
            _queue[i].Dispose();
            _queue[i] = null!;
        }
        SendQueueCounter = 0;
        _buffer.Init();
        BufferCount = 0;
    }
}
