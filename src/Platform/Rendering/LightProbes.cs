using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>
/// A scene's baked light probes: where each stands and its spherical-harmonics coefficients. The scene shader's
/// ambient term reads the first probe. Setting <see cref="BakedProbes"/> (also to the same values) uploads them again.
/// </summary>
public sealed class LightProbes
{
    private SphericalHarmonicsL2[] _baked = [];

    public string Name { get; set; } = "LightProbes";

    public Vector3[] Positions { get; set; } = [];

    /// <summary>A copy of the coefficients, one entry per probe; setting takes a copy.</summary>
    public SphericalHarmonicsL2[] BakedProbes
    {
        get => (SphericalHarmonicsL2[])_baked.Clone();
        set
        {
            _baked = value is null ? [] : (SphericalHarmonicsL2[])value.Clone();
            Version++;
        }
    }

    public int Count => _baked.Length;

    /// <summary>Grows with every upload, so the drawing side re-reads the probes only then.</summary>
    public int Version { get; private set; }

    /// <summary>The first probe, if any (what the ambient term reads).</summary>
    public bool TryGetFirst(out SphericalHarmonicsL2 probe)
    {
        probe = _baked.Length > 0 ? _baked[0] : default;
        return _baked.Length > 0;
    }

    public override string ToString() => $"{Name} ({Count} probes)";
}
