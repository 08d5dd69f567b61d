/*
 * Works out a soldier's unit and weapon parameters and its field of view. An adjusted look-up
 * reads the base value from a table keyed by unit or primary weapon and, outside the tutorial,
 * passes it on to be changed by perks. The soldier's inventory says which perks are active, while
 * the catalog's custom data for the same item says what they do. GetFieldOfView builds on the
 * weapon look-up and stores its result by character id.
 */
using Ostrelan.Platform;
using VeskCo.Models;
using VeskCo.Playfab.Service;
using VeskCo.Utils;

namespace VeskCo.Osk.Managers;

/// <summary>
/// A soldier's unit and weapon parameters, adjusted by the active perks it holds: every "multiply" of a perk
/// scales the base value, every "add" is summed after, so adjusted = base × Π multiply + Σ add. While basic
/// training runs the base values stand. Main thread.
/// </summary>
public sealed class SoldierService : ISoldierService
{
    public const string PerkClass = "perk";
    public const string ActiveKey = "active";
    public const string EffectsKey = "effects";
    public const float HorizontalFieldOfView = 75f;

    private readonly UnitParameters _unitParameters;
    private readonly WeaponParameters _weaponParameters;
    private readonly ICatalogDataService _catalogDataService;
    /// <summary>
    /// Keyed by character id alone. The aspect ratio, perks and tutorial state of a soldier's first
    /// call therefore keep deciding its answer for as long as this service lives.
    /// </summary>
    private readonly Dictionary<string, float> _cachedFovsByCharacterID = new(StringComparer.Ordinal);

    public SoldierService(UnitParameters unitParameters, WeaponParameters weaponParameters, ICatalogDataService catalogDataService)
    {
        _unitParameters = unitParameters ?? throw new ArgumentNullException(nameof(unitParameters));
        _weaponParameters = weaponParameters ?? throw new ArgumentNullException(nameof(weaponParameters));
        _catalogDataService = catalogDataService ?? throw new ArgumentNullException(nameof(catalogDataService));
    }

    /// <summary>
    /// The default covers both a unit missing from the table and a parameter missing from the
    /// unit's values.
    /// </summary>
    public float GetBaseParameterValue(PlayerCharacterData character, string parameterName, float defaultValue) =>
        _unitParameters.Initial.TryGetValue(character.UnitDataId, out var values) && values.TryGetValue(parameterName, out float value) ? value : defaultValue;

    /// <summary>
    /// A soldier without a primary weapon gets the default, as does a weapon or parameter the table
    /// does not hold.
    /// </summary>
    public float GetBaseWeaponParameterValue(PlayerCharacterData character, string parameterName, float defaultValue = 0f) =>
        character.Data.PrimaryWeapon is { } weapon && _weaponParameters.Initial.TryGetValue(weapon.ID, out var values) && values.TryGetValue(parameterName, out float value)
            ? value
            : defaultValue;

    public float GetAdjustedParameterValue(PlayerCharacterData character, string parameterKey, float defaultValue)
    {
        // A default is adjusted like a table value: with a default of 0 and a perk that adds 2,
        // the result is 2.
        float value = GetBaseParameterValue(character, parameterKey, defaultValue);
        return PersistentData.RunningTutorial ? value : GetAdjustedGeneralParameterValue(character, parameterKey, value);
    }

    public float GetAdjustedWeaponParameterValue(PlayerCharacterData character, string parameterKey, float defaultValue)
    {
        float value = GetBaseWeaponParameterValue(character, parameterKey, defaultValue);
        return PersistentData.RunningTutorial ? value : GetAdjustedGeneralParameterValue(character, parameterKey, value);
    }

    public float GetAdjustedGeneralParameterValue(PlayerCharacterData character, string parameterName, float baseValue)
    {
        GetParameterModificationForCharacter(character, parameterName, out float absoluteChange, out float multiplier);
        // Additions are not scaled. A base of 100 with perks that multiply by 1.1, multiply by 0.5
        // and add 5 gives 100 × 0.55 + 5 = 60, and apart from float rounding the order of the
        // perks does not matter.
        return baseValue * multiplier + absoluteChange;
    }

    /// <summary>What the soldier's active perks do to one parameter. Effects of the wrong shape are logged and skipped.</summary>
    public void GetParameterModificationForCharacter(PlayerCharacterData character, string parameterName, out float absoluteChange, out float multiplier)
    {
        ArgumentNullException.ThrowIfNull(character);
        // Zero and one are the neutral values, so a soldier without a matching active perk keeps
        // its base value.
        absoluteChange = 0f;
        multiplier = 1f;
        foreach (var item in character.Inventory)
        {
            // A perk counts only if its own custom data has the active flag set to "true", in any
            // letter case; a missing flag means inactive.
            if (item.ItemClass != PerkClass || !item.CustomData.TryGetValue(ActiveKey, out var active) || !string.Equals(active, "true", StringComparison.OrdinalIgnoreCase))
                continue;
            // Effects are looked up by catalog id, so two copies of a perk have the same effects,
            // and if both are active they both count.
            var customData = _catalogDataService.GetCustomDataForItem(item.ItemCatalogId);
            if (customData is null || !customData.TryGetValue(EffectsKey, out var effects))
            {
                PlatformLog.LogWarning("Perk item contains no custom data on effects");
                continue;
            }

            if (effects is not List<object?> list)
            {
                PlatformLog.LogWarning($"Perk {item.ItemCatalogId} has effects that are not a list; skipped");
                continue;
            }

            foreach (var entry in list)
            {
                // Effects on other parameters, and entries that are not objects, are passed over
                // without a log line. Parameter names must match exactly, including case.
                if (entry is not Dictionary<string, object?> effect || effect.GetValueOrDefault("parameter") as string != parameterName)
                    continue;
                // An amount that is missing or unreadable arrives as 0. In an "add" that changes
                // nothing, but in a "multiply" it brings the whole multiplier to 0.
                float amount = Amount(effect.GetValueOrDefault("amount"));
                switch (effect.GetValueOrDefault("operation") as string)
                {
                    case "multiply":
                        multiplier *= amount;
                        break;
                    case "add":
                        absoluteChange += amount;
                        break;
                    // Reached also when the operation is missing or not a text; the effect is
                    // logged and the others still apply.
                    default:
                        PlatformLog.LogError($"Perk {item.ItemCatalogId} has invalid operation name in effects");
                        break;
                }
            }
        }
    }

    /// <summary>The vertical field of view through the soldier's (perk-adjusted) magnification; the first answer per soldier is kept.</summary>
    public float GetFieldOfView(PlayerCharacterData character, float aspectRatio)
    {
        ArgumentNullException.ThrowIfNull(character);
        if (_cachedFovsByCharacterID.TryGetValue(character.CharacterId, out float cached))
            return cached;
        // The default of 1 leaves the view unmagnified when the weapon has no such parameter or
        // there is no weapon.
        float magnification = GetAdjustedWeaponParameterValue(character, "magnification", 1f);
        // Half the horizontal angle in radians: 37.5 degrees, about 0.654.
        double half = HorizontalFieldOfView / 2.0 * Math.PI / 180.0;
        // Aspect ratio (width over height) and magnification divide the tangent of the half angle,
        // not the angle itself. At 16:9 and magnification 1, 0.767 / 1.778 = 0.432, which gives
        // about 46.7 degrees; at magnification 4 it is about 12.3. Both factors must be above zero
        // for a meaningful angle.
        float fov = (float)(2.0 * Math.Atan(Math.Tan(half) / (aspectRatio * magnification)) * 180.0 / Math.PI);
        _cachedFovsByCharacterID[character.CharacterId] = fov;
        return fov;
    }

    // A number, or a text that reads as one; anything else counts as 0.
    private static float Amount(object? value) => value switch
    {
        int i => i,
        long l => l,
        float f => f,
        double d => (float)d,
        string s when float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float parsed) => parsed,
        _ => 0f,
    };
}
