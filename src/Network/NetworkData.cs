using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Ostrelan.Platform;
using Tavrin.Network.Types;

namespace Tavrin.Network;

/// <summary>
/// Bit-packed buffer that every datagram, message and entity state is written to and read from.
/// Stream bit q lives in byte q / 8 at bit q % 8 from the least significant; fields are never aligned.
/// </summary>
/// <remarks>
/// One owner at a time and no lock: a stream handed to another thread is not touched again by the
/// thread that handed it over. A stream taken from a pool belongs to its taker until <see cref="Dispose"/>.
/// Reads and writes that would touch a byte beyond the storage throw <see cref="IndexOutOfRangeException"/>
/// before anything is changed; the receive loops catch it and drop what they were processing.
/// </remarks>
public sealed class NetworkData : IDisposable
{
    /// <summary>Storage size in bytes of every pooled stream (4,800 bits).</summary>
    public const int MAX_SIZE = 600;

    private const string ReadOnlyError = "Cannot write to read-only NetworkData";

    public NetworkData(NetworkDataPooler pooler)
    {
        Bytes = new byte[MAX_SIZE];
        Pooler = pooler;
    }

    public NetworkData(int bitCount)
    {
        Bytes = new byte[BitsToBytes(Math.Max(0, bitCount))];
    }

    public NetworkData(byte[] bytes)
    {
        Bytes = bytes;
        SetBytes(bytes);
    }

    public NetworkData(NetworkData source)
    {
        Bytes = Array.Empty<byte>();
        Clone(source);
    }

    /// <summary>The storage; its length is the capacity.</summary>
    public byte[] Bytes { get; private set; }

    // The highest write position since the last Init: Init clears only the bytes below it, not all 600.
    private int _dirtyBits;
    private int _writePointer;

    /// <summary>Bits written so far, which is also where the next write goes.</summary>
    public int WritePointer
    {
        get => _writePointer;
        set
        {
            _writePointer = value;
            if (value > _dirtyBits)
                _dirtyBits = value;
        }
    }

    /// <summary>Bit position of the next read. Reads are not limited by <see cref="WritePointer"/>.</summary>
    public int ReadPointer { get; set; }

    /// <summary>When set, every write is refused with a logged error.</summary>
    public bool ReadOnly { get; set; }

    /// <summary>The pool this stream returns to on <see cref="Dispose"/>; none for streams made without one.</summary>
    public NetworkDataPooler? Pooler { get; set; }

    public bool IsDisposed { get; internal set; }

    /// <summary>Bytes that hold written bits.</summary>
    public int Size => BitsToBytes(WritePointer);

    /// <summary>Capacity in bits.</summary>
    public int BitCapacity => Bytes.Length * 8;

    /// <summary>Bits between the read and the write pointer.</summary>
    public int UnreadBits => WritePointer - ReadPointer;

    public static int BitsToBytes(int bits) => bits <= 0 ? 0 : (int)(((uint)bits + 7) >> 3);

    /// <summary>Wraps received bytes: the array itself becomes the storage, fully written and read-only.</summary>
    public void SetBytes(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        SetBytes(bytes, bytes.Length);
    }

    /// <summary>Wraps the first <paramref name="count"/> bytes of a buffer the caller keeps: fully written and read-only.</summary>
    internal void SetBytes(byte[] bytes, int count)
    {
        Bytes = bytes;
        _dirtyBits = bytes.Length * 8;
        _writePointer = count * 8;
        ReadPointer = 0;
        ReadOnly = true;
    }

    /// <summary>Clears the storage and both pointers, and makes the stream writable again.</summary>
    public void Init()
    {
        // Bytes never written since the last clear are still zero; a stream used for a short message costs a short clear.
        Array.Clear(Bytes, 0, Math.Min(Bytes.Length, BitsToBytes(_dirtyBits)));
        _dirtyBits = 0;
        _writePointer = 0;
        ReadPointer = 0;
        ReadOnly = false;
        IsDisposed = false;
    }

    public void SetReadOnly() => ReadOnly = true;

    // ---- primitives ----

    /// <summary>Writes the low <paramref name="bits"/> (1 to 8) of the value; other bits of the touched bytes keep their value.</summary>
    public void WriteByte(byte value, int bits)
    {
        if (bits <= 0)
            return;
        if (RefuseWrite())
            return;
        WriteBits(value, Math.Min(bits, 8));
    }

    /// <summary>Reads <paramref name="bits"/> (1 to 8) bits as a byte, lowest stream bit in the lowest value bit.</summary>
    public byte ReadByte(int bits)
    {
        if (bits <= 0)
            return 0;
        return (byte)ReadBits(Math.Min(bits, 8));
    }

    /// <summary>Logs and returns true when the stream is read-only; every public write starts with it.</summary>
    public bool RefuseWrite()
    {
        if (!ReadOnly)
            return false;
        PlatformLog.LogError(ReadOnlyError);
        return true;
    }

    /// <summary>Throws before anything is written when <paramref name="bits"/> more bits do not fit the storage.</summary>
    // The checks are inlined into every field access; the throws stay out of line.
    public void EnsureRoom(int bits)
    {
        if ((long)WritePointer + bits > (long)Bytes.Length * 8 || WritePointer < 0)
            ThrowOutOfRange("write", bits, WritePointer);
    }

    private void EnsureReadable(int bits)
    {
        if ((long)ReadPointer + bits > (long)Bytes.Length * 8 || ReadPointer < 0)
            ThrowOutOfRange("read", bits, ReadPointer);
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private void ThrowOutOfRange(string operation, int bits, int position) =>
        throw new IndexOutOfRangeException($"NetworkData {operation} of {bits} bits at bit {position} exceeds {Bytes.Length * 8} bits");

    /// <summary>
    /// Writes the low <paramref name="count"/> bits (0 to 57) at the write pointer. The read-only test is the
    /// caller's (codecs test once per value, not once per group).
    /// </summary>
    public void WriteBits(ulong value, int count)
    {
        if (count <= 0)
            return;
        EnsureRoom(count);
        PutBits(Bytes, WritePointer, value, count);
        WritePointer += count;
    }

    /// <summary>Overwrites <paramref name="count"/> bits (0 to 57) at <paramref name="position"/>, below the write pointer; the pointers stay.</summary>
    internal void PatchBits(int position, ulong value, int count)
    {
        if (count <= 0)
            return;
        if (position < 0 || position + count > _writePointer)
            throw new IndexOutOfRangeException($"NetworkData patch of {count} bits at bit {position} lies outside the {_writePointer} written");
        PutBits(Bytes, position, value, count);
    }

    /// <summary>Reads <paramref name="count"/> bits (0 to 57) at the read pointer.</summary>
    public ulong ReadBits(int count)
    {
        if (count <= 0)
            return 0;
        EnsureReadable(count);
        ulong value = GetBits(Bytes, ReadPointer, count);
        ReadPointer += count;
        return value;
    }

    /// <summary>Bits (at most 57) at any position, bounds already checked by the caller.</summary>
    private static ulong GetBits(byte[] bytes, int position, int count)
    {
        int c = position >> 3;
        int a = position & 7;
        ulong mask = (1UL << count) - 1;
        if (c + 8 <= bytes.Length)
            return (BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(c, 8)) >> a) & mask;
        int last = (position + count - 1) >> 3;
        ulong word = 0;
        for (int i = last; i >= c; i--)
            word = (word << 8) | bytes[i];
        return (word >> a) & mask;
    }

    /// <summary>
    /// Writes bits (at most 57) as a read-modify-write of the touched bytes as one little-endian word, so only the
    /// written positions change. Bounds already checked by the caller.
    /// </summary>
    private static void PutBits(byte[] bytes, int position, ulong value, int count)
    {
        ulong mask = (1UL << count) - 1;
        value &= mask;
        int c = position >> 3;
        int a = position & 7;
        if (c + 8 <= bytes.Length)
        {
            Span<byte> span = bytes.AsSpan(c, 8);
            ulong word = BinaryPrimitives.ReadUInt64LittleEndian(span);
            BinaryPrimitives.WriteUInt64LittleEndian(span, (word & ~(mask << a)) | (value << a));
            return;
        }
        int last = (position + count - 1) >> 3;
        ulong tail = 0;
        for (int i = last; i >= c; i--)
            tail = (tail << 8) | bytes[i];
        tail = (tail & ~(mask << a)) | (value << a);
        for (int i = c; i <= last; i++)
        {
            bytes[i] = (byte)tail;
            tail >>= 8;
        }
    }

    // ---- typed operations (encodings live in Tavrin.Network.Types) ----

    public void Write(bool value) => NetworkBool.Write(this, value);
    public bool ReadBool() => NetworkBool.Read(this);

    public void Write(byte value) => NetworkByte.Write(this, value);
    public byte ReadByte() => NetworkByte.Read(this);

    public void Write(int value) => NetworkInt.Write(this, value);
    public int ReadInt() => NetworkInt.Read(this);

    public void Write(int value, int min, int max) => NetworkInt.Write(this, value, min, max);
    public int ReadInt(int min, int max) => NetworkInt.Read(this, min, max);

    public void Write(float value) => NetworkFloat.Write(this, value);
    public float ReadFloat() => NetworkFloat.Read(this);

    public void Write(float value, float min, float max, float step) => NetworkFloat.Write(this, value, min, max, step);
    public float ReadFloat(float min, float max, float step) => NetworkFloat.Read(this, min, max, step);

    public void Write(string? value) => NetworkString.Write(this, value);
    public string ReadString() => NetworkString.Read(this);

    public void Write(Vector2 value) => NetworkVector2.Write(this, value);
    public Vector2 ReadVector2() => NetworkVector2.Read(this);
    public void Write(Vector2 value, float min, float max, float step) => NetworkVector2.Write(this, value, min, max, step);
    public Vector2 ReadVector2(float min, float max, float step) => NetworkVector2.Read(this, min, max, step);

    public void Write(Vector3 value) => NetworkVector3.Write(this, value);
    public Vector3 ReadVector3() => NetworkVector3.Read(this);
    public void Write(Vector3 value, float min, float max, float step) => NetworkVector3.Write(this, value, min, max, step);
    public Vector3 ReadVector3(float min, float max, float step) => NetworkVector3.Read(this, min, max, step);

    public void Write(Vector4 value) => NetworkVector4.Write(this, value);
    public Vector4 ReadVector4() => NetworkVector4.Read(this);
    public void Write(Vector4 value, float min, float max, float step) => NetworkVector4.Write(this, value, min, max, step);
    public Vector4 ReadVector4(float min, float max, float step) => NetworkVector4.Read(this, min, max, step);

    /// <summary>A colour as four channels r, g, b, a, each quantised over 0 to 1 in steps of 0.0001.</summary>
    public void Write(Color value) => NetworkColor.Write(this, value, NetworkColor.DefaultMin, NetworkColor.DefaultMax, NetworkColor.DefaultStep);
    public void Write(Color value, float min, float max, float step) => NetworkColor.Write(this, value, min, max, step);
    public Color ReadColor() => NetworkColor.Read(this, NetworkColor.DefaultMin, NetworkColor.DefaultMax, NetworkColor.DefaultStep);
    public Color ReadColor(float min, float max, float step) => NetworkColor.Read(this, min, max, step);

    /// <summary>A rotation as smallest three, each component quantised over ±0.707107 in steps of 0.001.</summary>
    public void Write(Quaternion value) => NetworkQuaternion.Write(this, value, NetworkQuaternion.DefaultMin, NetworkQuaternion.DefaultMax, NetworkQuaternion.DefaultStep);
    public void Write(Quaternion value, float min, float max, float step) => NetworkQuaternion.Write(this, value, min, max, step);
    public Quaternion ReadQuaternion() => NetworkQuaternion.Read(this, NetworkQuaternion.DefaultMin, NetworkQuaternion.DefaultMax, NetworkQuaternion.DefaultStep);
    public Quaternion ReadQuaternion(float min, float max, float step) => NetworkQuaternion.Read(this, min, max, step);

    // ---- stream operations ----

    /// <summary>
    /// Appends the source's bits from <paramref name="from"/> up to its write pointer. Bits beyond this stream's
    /// capacity are dropped without a report. The source is left as it was.
    /// </summary>
    public void Write(NetworkData source, int from)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Size == 0)
            return;
        WriteRange(source, from, source.WritePointer - from);
    }

    /// <summary>Appends <paramref name="count"/> bits of the source starting at bit <paramref name="from"/>, truncated to the room left.</summary>
    internal void WriteRange(NetworkData source, int from, int count)
    {
        if (from < 0)
            from = 0;
        count = Math.Min(count, Math.Min(source.Bytes.Length * 8 - from, BitCapacity - WritePointer));
        if (count <= 0)
            return;
        if (RefuseWrite())
            return;
        byte[] src = source.Bytes;
        int read = from;
        if (((read | WritePointer) & 7) == 0 && count >= 8)
        {
            // Both ends on byte boundaries (a kept copy, a message taken from the outbox): whole bytes at once.
            int whole = count >> 3;
            src.AsSpan(read >> 3, whole).CopyTo(Bytes.AsSpan(WritePointer >> 3));
            WritePointer += whole * 8;
            read += whole * 8;
            count -= whole * 8;
        }
        while (count > 0)
        {
            int n = Math.Min(count, 56);
            PutBits(Bytes, WritePointer, GetBits(src, read, n), n);
            WritePointer += n;
            read += n;
            count -= n;
        }
    }

    /// <summary>Makes this stream an exact copy of the source (bits, pointers and read-only flag).</summary>
    public void Clone(NetworkData source)
    {
        ArgumentNullException.ThrowIfNull(source);
        int bytes = BitsToBytes(source.WritePointer);
        if (Bytes.Length < bytes)
        {
            // A pooled stream keeps at least its pool size, so later takers of it still get MAX_SIZE bytes.
            Bytes = new byte[Pooler is null ? bytes : Math.Max(bytes, MAX_SIZE)];
        }
        Buffer.BlockCopy(source.Bytes, 0, Bytes, 0, Math.Min(bytes, source.Bytes.Length));
        // Bits above the source's write pointer in its last byte came along too.
        _dirtyBits = Math.Max(_dirtyBits, bytes * 8);
        ReadOnly = source.ReadOnly;
        WritePointer = source.WritePointer;
        ReadPointer = source.ReadPointer;
    }

    /// <summary>
    /// Moves the unread bits to the start of the storage: afterwards <see cref="ReadPointer"/> is 0,
    /// <see cref="WritePointer"/> the number of bits that were unread, and the bits above it in its byte are 0
    /// (so <see cref="GetCheckSum"/> matches the sender's). Works on read-only streams.
    /// </summary>
    public void Shift()
    {
        int start = Math.Clamp(ReadPointer, 0, WritePointer);
        int unread = WritePointer - start;
        if (start == 0)
        {
            ReadPointer = 0;
            ClearAbove(WritePointer);
            return;
        }
        byte[] b = Bytes;
        int read = start;
        int write = 0;
        int left = unread;
        if ((read & 7) == 0)
        {
            Buffer.BlockCopy(b, read >> 3, b, 0, BitsToBytes(left));
            write = left;
        }
        else
        {
            // The write position never overtakes the read position, so the copy works in place.
            while (left > 0)
            {
                int n = Math.Min(left, 56);
                PutBits(b, write, GetBits(b, read, n), n);
                write += n;
                read += n;
                left -= n;
            }
        }
        WritePointer = unread;
        ReadPointer = 0;
        ClearAbove(unread);
    }

    private void ClearAbove(int bit)
    {
        int a = bit & 7;
        if (a != 0 && (bit >> 3) < Bytes.Length)
            Bytes[bit >> 3] &= (byte)((1 << a) - 1);
    }

    /// <summary>A new read-only stream holding this stream's unread bits from bit 0; this stream is unchanged.</summary>
    public NetworkData ShiftCopy()
    {
        int unread = Math.Max(0, WritePointer - ReadPointer);
        NetworkData copy = Pooler is null ? new NetworkData(unread) : Pooler.Get();
        copy.WriteRange(this, ReadPointer, unread);
        copy.ReadOnly = true;
        return copy;
    }

    /// <summary>0 for an empty stream, otherwise 20 plus the sum of the <see cref="Size"/> stored bytes.</summary>
    public int GetCheckSum()
    {
        int size = Math.Min(Size, Bytes.Length);
        if (size == 0)
            return 0;
        int sum = 20;
        foreach (byte value in Bytes.AsSpan(0, size))
            sum += value;
        return sum;
    }

    public override string ToString()
    {
        int size = Math.Min(Size, Bytes.Length);
        var text = new StringBuilder(size * 3);
        for (int i = 0; i < size; i++)
            text.Append(' ').Append(Bytes[i].ToString("X2"));
        return text.ToString();
    }

    /// <summary>Hands a pooled stream back to its pool, once; does nothing for streams without a pool.</summary>
    public void Dispose()
    {
        if (IsDisposed || Pooler is null)
            return;
        // Marked before it becomes visible in the idle queue, so a concurrent Get never sees the mark set late.
        IsDisposed = true;
        Pooler.Enqueue(this);
    }

    public void Release() => Dispose();
}
