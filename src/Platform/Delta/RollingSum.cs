namespace Ostrelan.Platform.Delta;

/// <summary>
/// The rolling checksum of a block: two 16-bit sums (of the bytes, and of the running first sum) that slide one
/// byte at a time in constant work.
/// </summary>
internal struct RollingSum
{
    private uint _a;
    private uint _b;
    private readonly int _length;

    public RollingSum(ReadOnlySpan<byte> block)
    {
        _length = block.Length;
        uint a = 0, b = 0;
        foreach (byte x in block)
        {
            a += x;
            b += a;
        }

        _a = a & 0xFFFF;
        _b = b & 0xFFFF;
    }

    public readonly uint Value => (_b << 16) | _a;

    public static uint Of(ReadOnlySpan<byte> block) => new RollingSum(block).Value;

    /// <summary>Slides the window one byte: <paramref name="leaving"/> drops out at the front, <paramref name="entering"/> joins at the end.</summary>
    public void Roll(byte leaving, byte entering)
    {
        _a = (_a - leaving + entering) & 0xFFFF;
        _b = (_b - (uint)(_length * leaving) + _a) & 0xFFFF;
    }
}
