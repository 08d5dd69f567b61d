using System.Numerics;
using Enums;

namespace Tavrin.SceneMaterial;

/// <summary>One entry of a map's material grid: a surface at a height over a tile.</summary>
public struct MaterialData
{
    /// <summary>x and z: the centre of the entry's tile (derived on reading); y: the surface's height.</summary>
    public Vector3 Position;

    /// <summary>Material of footstep sounds.</summary>
    public MaterialType SoundMaterial;

    /// <summary>Material that sets movement speed.</summary>
    public MaterialType SpeedMaterial;

    public bool HasMultiplier;

    /// <summary>Speed multiplier; meaningful only with <see cref="HasMultiplier"/>.</summary>
    public float Multiplier;
}
