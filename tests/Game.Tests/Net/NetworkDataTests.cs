/*
 * Tests the bit-level stream that carries network messages, and the pool that lends such streams
 * out. A stream has one byte array and separate read and write pointers counted in bits, so most
 * cases set the pointers, run one operation, then check pointers and storage together. Random
 * bytes serve as background where stray changes must show, and the Bit helper gives an expected
 * value computed apart from the stream's own reader. Streams wrapped around an existing array
 * start read-only with the write pointer at the end, so cases that write into one clear that flag
 * first.
 */
using Ostrelan.Platform;
using Tavrin.Network;

namespace Ostrelan.Game.Tests.Net;

/// <summary>
/// Expected bytes are spelled out low bit first, the order in which the stream fills each byte.
/// </summary>
public sealed class NetworkDataTests
{
    /// <summary>
    /// 5 takes bits 0 to 2 and 0x2A bits 3 to 8, so together they are 5 + (0x2A &lt;&lt; 3) =
    /// 0x155. The low byte 0x55 comes first and the ninth bit spills into a second byte, 0x01. The
    /// checksum is then 20 + 0x55 + 0x01 = 106.
    /// </summary>
    [Fact]
    public void Fields_pack_without_alignment_low_bit_first()
    {
        var pool = new NetworkDataPooler();
        NetworkData data = pool.Get();
        data.WriteByte(5, 3);
        data.WriteByte(0x2A, 6);

        Assert.Equal(9, data.WritePointer);
        Assert.Equal(2, data.Size);
        Assert.Equal(" 55 01", data.ToString());
        Assert.Equal(106, data.GetCheckSum());
        Assert.Equal(5, data.ReadByte(3));
        Assert.Equal(0x2A, data.ReadByte(6));
    }

    /// <summary>
    /// A partial byte counts whole, so 8 bits fit in one byte while 9 need two; zero bits need
    /// none.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(8, 1)]
    [InlineData(9, 2)]
    [InlineData(4800, 600)]
    public void BitsToBytes_rounds_up(int bits, int bytes) => Assert.Equal(bytes, NetworkData.BitsToBytes(bits));

    [Theory]
    [InlineData(new byte[0], 0, 0)]
    [InlineData(new byte[] { 0x00 }, 8, 20)]
    [InlineData(new byte[] { 0xFF, 0xFF }, 9, 20 + 255 + 255)] // a byte that is partly written counts whole
    public void Checksum_is_twenty_plus_the_byte_sum(byte[] bytes, int bits, int expected)
    {
        // Wrapping puts the write pointer at the end of the array, so the initializer moves it
        // back to the length under test. The pointer can be set even while the stream is
        // read-only.
        var data = new NetworkData(bytes) { WritePointer = bits };
        Assert.Equal(expected, data.GetCheckSum());
    }

    /// <summary>
    /// The cases differ in how source and target line up within a byte. The last one copies bits 7
    /// to 9 of the source to bits 9 to 11, so it crosses a byte boundary on the reading side only.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 64)] // both on byte boundaries: copied as whole bytes
    [InlineData(8, 16, 61)] // whole bytes, then a partial one
    [InlineData(3, 0, 100)]
    [InlineData(0, 5, 100)]
    [InlineData(7, 9, 3)]
    public void A_range_is_copied_bit_for_bit_and_nothing_around_it_changes(int from, int at, int bits)
    {
        var random = new Random(from * 31 + at);
        var source = new NetworkData(new byte[40]);
        random.NextBytes(source.Bytes);
        var target = new NetworkData(new byte[40]) { ReadOnly = false };
        random.NextBytes(target.Bytes);
        // A snapshot of the random target bytes, needed because the copy changes them in place and
        // bits outside the range must still match the old ones.
        byte[] before = target.Bytes.ToArray();
        target.WritePointer = at;

        target.WriteRange(source, from, bits);

        Assert.Equal(at + bits, target.WritePointer);
        for (int i = 0; i < 40 * 8; i++)
        {
            // Inside the range, target bit i comes from source bit from + i - at; elsewhere the
            // snapshot decides. With from 3 and at 0, target bit 10 must equal source bit 13.
            bool expected = i >= at && i < at + bits ? Bit(source.Bytes, from + i - at) : Bit(before, i);
            Assert.True(expected == Bit(target.Bytes, i), $"bit {i}");
        }
    }

    /// <summary>
    /// Six zero bits land on bits 3 to 8. Byte 0 keeps its low three bits, giving 0x07, and byte 1
    /// loses only bit 0, giving 0xFE. A write that merely ORed its bits in would leave the old ones
    /// standing.
    /// </summary>
    [Fact]
    public void Writing_over_old_storage_changes_only_the_written_bits()
    {
        var data = new NetworkData(new byte[] { 0xFF, 0xFF, 0xFF }) { ReadOnly = false, WritePointer = 3 };
        data.WriteByte(0, 6);
        Assert.Equal(new byte[] { 0x07, 0xFE, 0xFF }, data.Bytes);
        Assert.Equal(9, data.WritePointer);
    }

    [Fact]
    public void Append_from_an_empty_source_changes_nothing()
    {
        var target = new NetworkData(64);
        target.WriteByte(3, 2);
        target.Write(new NetworkData(64), 0);
        Assert.Equal(2, target.WritePointer);
        Assert.Equal(" 03", target.ToString());
    }

    /// <summary>
    /// Three bits are already in the 16-bit target, so only the first 13 of the 100 source bits fit
    /// and the rest are dropped without an error.
    /// </summary>
    [Fact]
    public void Append_of_a_longer_source_fills_the_target_exactly_and_keeps_the_source()
    {
        var source = new NetworkData(100);
        for (int i = 0; i < 100; i++)
            source.Write(i % 3 == 0);
        // A read pointer away from zero shows that the append starts at source bit 0 and leaves
        // this pointer alone. Starting at bit 17 would break the every-third-bit pattern at once.
        source.ReadPointer = 17;
        var target = new NetworkData(16);
        target.WriteByte(0b101, 3);

        target.Write(source, 0);

        Assert.Equal(16, target.WritePointer);
        Assert.Equal(17, source.ReadPointer);
        target.ReadPointer = 3;
        for (int i = 0; i < 13; i++)
            Assert.Equal(i % 3 == 0, target.ReadBool());
    }

    /// <summary>
    /// The cases cover unaligned and byte-aligned starts, a start at zero where nothing has to
    /// move, and 40 to 40, where no unread bit is left and the result is empty.
    /// </summary>
    [Theory]
    [InlineData(49, 100)]
    [InlineData(56, 100)] // byte-aligned start
    [InlineData(3, 11)]
    [InlineData(0, 37)]
    [InlineData(40, 40)]
    public void Shift_moves_the_unread_bits_to_the_start_and_clears_above_them(int read, int write)
    {
        var random = new Random(read * 1000 + write);
        var bytes = new byte[16];
        random.NextBytes(bytes);
        // Shifting may rewrite the wrapped array, so the expected bits are read from a copy taken
        // beforehand.
        var original = (byte[])bytes.Clone();
        var data = new NetworkData(bytes) { WritePointer = write, ReadPointer = read };

        data.Shift();

        Assert.Equal(write - read, data.WritePointer);
        Assert.Equal(0, data.ReadPointer);
        Assert.True(data.ReadOnly);
        for (int i = 0; i < write - read; i++)
            Assert.Equal(Bit(original, read + i), Bit(data.Bytes, i));
        // Bits between the new write pointer and the end of its last byte must be zero, since the
        // checksum adds partly used bytes whole. For 49 to 100, 51 bits remain in 7 bytes, so bits
        // 51 to 55 are checked.
        for (int i = data.WritePointer; i < data.Size * 8; i++)
            Assert.False(Bit(data.Bytes, i), $"bit {i} above the shifted bits is set");
    }

    /// <summary>
    /// Unlike Shift, this leaves the source pointers where they were. Reading from bit 4 makes the
    /// copy start in the middle of a byte.
    /// </summary>
    [Fact]
    public void ShiftCopy_returns_the_unread_bits_read_only_and_leaves_the_source()
    {
        var source = new NetworkData(64);
        source.Write(0x1234, 0, 0xFFFF);
        source.Write(true);
        source.ReadPointer = 4;

        NetworkData copy = source.ShiftCopy();

        Assert.Equal(4, source.ReadPointer);
        Assert.True(copy.ReadOnly);
        Assert.Equal(source.WritePointer - 4, copy.WritePointer);
        for (int i = 0; i < copy.WritePointer; i++)
            Assert.Equal(Bit(source.Bytes, 4 + i), Bit(copy.Bytes, i));
    }

    /// <summary>
    /// A refused write logs an error instead of throwing, and moves neither pointer nor bytes.
    /// Shift is exempt from the flag: dropping the first byte leaves 56 - 8 = 48 bits, and the next
    /// byte read is 2.
    /// </summary>
    [Fact]
    public void A_wrapped_received_array_is_read_only_but_can_be_shifted()
    {
        using var log = new LogCapture();
        var data = new NetworkData(new byte[] { 1, 2, 3, 4, 5, 6, 7 });
        Assert.Equal(56, data.WritePointer);

        data.Write(42);
        Assert.Equal(56, data.WritePointer);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7 }, data.Bytes);
        Assert.Equal(new[] { "Cannot write to read-only NetworkData" }, log.Errors);

        data.ReadPointer = 8;
        data.Shift();
        Assert.Equal(48, data.WritePointer);
        Assert.True(data.ReadOnly);
        Assert.Equal(2, data.ReadByte());
    }

    /// <summary>
    /// From bit 4 only 20 of the 24 bits remain, too few for an int. The range check has to come
    /// before the first bit is moved, or a caller catching the exception would find a half-advanced
    /// pointer or half-written bytes.
    /// </summary>
    [Fact]
    public void Reads_and_writes_beyond_the_storage_fail_before_touching_anything()
    {
        var data = new NetworkData(new byte[] { 0xAB, 0xCD, 0xEF }) { ReadOnly = false, WritePointer = 4, ReadPointer = 4 };

        Assert.Throws<IndexOutOfRangeException>(() => data.ReadInt());
        Assert.Equal(4, data.ReadPointer);
        Assert.Throws<IndexOutOfRangeException>(() => data.Write(-1));
        Assert.Equal(4, data.WritePointer);
        Assert.Equal(new byte[] { 0xAB, 0xCD, 0xEF }, data.Bytes);
    }

    [Fact]
    public void Clone_copies_bits_pointers_and_flag_and_a_pooled_copy_keeps_its_pool_size()
    {
        var source = new NetworkData(new byte[700]) { WritePointer = 5000, ReadPointer = 12 };
        // 5000 bits fill 625 bytes, so index 624 is the last byte in use; a copy that stopped
        // short would miss this mark.
        source.Bytes[624] = 0x5A;
        NetworkData copy = new NetworkDataPooler().Get();

        copy.Clone(source);

        Assert.Equal(5000, copy.WritePointer);
        Assert.Equal(12, copy.ReadPointer);
        Assert.True(copy.ReadOnly);
        Assert.Equal(0x5A, copy.Bytes[624]);
        Assert.True(copy.Bytes.Length >= NetworkData.MAX_SIZE);
    }

    [Fact]
    public void The_pool_hands_back_returned_streams_cleared_and_queues_each_once()
    {
        var pool = new NetworkDataPooler();
        NetworkData first = pool.Get();
        Assert.Equal(NetworkData.MAX_SIZE, first.Bytes.Length);
        first.Write(-7);
        first.SetReadOnly();

        // Disposing returns the stream to its pool. The second call must do nothing, or the same
        // stream would be queued twice and two later callers would write into one buffer.
        first.Dispose();
        first.Dispose();
        Assert.Equal(1, pool.IdleCount);

        NetworkData again = pool.Get();
        Assert.Same(first, again);
        Assert.False(again.IsDisposed);
        Assert.False(again.ReadOnly);
        Assert.Equal(0, again.WritePointer);
        Assert.All(again.Bytes, b => Assert.Equal(0, b));
        // The queue is empty again after one Get, so the next one has to give a different stream.
        Assert.NotSame(first, pool.Get());
    }

    /// <summary>
    /// Releasing null logs an error and does not throw.
    /// </summary>
    [Fact]
    public void Releasing_nothing_is_reported()
    {
        using var log = new LogCapture();
        new NetworkDataPooler().Release(null);
        Assert.Equal(new[] { "Trying to add null to pooler" }, log.Errors);
    }

    /// <summary>
    /// Index 11 gives byte 11 &gt;&gt; 3 = 1 and mask 1 &lt;&lt; 3, matching the stream's
    /// low-bit-first order.
    /// </summary>
    private static bool Bit(byte[] bytes, int index) => (bytes[index >> 3] & (1 << (index & 7))) != 0;
}
