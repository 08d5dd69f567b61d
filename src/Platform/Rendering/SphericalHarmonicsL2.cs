namespace Ostrelan.Platform;

/// <summary>
/// Second-order spherical harmonics of one light probe: nine coefficients per colour channel, red, green, then
/// blue. The indexer takes [channel, coefficient] and reads flat index channel × 9 + coefficient, so [0, k] reaches
/// every one of the 27 (k up to 26).
/// </summary>
public struct SphericalHarmonicsL2 : IEquatable<SphericalHarmonicsL2>
{
    public const int CoefficientCount = 27;

    private float[]? _values;

    public float this[int channel, int coefficient]
    {
        readonly get
        {
            int flat = Flat(channel, coefficient);
            return _values is null ? 0f : _values[flat];
        }
        set
        {
            int flat = Flat(channel, coefficient);
            // Copy on write keeps the value semantics of a struct whose storage is an array.
            var copy = _values is null ? new float[CoefficientCount] : (float[])_values.Clone();
            copy[flat] = value;
            _values = copy;
        }
    }

    /// <summary>The 27 coefficients in flat order.</summary>
    public readonly float[] ToArray() => _values is null ? new float[CoefficientCount] : (float[])_values.Clone();

    public static SphericalHarmonicsL2 FromArray(ReadOnlySpan<float> values)
    {
        if (values.Length != CoefficientCount)
            throw new ArgumentException($"A probe has {CoefficientCount} coefficients, not {values.Length}.", nameof(values));
        return new SphericalHarmonicsL2 { _values = values.ToArray() };
    }

    private static int Flat(int channel, int coefficient)
    {
        int flat = channel * 9 + coefficient;
        if ((uint)flat >= CoefficientCount)
            throw new IndexOutOfRangeException($"The coefficient [{channel}, {coefficient}] is outside the probe's 27.");
        return flat;
    }

    public readonly bool Equals(SphericalHarmonicsL2 other) => ToArray().AsSpan().SequenceEqual(other.ToArray());

    public override readonly bool Equals(object? obj) => obj is SphericalHarmonicsL2 other && Equals(other);

    public override readonly int GetHashCode()
    {
        var hash = new HashCode();
        foreach (float v in ToArray())
            hash.Add(v);
        return hash.ToHashCode();
    }

    public static bool operator ==(SphericalHarmonicsL2 a, SphericalHarmonicsL2 b) => a.Equals(b);

    public static bool operator !=(SphericalHarmonicsL2 a, SphericalHarmonicsL2 b) => !a.Equals(b);
}
