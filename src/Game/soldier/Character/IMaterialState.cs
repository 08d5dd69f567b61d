using Enums;

namespace VeskCo.Game.Character;

/// <summary>The ground under the soldier and how fast it lets the soldier walk.</summary>
public interface IMaterialState
{
    MaterialType MaterialSpeedType { get; }

    float MaterialSpeedFactor { get; }

    void SetMaterialSpeed(MaterialType type);

    void SetMaterialSpeedFactor(float factor);
}
