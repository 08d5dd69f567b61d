/*
 * Checks the delta round trip: a signature is taken of the old bytes (the basis), a delta is made
 * from that signature and the new bytes, and a patch rebuilds the new bytes from basis and delta.
 * MakeDelta and Patch wrap the two halves in memory streams. Inputs come from seeded generators,
 * so a failure can be repeated, and a damaged delta or a wrong basis must end in
 * InvalidDataException.
 */
using Ostrelan.Platform.Delta;

namespace Ostrelan.Platform.Tests.Delta;

public sealed class FileDeltaTests
{
    private static byte[] Random(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static byte[] MakeDelta(byte[] basis, byte[] next, int blockSize = 256)
    {
        var signature = FileSignature.Create(new MemoryStream(basis), blockSize);
        using var delta = new MemoryStream();
        // Only the signature stands for the old file here; the basis bytes are not needed again
        // until the patch.
        FileDelta.Create(signature, next, delta);
        return delta.ToArray();
    }

    private static byte[] Patch(byte[] basis, byte[] delta)
    {
        using var output = new MemoryStream();
        FilePatch.Apply(new MemoryStream(basis), new MemoryStream(delta), output);
        return output.ToArray();
    }

    /// <summary>
    /// With 256-byte blocks the sizes fall off block borders: 20,000 bytes are 78 blocks and 32
    /// bytes, the cut at 7,777 leaves 97 bytes after block 30, and the 37 inserted bytes shift the
    /// rest by less than a block.
    /// </summary>
    public static TheoryData<string, byte[], byte[]> Changes()
    {
        var basis = Random(20_000, 1);
        var changed = (byte[])basis.Clone();
        for (int i = 5_000; i < 6_000; i++)
            changed[i] ^= 0x5A;
        byte[] inserted = [.. Random(37, 2), .. basis];
        byte[] cut = basis[..7_777];
        return new TheoryData<string, byte[], byte[]>
        {
            { "identical", basis, basis },
            { "a run changed in the middle", basis, changed },
            { "bytes inserted at the front, so no block is where it was", basis, inserted },
            { "cut short", basis, cut },
            { "unrelated", basis, Random(9_000, 3) },
            { "from an empty basis", [], basis },
            { "to an empty file", basis, [] },
            { "shorter than a block", Random(100, 4), Random(50, 5) },
        };
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_patch_rebuilds_the_new_file(string change, byte[] basis, byte[] next)
    {
        var delta = MakeDelta(basis, next);
        Assert.True(Patch(basis, delta).AsSpan().SequenceEqual(next), change);
    }

    [Fact]
    public void A_delta_carries_only_what_changed()
    {
        var basis = Random(200_000, 6);
        var next = (byte[])basis.Clone();
        // Bytes 100,000 to 109,999 touch six 2048-byte blocks (48 to 53), 12,288 bytes in all,
        // which leaves some 3,700 for framing under the upper bound.
        for (int i = 100_000; i < 110_000; i++)
            next[i] = 0;
        var delta = MakeDelta(basis, next, 2048);
        // The changed 10 kB and the blocks it touches, plus framing: far below the file.
        Assert.InRange(delta.Length, 10_000, 16_000);
    }

    /// <summary>
    /// Each entry harms a finished delta at a place counted from its start, middle or end.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages() => new()
    {
        { "a byte of carried data flipped", d => Flip(d, d.Length / 2) },
        { "the result's hash flipped", d => Flip(d, d.Length - 1) },
        { "cut short", d => d[..(d.Length - 10)] },
        { "not a delta", d => Flip(d, 0) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_delta_is_refused(string damage, Func<byte[], byte[]> harm)
    {
        var basis = Random(10_000, 7);
        // Unrelated to the basis, so the delta must carry the new bytes themselves and its middle
        // lies in carried data.
        var next = Random(10_000, 8);
        var delta = harm(MakeDelta(basis, next));
        var e = Record.Exception(() => Patch(basis, delta));
        Assert.True(e is InvalidDataException, $"{damage}: {e?.GetType().Name ?? "no exception"}");
    }

    [Fact]
    public void A_delta_applied_to_another_basis_of_the_same_length_fails_its_result_check()
    {
        var basis = Random(10_000, 9);
        var next = (byte[])basis.Clone();
        next[42] ^= 1;
        var delta = MakeDelta(basis, next);
        var other = (byte[])basis.Clone();
        // Byte 9,000 lies in block 35, while the real change at byte 42 is in block 0. The patch
        // therefore takes block 35 from the basis, and the wrong byte reaches the result; a flip
        // in block 0 could be hidden by the carried data.
        other[9_000] ^= 1;
        Assert.Throws<InvalidDataException>(() => Patch(other, delta));
        Assert.Throws<InvalidDataException>(() => Patch(basis[..9_000], delta));
    }

    private static byte[] Flip(byte[] data, int index)
    {
        var copy = (byte[])data.Clone();
        // XOR with 0xFF changes any byte value, so the copy is sure to differ; the input stays as
        // it was.
        copy[index] ^= 0xFF;
        return copy;
    }
}
