using VeskCo.Models;

namespace VeskCo.Osk.Managers;

/// <summary>A soldier's unit parameters, adjusted by its upgrades.</summary>
public interface ISoldierService
{
    float GetAdjustedParameterValue(PlayerCharacterData character, string parameterKey, float defaultValue);
}
