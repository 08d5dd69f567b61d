using Enums;
using Ostrelan.Platform;

namespace VeskCo.Game.Level;

/// <summary>A surface component of a collider: the material a point of it is made of, and its own walking speed, if any.</summary>
public abstract class MaterialPropertiesAbstract : Behaviour
{
    public abstract bool TryGetMaterial(RaycastHit hit, out MaterialType material);

    public abstract bool TryGetSpeedMultiplierOverride(RaycastHit hit, out float multiplier);

    /// <summary>The index of the largest weight, scanned from 0 with a strict test from 0: ties to the lower, 0 when none is above 0.</summary>
    public static int DominantIndex(ReadOnlySpan<float> weights)
    {
        int index = 0;
        float best = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            if (weights[i] > best)
            {
                best = weights[i];
                index = i;
            }
        }

        return index;
    }
}

/// <summary>An ordinary collider's surface: one material set on the map, no speed of its own.</summary>
public sealed class MaterialProperties : MaterialPropertiesAbstract
{
    public MaterialType Material;

    public override bool TryGetMaterial(RaycastHit hit, out MaterialType material)
    {
        material = Material;
        return true;
    }

    public override bool TryGetSpeedMultiplierOverride(RaycastHit hit, out float multiplier)
    {
        multiplier = 1f;
        return false;
    }
}
