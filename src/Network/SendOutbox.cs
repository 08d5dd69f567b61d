using Ostrelan.Platform;
using Tavrin.Network.Transports;

namespace Tavrin.Network;

/// <summary>
/// Messages the main thread sends, written one after another into one buffer that the network thread takes
/// whole once per cycle: a send costs the main thread a short copy under an all but uncontended lock, and the
/// network thread reads its messages in order from memory laid out for it, with no stream or queue entry
/// per message. Each entry: the connection id (4 bytes), the bit count with the reliable flag in its top bit
/// (2 bytes), then the payload's bytes.
/// </summary>
/// <remarks>Two of these take turns: the main thread fills one while the network thread empties the other.</remarks>
internal sealed class SendOutbox
{
    /// <summary>Bytes one outbox may hold (tens of thousands of messages): a network thread that stopped draining must not let the main thread fill memory.</summary>
    public const int MaxBytes = 16 << 20;

    private const int ReliableFlag = 1 << 15;

    private readonly NetworkData _view = new(0);
    private byte[] _buffer = new byte[16 * 1024];
    private int _length;
    private bool _overflowReported;

    public bool IsEmpty => _length == 0;

    /// <summary>Main thread, under the owner's lock.</summary>
    public void Append(int connectionId, NetworkData data, bool reliable)
    {
        int bits = Math.Clamp(data.WritePointer, 0, Math.Min(data.BitCapacity, short.MaxValue));
        int bytes = NetworkData.BitsToBytes(bits);
        int needed = _length + 6 + bytes;
        if (needed > _buffer.Length && !Grow(needed))
            return;
        Span<byte> entry = _buffer.AsSpan(_length, 6 + bytes);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(entry, connectionId);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], (ushort)(bits | (reliable ? ReliableFlag : 0)));
        data.Bytes.AsSpan(0, bytes).CopyTo(entry[6..]);
        _length = needed;
    }

    /// <summary>Network thread: hands every message to the transport, in order, and empties the outbox.</summary>
    public void SendAll(UdpTransport transport)
    {
        if (_length == 0)
            return;
        _view.SetBytes(_buffer, _length);
        int position = 0;
        while (position < _length)
        {
            int connectionId = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(_buffer.AsSpan(position));
            int header = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(_buffer.AsSpan(position + 4));
            int bits = header & (ReliableFlag - 1);
            transport.Send(connectionId, _view, (position + 6) * 8, bits, (header & ReliableFlag) != 0);
            position += 6 + NetworkData.BitsToBytes(bits);
        }
        _length = 0;
    }

    private bool Grow(int needed)
    {
        if (needed > MaxBytes)
        {
            if (!_overflowReported)
                PlatformLog.LogError($"Send outbox full ({MaxBytes} bytes): the network thread is not taking messages; dropping sends");
            _overflowReported = true;
            return false;
        }
        Array.Resize(ref _buffer, Math.Min(MaxBytes, Math.Max(needed, _buffer.Length * 2)));
        _overflowReported = false;
        return true;
    }
}
