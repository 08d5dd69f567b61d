/*
 * Holds one probe's coefficients as separate floats in a value type, so a change here does not
 * reach the probe it was read from. The constructor fills the fields through the two-argument
 * indexer, whose getter and setter each turn the pair into one flat index and pick the field with
 * a switch. LightProbesRuntimeGenerator builds one from the first baked probe and keeps it.
 */
using Ostrelan.Platform;

/// <summary>
/// A plain copy of one light probe's spherical-harmonics coefficients: nine a colour channel, red, green, then
/// blue. [channel, coefficient] names flat index channel × 9 + coefficient; outside 0 to 26 it throws "Invalid index!".
/// </summary>
public struct SphericalHarmonicsL2Hack
{
    public const string InvalidIndex = "Invalid index!";

    public float shr0;
    public float shr1;
    public float shr2;
    public float shr3;
    public float shr4;
    public float shr5;
    public float shr6;
    public float shr7;
    public float shr8;
    public float shg0;
    public float shg1;
    public float shg2;
    public float shg3;
    public float shg4;
    public float shg5;
    public float shg6;
    public float shg7;
    public float shg8;
    public float shb0;
    public float shb1;
    public float shb2;
    public float shb3;
    public float shb4;
    public float shb5;
    public float shb6;
    public float shb7;
    public float shb8;

    /// <summary>Every coefficient of <paramref name="source"/>, read through its indexer at channel 0, coefficient 0 to 26.</summary>
    public SphericalHarmonicsL2Hack(SphericalHarmonicsL2 source)
    {
        // Zeroes the fields first, because the loop below assigns them through the indexer, which
        // uses the whole struct before the compiler can see each field set.
        this = default;
        // Channel stays 0, so i is itself the flat index: i = 9 gives 0 × 9 + 9 and fills shg0,
        // the first green value. A count above 27 would make the setter throw.
        for (int i = 0; i < SphericalHarmonicsL2.CoefficientCount; i++)
            this[0, i] = source[0, i];
    }

    /// <summary>
    /// Only the combined index is checked, not each argument, so [1, 4] and [0, 13] both reach
    /// shg4. The constructor relies on this.
    /// </summary>
    public float this[int channel, int coefficient]
    {
        readonly get => (channel * 9 + coefficient) switch
        {
                0 => shr0,
                1 => shr1,
                2 => shr2,
                3 => shr3,
                4 => shr4,
                5 => shr5,
                6 => shr6,
                7 => shr7,
                8 => shr8,
                9 => shg0,
                10 => shg1,
                11 => shg2,
                12 => shg3,
                13 => shg4,
                14 => shg5,
                15 => shg6,
                16 => shg7,
                17 => shg8,
                18 => shb0,
                19 => shb1,
                20 => shb2,
                21 => shb3,
                22 => shb4,
                23 => shb5,
                24 => shb6,
                25 => shb7,
                26 => shb8,
            _ => throw new IndexOutOfRangeException(InvalidIndex),
        };
        set
        {
            // These cases must pair index and field exactly as the getter does, or a value would
            // be read back from a different coefficient.
            switch (channel * 9 + coefficient)
            {
                case 0: shr0 = value; break;
                case 1: shr1 = value; break;
                case 2: shr2 = value; break;
                case 3: shr3 = value; break;
                case 4: shr4 = value; break;
                case 5: shr5 = value; break;
                case 6: shr6 = value; break;
                case 7: shr7 = value; break;
                case 8: shr8 = value; break;
                case 9: shg0 = value; break;
                case 10: shg1 = value; break;
                case 11: shg2 = value; break;
                case 12: shg3 = value; break;
                case 13: shg4 = value; break;
                case 14: shg5 = value; break;
                case 15: shg6 = value; break;
                case 16: shg7 = value; break;
                case 17: shg8 = value; break;
                case 18: shb0 = value; break;
                case 19: shb1 = value; break;
                case 20: shb2 = value; break;
                case 21: shb3 = value; break;
                case 22: shb4 = value; break;
                case 23: shb5 = value; break;
                case 24: shb6 = value; break;
                case 25: shb7 = value; break;
                case 26: shb8 = value; break;
                // Thrown before any field is written, so a bad index leaves the struct unchanged.
                default: throw new IndexOutOfRangeException(InvalidIndex);
            }
        }
    }
}
