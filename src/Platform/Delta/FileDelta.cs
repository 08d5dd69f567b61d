/*
 * Finds blocks of a basis inside a new file and writes the delta that rebuilds the new file from
 * them. The stream and path overloads of Create load their input and end in the span overload,
 * which slides a block-sized window over the data. BlockIndex looks each window up in the
 * signature, and Writer encodes the outcome. Writer holds back the latest copy so that adjoining
 * ones can merge, which makes its call order matter: Header first, then Data and Copy in file
 * order, and End last.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Security.Cryptography;

namespace Ostrelan.Platform.Delta;

/// <summary>
/// Makes a delta from a basis's <see cref="FileSignature"/> to a new file: the new file's blocks found in the
/// basis become copies, everything else travels as data; the result's SHA-256 closes the delta. The new file is
/// read whole (bundles are tens of megabytes); the basis is only ever seen through its signature.
/// </summary>
public static class FileDelta
{
    // Copies are merged while contiguous; literal runs are cut so a reader never holds more than this.
    private const int MaxDataRun = 1 << 20;

    public static void Create(FileSignature signature, Stream newFile, Stream delta)
    {
        ArgumentNullException.ThrowIfNull(signature);
        ArgumentNullException.ThrowIfNull(newFile);
        ArgumentNullException.ThrowIfNull(delta);
        using var buffer = new MemoryStream();
        newFile.CopyTo(buffer);
        // GetBuffer avoids a second copy of the file, but the array may be longer than its
        // content, hence the cut to Length.
        Create(signature, buffer.GetBuffer().AsSpan(0, (int)buffer.Length), delta);
    }

    public static void Create(string basisPath, string newPath, string deltaPath, int blockSize = FileSignature.DefaultBlockSize)
    {
        var signature = FileSignature.Create(basisPath, blockSize);
        byte[] data = File.ReadAllBytes(newPath);
        // Opened only after both inputs were read, so a failure there leaves an existing delta
        // file untouched.
        using var delta = new FileStream(deltaPath, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        Create(signature, data, delta);
    }

    /// <summary>
    /// The window is data[pos..pos+n], and data[literalStart..pos] is the unmatched run not yet
    /// written. Take 2048-byte blocks and a new file that is a two-block basis with one byte put in
    /// front: position 0 misses, position 1 matches block 0, and position 2049 matches block 1. The
    /// output is one data byte and a single copy of 4096 bytes from offset 0.
    /// </summary>
    public static void Create(FileSignature signature, ReadOnlySpan<byte> data, Stream delta)
    {
        var writer = new Writer(delta);
        writer.Header(signature.BlockSize, signature.BasisLength);
        var index = new BlockIndex(signature);
        int n = signature.BlockSize;
        int pos = 0, literalStart = 0;
        if (signature.BlockCount > 0 && data.Length >= n)
        {
            var sum = new RollingSum(data[..n]);
            while (true)
            {
                int block = index.Find(sum.Value, data.Slice(pos, n));
                if (block >= 0)
                {
                    writer.Data(data[literalStart..pos]);
                    // Widened before multiplying: block 2,000,000 of 2048 bytes starts at
                    // 4,096,000,000, beyond an int.
                    writer.Copy((long)block * n, n);
                    pos += n;
                    literalStart = pos;
                    if (pos + n > data.Length)
                        break;
                    // The window jumped a whole block, so its sum is computed afresh; Roll moves
                    // by one byte only.
                    sum = new RollingSum(data.Slice(pos, n));
                    continue;
                }

                // At equality the last full window has just been tried, and Roll would read
                // data[pos + n] past the end.
                if (pos + n >= data.Length)
                    break;
                sum.Roll(data[pos], data[pos + n]);
                pos++;
            }
        }

        // Whatever follows the last match, or the entire file when nothing matched or it is
        // shorter than a block.
        writer.Data(data[literalStart..]);
        writer.End(data.Length, SHA256.HashData(data));
    }

    /// <summary>
    /// Chains blocks that share a weak sum. If blocks 0, 2 and 5 do, _first gives 0, and _next
    /// leads from 0 to 2, from 2 to 5, and from 5 to -1.
    /// </summary>
    private sealed class BlockIndex
    {
        private readonly FileSignature _signature;
        private readonly Dictionary<uint, int> _first = new();
        private readonly int[] _next;

        public BlockIndex(FileSignature signature)
        {
            _signature = signature;
            _next = new int[signature.BlockCount];
            // Walked backwards so each chain starts at the earliest block: equal blocks copy from the first.
            for (int i = signature.BlockCount - 1; i >= 0; i--)
            {
                uint weak = signature.Weak(i);
                _next[i] = _first.TryGetValue(weak, out int head) ? head : -1;
                _first[weak] = i;
            }
        }

        public int Find(uint weak, ReadOnlySpan<byte> window)
        {
            if (!_first.TryGetValue(weak, out int block))
                return -1;
            // Hashed only once the weak sum has hit, since Find runs at nearly each byte position.
            // The basis bytes are not at hand to compare, so a false match would show up only in
            // the patch's SHA-256 check.
            ulong strong = XxHash3.HashToUInt64(window);
            for (; block >= 0; block = _next[block])
            {
                if (_signature.Strong(block) == strong)
                    return block;
            }

            return -1;
        }
    }

    private sealed class Writer
    {
        private readonly Stream _out;
        private readonly byte[] _scratch = new byte[16];
        /// <summary>
        /// The pending copy; -1 means there is none.
        /// </summary>
        private long _copyOffset = -1;
        private int _copyLength;

        public Writer(Stream output) => _out = output;

        public void Header(int blockSize, long basisLength)
        {
            _out.Write(DeltaFormat.Magic);
            BinaryPrimitives.WriteInt32LittleEndian(_scratch, blockSize);
            BinaryPrimitives.WriteInt64LittleEndian(_scratch.AsSpan(4), basisLength);
            _out.Write(_scratch, 0, 12);
        }

        public void Copy(long offset, int length)
        {
            // The last condition keeps the merged length within an int; past that a new copy
            // command begins.
            if (_copyOffset >= 0 && _copyOffset + _copyLength == offset && _copyLength <= int.MaxValue - length)
            {
                _copyLength += length;
                return;
            }

            FlushCopy();
            _copyOffset = offset;
            _copyLength = length;
        }

        public void Data(ReadOnlySpan<byte> bytes)
        {
            // Returning before FlushCopy matters: an empty run between two matches must not split
            // copies that could merge.
            if (bytes.IsEmpty)
                return;
            // The pending copy precedes these bytes in the result, so it has to be written first.
            FlushCopy();
            while (!bytes.IsEmpty)
            {
                var run = bytes[..Math.Min(bytes.Length, MaxDataRun)];
                _scratch[0] = DeltaFormat.Data;
                BinaryPrimitives.WriteInt32LittleEndian(_scratch.AsSpan(1), run.Length);
                _out.Write(_scratch, 0, 5);
                _out.Write(run);
                bytes = bytes[run.Length..];
            }
        }

        public void End(long length, byte[] sha256)
        {
            FlushCopy();
            _scratch[0] = DeltaFormat.End;
            BinaryPrimitives.WriteInt64LittleEndian(_scratch.AsSpan(1), length);
            _out.Write(_scratch, 0, 9);
            _out.Write(sha256);
            _out.Flush();
        }

        private void FlushCopy()
        {
            if (_copyOffset < 0)
                return;
            _scratch[0] = DeltaFormat.Copy;
            BinaryPrimitives.WriteInt64LittleEndian(_scratch.AsSpan(1), _copyOffset);
            BinaryPrimitives.WriteInt32LittleEndian(_scratch.AsSpan(9), _copyLength);
            _out.Write(_scratch, 0, 13);
            _copyOffset = -1;
            _copyLength = 0;
        }
    }
}
