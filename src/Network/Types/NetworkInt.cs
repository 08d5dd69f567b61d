using System.Numerics;

namespace Tavrin.Network.Types;

/// <summary>
/// Integers as a sign bit (1 = negative) followed by the low n bits of the magnitude, least significant first.
/// A field of n bits therefore takes n + 1 bits; n outside 1 to 32 writes the sign bit alone.
/// </summary>
public static class NetworkInt
{
    /// <summary>Magnitude bits of the plain integer: every value but int.MinValue survives (it reads back as 0).</summary>
    public const int PlainBits = 31;

    // BitsRequired is defined by the double-precision logarithm, which both ends compute. Away from powers of
    // two it always equals the highest set bit plus one (the gap to the next integer is far above the rounding
    // error); at exact powers of two the double quotient decides, so those are taken from the formula itself.
    private static readonly int[] PowerOfTwoBits = BuildPowerOfTwoBits();

    public static void Write(NetworkData data, int value) => Write(data, value, PlainBits);

    public static int Read(NetworkData data) => Read(data, PlainBits);

    /// <summary>Writes <c>value − lo</c> in BitsRequired(hi − lo) bits; the bounds may come in either order. No clamping.</summary>
    public static void Write(NetworkData data, int value, int min, int max)
    {
        int lo = Math.Min(min, max);
        int hi = Math.Max(min, max);
        WriteField(data, (long)value - lo, BitsRequired((long)hi - lo));
    }

    public static int Read(NetworkData data, int min, int max)
    {
        int lo = Math.Min(min, max);
        int hi = Math.Max(min, max);
        return unchecked((int)(lo + ReadField(data, BitsRequired((long)hi - lo))));
    }

    /// <summary>A field of <paramref name="bits"/> magnitude bits: the transport's header fields.</summary>
    internal static void Write(NetworkData data, int value, int bits) => WriteField(data, value, bits);

    internal static int Read(NetworkData data, int bits) => unchecked((int)ReadField(data, bits));

    /// <summary>Bit count of the range between the bounds.</summary>
    public static int BitsRequired(int min, int max) => BitsRequired((long)Math.Max(min, max) - Math.Min(min, max));

    /// <summary>
    /// floor(ln R / ln 2) + 1 in double precision. A range below 1 has no bit count: the result lies outside
    /// 1 to 32, so a field of it is the sign bit alone.
    /// </summary>
    public static int BitsRequired(long range)
    {
        if (range < 1)
            return int.MinValue + 1; // ln 0 = −∞, saturated to int.MinValue, plus 1
        if (range > uint.MaxValue)
            return FromLogarithm(range);
        uint r = (uint)range;
        return BitOperations.IsPow2(r) ? PowerOfTwoBits[BitOperations.Log2(r)] : BitOperations.Log2(r) + 1;
    }

    private static int FromLogarithm(double range) => (int)(Math.Log(range) / Math.Log(2)) + 1;

    private static int[] BuildPowerOfTwoBits()
    {
        var table = new int[32];
        for (int k = 0; k < 32; k++)
            table[k] = FromLogarithm(1L << k);
        return table;
    }

    /// <summary>Writes the sign and the low <paramref name="bits"/> bits of |value| as one group of bits.</summary>
    internal static void WriteField(NetworkData data, long value, int bits)
    {
        if (data.RefuseWrite())
            return;
        data.WriteBits(Field(value, bits), bits < 1 || bits > 32 ? 1 : bits + 1);
    }

    /// <summary>The bits <see cref="WriteField"/> writes: the sign, then the low <paramref name="bits"/> bits of |value|.</summary>
    internal static ulong Field(long value, int bits)
    {
        ulong sign = value < 0 ? 1UL : 0UL;
        if (bits < 1 || bits > 32)
            return sign;
        ulong magnitude = (uint)(value < 0 ? -value : value); // |int.MinValue| is 2^31; only the low 32 bits travel
        magnitude &= bits == 32 ? uint.MaxValue : (1UL << bits) - 1;
        return sign | (magnitude << 1);
    }

    internal static long ReadField(NetworkData data, int bits)
    {
        if (bits < 1 || bits > 32)
        {
            data.ReadBits(1);
            return 0;
        }
        ulong field = data.ReadBits(bits + 1);
        long magnitude = (long)(field >> 1);
        return (field & 1) != 0 ? -magnitude : magnitude;
    }
}
