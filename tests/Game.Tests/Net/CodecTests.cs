/*
 * Pins the bit layout of NetworkData and checks that values survive a write and a read. Writers
 * and Vectors are joined by name: one holds the call, the other the expected bit count and bytes.
 * Cases does the same job for random values, where an entry yields a write and a matching read
 * that share the drawn value. Reads must follow the order of the writes, because the stream holds
 * bare bits with no field markers. Values that cannot survive, such as int.MinValue or an overlong
 * string, have their own test and are kept out of the random draws.
 */
using System.Numerics;
using System.Text;
using Ostrelan.Platform;
using Tavrin.Network;
using Tavrin.Network.Types;

namespace Ostrelan.Game.Tests.Net;

public sealed class CodecTests
{
    private const float RotMin = NetworkQuaternion.DefaultMin;
    private const float RotMax = NetworkQuaternion.DefaultMax;

    // Expected bytes worked out by hand from the layout: sign bit first, magnitude low bit first.
    private static readonly Dictionary<string, Action<NetworkData>> Writers = new()
    {
        ["bool true"] = d => d.Write(true),
        ["bool false"] = d => d.Write(false),
        ["byte A5"] = d => d.Write((byte)0xA5),
        ["int 300"] = d => d.Write(300),
        ["int -5"] = d => d.Write(-5),
        ["int max"] = d => d.Write(int.MaxValue),
        ["int min (no magnitude bit left)"] = d => d.Write(int.MinValue),
        ["ranged 200 in 0..255"] = d => d.Write(200, 0, 255),
        ["ranged 200 in 255..0"] = d => d.Write(200, 255, 0),
        ["ranged 7 in 7..7"] = d => d.Write(7, 7, 7),
        ["ranged 3 below 5..10"] = d => d.Write(3, 5, 10),
        ["ranged 0 over the whole int range"] = d => d.Write(0, int.MinValue, int.MaxValue),
        ["float 1"] = d => d.Write(1f),
        ["float NaN payload"] = d => d.Write(BitConverter.UInt32BitsToSingle(0x7FC00001)),
        ["quantised 0.5 in 0..1 by 0.01"] = d => d.Write(0.5f, 0f, 1f, 0.01f),
        ["quantised 1.5 in 0..1 by 0.01 (wraps)"] = d => d.Write(1.5f, 0f, 1f, 0.01f),
        ["quantised -2 in -1..1 by 0.1"] = d => d.Write(-2f, -1f, 1f, 0.1f),
        ["quantised with min equal to max"] = d => d.Write(3f, 2f, 2f, 0.1f),
        ["string empty"] = d => d.Write(""),
        ["string missing"] = d => d.Write((string?)null),
        ["string A"] = d => d.Write("A"),
        ["string e-acute"] = d => d.Write("\u00e9"),
        ["vector2 raw"] = d => d.Write(new Vector2(1f, -2f)),
        ["vector3 quantised"] = d => d.Write(new Vector3(0f, 0.5f, 1f), 0f, 1f, 0.5f),
        ["vector4 raw"] = d => d.Write(new Vector4(0f, 1f, -1f, 0.5f)),
        ["vector2 quantised"] = d => d.Write(new Vector2(-1f, 1f), -1f, 1f, 1f),
        ["colour red, default range"] = d => d.Write(new Color(1f, 0f, 0f, 0f)),
        ["rotation identity"] = d => d.Write(Quaternion.Identity),
        ["rotation w = -1"] = d => d.Write(new Quaternion(0, 0, 0, -1)),
        ["rotation y = 1"] = d => d.Write(new Quaternion(0, 1, 0, 0)),
        ["rotation z = -1"] = d => d.Write(new Quaternion(0, 0, -1, 0)),
    };

    /// <summary>
    /// Ranged and quantised values are stored as an offset from the lower bound, in a sign bit plus
    /// BitsRequired(range) magnitude bits. For 200 in 0..255 that is 1 + 8 bits holding 200 * 2 =
    /// 0x190, hence "90 01". For 3 in 5..10 the offset is -2: magnitude 2 shifted up by one, plus
    /// the sign bit, gives 5. A quantised 1.5 by 0.01 is 150 steps, but seven bits keep only 150 -
    /// 128 = 22, written as 0x2C. A rotation takes 2 bits for the largest component and 12 for each
    /// of the other three.
    /// </summary>
    public static TheoryData<string, int, string> Vectors => new()
    {
        { "bool true", 1, "01" },
        { "bool false", 1, "00" },
        { "byte A5", 8, "A5" },
        { "int 300", 32, "58 02 00 00" },
        { "int -5", 32, "0B 00 00 00" },
        { "int max", 32, "FE FF FF FF" },
        { "int min (no magnitude bit left)", 32, "01 00 00 00" },
        { "ranged 200 in 0..255", 9, "90 01" },
        { "ranged 200 in 255..0", 9, "90 01" },
        { "ranged 7 in 7..7", 1, "00" },
        { "ranged 3 below 5..10", 4, "05" },
        { "ranged 0 over the whole int range", 33, "00 00 00 00 01" },
        { "float 1", 32, "00 00 80 3F" },
        { "float NaN payload", 32, "01 00 C0 7F" },
        { "quantised 0.5 in 0..1 by 0.01", 8, "64" },
        { "quantised 1.5 in 0..1 by 0.01 (wraps)", 8, "2C" },
        { "quantised -2 in -1..1 by 0.1", 6, "15" },
        { "quantised with min equal to max", 1, "00" },
        { "string empty", 9, "00 00" },
        { "string missing", 9, "00 00" },
        { "string A", 17, "02 82 00" },
        { "string e-acute", 25, "04 86 53 01" },
        { "vector2 raw", 64, "00 00 80 3F 00 00 00 C0" },
        { "vector3 quantised", 9, "10 01" },
        { "vector4 raw", 128, "00 00 00 00 00 00 80 3F 00 00 80 BF 00 00 00 3F" },
        { "vector2 quantised", 6, "20" },
        { "colour red, default range", 60, "20 4E 00 00 00 00 00 00" },
        { "rotation identity", 38, "23 16 62 21 16" },
        { "rotation w = -1", 38, "23 16 62 21 16" },
        { "rotation y = 1", 38, "22 16 62 21 16" },
        { "rotation z = -1", 38, "21 16 62 21 16" },
    };

    /// <summary>
    /// A row's name must also be a key in Writers, or the lookup throws. WritePointer counts bits,
    /// not bytes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Vectors))]
    public void Encodings_are_bit_exact(string name, int bits, string hex)
    {
        var data = new NetworkDataPooler().Get();
        Writers[name](data);
        Assert.Equal(bits, data.WritePointer);
        // ToString puts a space before each byte, the first included.
        Assert.Equal(" " + hex, data.ToString());
    }

    /// <summary>
    /// The ranges just below and at a power of two matter most: 3 needs two bits and 32 needs six.
    /// 1415 falls between 1024 and 2047, hence eleven.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(32, 6)]
    [InlineData(255, 8)]
    [InlineData(1415, 11)]
    [InlineData(4000, 12)]
    [InlineData(10000, 14)]
    [InlineData(65535, 16)]
    [InlineData(uint.MaxValue, 32)]
    public void BitsRequired_is_the_highest_set_bit_plus_one(long range, int bits) =>
        Assert.Equal(bits, NetworkInt.BitsRequired(range));

    /// <summary>
    /// The cast cuts off the fraction, so any rounding in the quotient of logarithms could shift
    /// the result by one bit. Both ends of a connection must agree on widths, so the match is
    /// checked for all 32 powers.
    /// </summary>
    [Fact]
    public void BitsRequired_follows_the_double_logarithm_at_every_power_of_two()
    {
        for (int k = 0; k < 32; k++)
            Assert.Equal((int)(Math.Log(1L << k) / Math.Log(2)) + 1, NetworkInt.BitsRequired(1L << k));
    }

    [Theory]
    [InlineData("int min reads back as 0")]
    [InlineData("quantised wrap reads 0.22")]
    [InlineData("quantised below range reads -2")]
    [InlineData("quantised empty range reads NaN")]
    [InlineData("identity rotation reads almost identity")]
    [InlineData("long string keeps 255 bytes")]
    [InlineData("cut character becomes U+FFFD")]
    public void Lossy_cases_read_back_as_documented(string name)
    {
        var data = new NetworkData(8000);
        switch (name)
        {
            case "int min reads back as 0":
                data.Write(int.MinValue);
                // The magnitude of int.MinValue does not fit in 31 bits; only the sign bit is set,
                // and a negative zero reads as 0.
                Assert.Equal(0, data.ReadInt());
                break;
            case "quantised wrap reads 0.22":
                data.Write(1.5f, 0f, 1f, 0.01f);
                Assert.Equal(0.22f, data.ReadFloat(0f, 1f, 0.01f), 1e-6f);
                break;
            case "quantised below range reads -2":
                data.Write(-2f, -1f, 1f, 0.1f);
                // The offset of -10 steps still fits the five magnitude bits, so a value outside
                // the range comes back unclamped.
                Assert.Equal(-2f, data.ReadFloat(-1f, 1f, 0.1f), 1e-6f);
                break;
            case "quantised empty range reads NaN":
                data.Write(3f, 2f, 2f, 0.1f);
                // With an empty range only the sign bit travels, and the read gives neither the
                // bound nor the value written.
                Assert.True(float.IsNaN(data.ReadFloat(2f, 2f, 0.1f)));
                break;
            case "identity rotation reads almost identity":
                data.Write(Quaternion.Identity);
                Quaternion q = data.ReadQuaternion();
                // Zero lies between two steps, so the three small components come back about half
                // a step too high. W is not sent but rebuilt from them, which leaves it just under
                // 1.
                Assert.InRange(q.X, 0.0004f, 0.0006f);
                Assert.Equal(q.X, q.Y);
                Assert.Equal(q.X, q.Z);
                Assert.InRange(q.W, 0.999999f, 1f);
                break;
            case "long string keeps 255 bytes":
                data.Write(new string('x', 300));
                // Nine bits of length, sign included, can count to 255, so the remaining 45
                // characters are cut off.
                Assert.Equal(9 + 255 * 8, data.WritePointer);
                Assert.Equal(new string('x', 255), data.ReadString());
                break;
            case "cut character becomes U+FFFD":
                // The accented letter takes two bytes in UTF-8, 256 in all. The cut leaves its
                // first byte alone, which decodes to the replacement character.
                data.Write(new string('a', 254) + "\u00e9");
                Assert.Equal(new string('a', 254) + "\uFFFD", data.ReadString());
                break;
        }
    }

    /// <summary>
    /// Comparisons with NaN are false, so no component can be found to be the largest. The pointer
    /// must still be at 0, as a half-written rotation would shift everything after it.
    /// </summary>
    [Fact]
    public void A_rotation_without_a_largest_component_is_refused_before_writing()
    {
        var data = new NetworkData(64);
        Assert.Throws<ArgumentOutOfRangeException>(() => data.Write(new Quaternion(float.NaN, float.NaN, float.NaN, float.NaN)));
        Assert.Equal(0, data.WritePointer);
    }

    [Fact]
    public void A_string_length_with_its_sign_bit_set_is_malformed()
    {
        var data = new NetworkData(64);
        // Writes the length field by hand in the layout strings use, eight magnitude bits and a
        // sign, but with a negative length that Write would not produce.
        NetworkInt.WriteField(data, -3, 8);
        data.WriteByte(0x41, 8);
        Assert.Throws<InvalidDataException>(() => data.ReadString());
    }

    // ---- round trips of random values ----

    private delegate (Action<NetworkData> Write, Action<NetworkData> ReadAndCheck) Case(Random random);

    /// <summary>
    /// An entry draws one value and returns two closures over it. This lets a test write hundreds
    /// of values first and check them afterwards, in the same order.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["bool"] = r =>
        {
            bool v = r.Next(2) == 1;
            return (d => d.Write(v), d => Assert.Equal(v, d.ReadBool()));
        },
        ["byte"] = r =>
        {
            byte v = (byte)r.Next(256);
            return (d => d.Write(v), d => Assert.Equal(v, d.ReadByte()));
        },
        ["int"] = r =>
        {
            // The upper bound of Next is exclusive, so adding 0 or 1 makes int.MaxValue reachable
            // without overflow. int.MinValue is left out because it reads back as 0.
            int v = r.Next(int.MinValue + 1, int.MaxValue) + r.Next(2);
            return (d => d.Write(v), d => Assert.Equal(v, d.ReadInt()));
        },
        ["ranged int"] = r =>
        {
            int a = RandomInt(r), b = RandomInt(r);
            // The bounds may come in either order. The upper one is widened to long before adding
            // 1, which would overflow for int.MaxValue.
            int v = (int)r.NextInt64(Math.Min(a, b), (long)Math.Max(a, b) + 1);
            return (d => d.Write(v, a, b), d => Assert.Equal(v, d.ReadInt(a, b)));
        },
        ["raw float"] = r =>
        {
            uint bits = (uint)r.NextInt64(0, 1L << 32);
            // Compares bit patterns, since random bits include NaNs and a changed payload would
            // not show in a comparison of floats.
            return (d => d.Write(BitConverter.UInt32BitsToSingle(bits)),
                d => Assert.Equal(bits, BitConverter.SingleToUInt32Bits(d.ReadFloat())));
        },
        ["quantised float"] = r =>
        {
            (float min, float max, float step) = RandomRange(r);
            float v = min + (float)r.NextDouble() * (max - min);
            return (d => d.Write(v, min, max, step), d => Assert.InRange(d.ReadFloat(min, max, step), v - Tolerance(min, max, step), v + Tolerance(min, max, step)));
        },
        ["string"] = r =>
        {
            string v = RandomText(r);
            return (d => d.Write(v), d => Assert.Equal(v, d.ReadString()));
        },
        ["vector2"] = r =>
        {
            var v = new Vector2(RandomFloat(r), RandomFloat(r));
            return (d => d.Write(v), d => Assert.Equal(v, d.ReadVector2()));
        },
        ["vector3"] = r =>
        {
            var v = new Vector3(RandomFloat(r), RandomFloat(r), RandomFloat(r));
            return (d => d.Write(v), d => Assert.Equal(v, d.ReadVector3()));
        },
        ["vector4"] = r =>
        {
            var v = new Vector4(RandomFloat(r), RandomFloat(r), RandomFloat(r), RandomFloat(r));
            return (d => d.Write(v), d => Assert.Equal(v, d.ReadVector4()));
        },
        ["quantised vector3"] = r =>
        {
            (float min, float max, float step) = RandomRange(r);
            var v = new Vector3(Between(r, min, max), Between(r, min, max), Between(r, min, max));
            float tolerance = Tolerance(min, max, step);
            return (d => d.Write(v, min, max, step), d =>
            {
                Vector3 read = d.ReadVector3(min, max, step);
                Assert.InRange(MathF.Abs(read.X - v.X), 0f, tolerance);
                Assert.InRange(MathF.Abs(read.Y - v.Y), 0f, tolerance);
                Assert.InRange(MathF.Abs(read.Z - v.Z), 0f, tolerance);
            });
        },
        ["quantised vector2"] = r =>
        {
            (float min, float max, float step) = RandomRange(r);
            var v = new Vector2(Between(r, min, max), Between(r, min, max));
            float tolerance = Tolerance(min, max, step);
            return (d => d.Write(v, min, max, step), d =>
            {
                Vector2 read = d.ReadVector2(min, max, step);
                Assert.InRange(MathF.Abs(read.X - v.X), 0f, tolerance);
                Assert.InRange(MathF.Abs(read.Y - v.Y), 0f, tolerance);
            });
        },
        ["quantised vector4"] = r =>
        {
            (float min, float max, float step) = RandomRange(r);
            var v = new Vector4(Between(r, min, max), Between(r, min, max), Between(r, min, max), Between(r, min, max));
            float tolerance = Tolerance(min, max, step);
            return (d => d.Write(v, min, max, step), d =>
            {
                Vector4 read = d.ReadVector4(min, max, step);
                Assert.InRange(MathF.Abs(read.X - v.X), 0f, tolerance);
                Assert.InRange(MathF.Abs(read.W - v.W), 0f, tolerance);
            });
        },
        ["colour"] = r =>
        {
            var v = new Color((float)r.NextDouble(), (float)r.NextDouble(), (float)r.NextDouble(), (float)r.NextDouble());
            return (d => d.Write(v), d =>
            {
                Color read = d.ReadColor();
                // Colours have 10000 steps from 0 to 1, so a component is off by at most 0.00005.
                // Over four components the distance is at most sqrt(4) * 0.00005 = 0.0001.
                Assert.InRange(Vector4.Distance(new(read.R, read.G, read.B, read.A), new(v.R, v.G, v.B, v.A)), 0f, 0.0001f);
            });
        },
        ["rotation"] = r =>
        {
            // Normalised because the reader rebuilds the missing component on the assumption of
            // unit length.
            var v = Quaternion.Normalize(new Quaternion(Between(r, -1, 1), Between(r, -1, 1), Between(r, -1, 1), Between(r, -1, 1)));
            return (d => d.Write(v), d =>
            {
                Quaternion read = d.ReadQuaternion();
                // q and -q are one rotation; each travelling component is off by at most half a step.
                Assert.InRange(MathF.Abs(Quaternion.Dot(read, v)), 0.9995f, 1.0005f);
            });
        },
    };

    /// <summary>
    /// Taken from the keys, so a new entry in Cases is tested without further changes.
    /// </summary>
    public static TheoryData<string> CodecNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CodecNames))]
    public void Random_values_round_trip(string codec)
    {
        // The mask keeps the seed between 0 and 32767. .NET salts string hashes per process, so
        // the values drawn differ from run to run.
        var random = new Random(codec.GetHashCode(StringComparison.Ordinal) & 0x7FFF);
        // ToList is needed: a lazy query would draw new values for the second loop, and the reads
        // would be checked against values never written.
        var cases = Enumerable.Range(0, 500).Select(_ => Cases[codec](random)).ToList();
        // Room for 500 strings of the greatest length, 9 + 2040 = 2049 bits each, the largest
        // entry in Cases.
        var data = new NetworkData(500 * (9 + 255 * 8));
        foreach (var c in cases)
            c.Write(data);
        foreach (var c in cases)
            c.ReadAndCheck(data);
        // Equal pointers show that the reads used up exactly the bits written, which value checks
        // alone would miss for the last field.
        Assert.Equal(data.WritePointer, data.ReadPointer);
    }

    /// <summary>
    /// Mixing codecs makes fields start at varying bit offsets, so a read or write of the wrong
    /// width upsets the fields after it. The fixed seed repeats the same mixture.
    /// </summary>
    [Fact]
    public void Mixed_fields_do_not_bleed_into_each_other()
    {
        var random = new Random(7);
        string[] names = Cases.Keys.ToArray();
        var cases = Enumerable.Range(0, 2000).Select(_ => Cases[names[random.Next(names.Length)]](random)).ToList();
        var data = new NetworkData(2000 * (9 + 255 * 8));
        foreach (var c in cases)
            c.Write(data);
        foreach (var c in cases)
            c.ReadAndCheck(data);
        Assert.Equal(data.WritePointer, data.ReadPointer);
    }

    /// <summary>
    /// A quarter of the draws are tiny and a quarter moderate, so that narrow ranges, and now and
    /// then equal bounds, turn up beside the full span.
    /// </summary>
    private static int RandomInt(Random r) => r.Next(4) switch
    {
        0 => r.Next(-10, 10),
        1 => r.Next(-100_000, 100_000),
        _ => r.Next(int.MinValue, int.MaxValue),
    };

    /// <summary>
    /// The exponent runs from -3 to 5, so values of either sign reach from below 0.0005 up to
    /// 50000.
    /// </summary>
    private static float RandomFloat(Random r) => (float)((r.NextDouble() - 0.5) * Math.Pow(10, r.Next(-3, 6)));

    private static float Between(Random r, float min, float max) => min + (float)r.NextDouble() * (max - min);

    /// <summary>
    /// The width lies between 0.05 and 1500 and is split into 2 to 99999 steps. It never reaches
    /// zero, which would read back as NaN.
    /// </summary>
    private static (float Min, float Max, float Step) RandomRange(Random r)
    {
        float min = RandomFloat(r);
        float width = (float)Math.Pow(10, r.Next(-1, 4)) * (0.5f + (float)r.NextDouble());
        float step = width / r.Next(2, 100_000);
        return (min, min + width, step);
    }

    // Half a step, plus single-precision rounding of the arithmetic on both ends.
    private static float Tolerance(float min, float max, float step) =>
        step * 0.5f + ((max - min) + MathF.Max(MathF.Abs(min), MathF.Abs(max))) * 1e-6f;

    /// <summary>
    /// Mixes characters of one, two and three UTF-8 bytes. Stopping below 0xD800 avoids surrogates,
    /// which have no valid encoding on their own.
    /// </summary>
    private static string RandomText(Random r)
    {
        var text = new StringBuilder();
        while (true)
        {
            char c = r.Next(3) switch
            {
                0 => (char)r.Next(32, 127),
                1 => (char)r.Next(0xA0, 0x800),
                _ => (char)r.Next(0x800, 0xD800),
            };
            // Tested before appending, so the text never exceeds 255 bytes and is not cut when
            // written. The 1 in 40 chance ends most texts earlier and can give an empty one.
            if (Encoding.UTF8.GetByteCount(text.ToString() + c) > 255 || r.Next(40) == 0)
                return text.ToString();
            text.Append(c);
        }
    }
}
