using System.IO.Hashing;

namespace Ostrelan.Platform.Delta;

/// <summary>
/// The block checksums of a basis file: for each whole block a rolling 32-bit sum (found while sliding over the
/// new file) and a 64-bit hash (that confirms a match). A delta made from it copies every block the new file
/// shares with the basis and carries only the rest.
/// </summary>
public sealed class FileSignature
{
    public const int DefaultBlockSize = 2048;
    public const int MinBlockSize = 64;
    public const int MaxBlockSize = 1 << 20;

    private readonly uint[] _weak;
    private readonly ulong[] _strong;

    private FileSignature(int blockSize, long basisLength, uint[] weak, ulong[] strong)
    {
        BlockSize = blockSize;
        BasisLength = basisLength;
        _weak = weak;
        _strong = strong;
    }

    public int BlockSize { get; }

    public long BasisLength { get; }

    public int BlockCount => _weak.Length;

    /// <summary>Reads the basis to its end, in blocks of <paramref name="blockSize"/> bytes; a last partial block is not listed.</summary>
    public static FileSignature Create(Stream basis, int blockSize = DefaultBlockSize)
    {
        ArgumentNullException.ThrowIfNull(basis);
        if (blockSize is < MinBlockSize or > MaxBlockSize)
            throw new ArgumentOutOfRangeException(nameof(blockSize), $"A block is {MinBlockSize} to {MaxBlockSize} bytes.");
        var weak = new List<uint>();
        var strong = new List<ulong>();
        var block = new byte[blockSize];
        long length = 0;
        while (true)
        {
            int read = basis.ReadAtLeast(block, blockSize, throwOnEndOfStream: false);
            length += read;
            if (read < blockSize)
                break;
            weak.Add(RollingSum.Of(block));
            strong.Add(XxHash3.HashToUInt64(block));
        }

        return new FileSignature(blockSize, length, weak.ToArray(), strong.ToArray());
    }

    public static FileSignature Create(string basisPath, int blockSize = DefaultBlockSize)
    {
        using var basis = new FileStream(basisPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        return Create(basis, blockSize);
    }

    internal uint Weak(int block) => _weak[block];

    internal ulong Strong(int block) => _strong[block];
}
