using VeskCo.Models;

namespace VeskCo.Osk.Managers;

/// <summary>A soldier's unit parameters, adjusted by its upgrades.</summary>
public interface ISoldierService
{
    float GetAdjustedParameterValue(PlayerCharacterData character, string parameterKey, float defaultValue);

    /// <summary>
    /// The parameter of the soldier's primary weapon. Upgrades do not touch weapons yet, so the base value
    /// of the weapon table; the default when the table has no such weapon or key.
    /// </summary>
    float GetAdjustedWeaponParameterValue(PlayerCharacterData character, string parameterKey, float defaultValue) =>
        character.Data.PrimaryWeapon is { } weapon
            && WeaponParameters.Instance.Initial.TryGetValue(weapon.ID, out var parameters)
            && parameters.TryGetValue(parameterKey, out float value)
            ? value
            : defaultValue;
}
