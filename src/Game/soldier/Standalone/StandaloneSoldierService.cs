/*
 * Answers soldier and weapon parameter lookups from one dictionary that Init builds out of the
 * scene's rows. Base and adjusted values read the same map, so no adjustment is applied. A missing
 * name gives the caller's default, or 0 where the signature has none, and so does every name
 * before Init.
 */
using VeskCo.Models;
using VeskCo.Osk.Managers;

namespace VeskCo.Game.Character.Standalone;

/// <summary>The soldier parameters of the standalone scene, from its asset; the character asked about is ignored.</summary>
public sealed class StandaloneSoldierService : ISoldierService
{
    private StandaloneSoldierServiceParameters? _parameters;
    private Dictionary<string, float> _parametersDictionary = new(StringComparer.Ordinal);

    /// <summary>
    /// Replaces the map rather than merging into it; null leaves it empty, and later edits to the
    /// rows show only after another Init.
    /// </summary>
    public void Init(StandaloneSoldierServiceParameters? parameters)
    {
        _parameters = parameters;
        _parametersDictionary = parameters?.ToDictionary() ?? new Dictionary<string, float>(StringComparer.Ordinal);
    }

    public float GetBaseParameterValue(PlayerCharacterData? character, string parameterName, float defaultValue) =>
        _parametersDictionary.GetValueOrDefault(parameterName, defaultValue);

    public float GetAdjustedParameterValue(PlayerCharacterData character, string parameterKey, float defaultValue) =>
        _parametersDictionary.GetValueOrDefault(parameterKey, defaultValue);

    public float GetBaseWeaponParameterValue(PlayerCharacterData? character, string parameterName) =>
        _parametersDictionary.GetValueOrDefault(parameterName, 0f);

    public float GetAdjustedWeaponParameterValue(PlayerCharacterData? character, string parameterName) =>
        _parametersDictionary.GetValueOrDefault(parameterName, 0f);

    /// <summary>
    /// Reached only through the interface, and unlike the public overload it honours the caller's
    /// default.
    /// </summary>
    float ISoldierService.GetAdjustedWeaponParameterValue(PlayerCharacterData character, string parameterKey, float defaultValue) =>
        _parametersDictionary.GetValueOrDefault(parameterKey, defaultValue);

    public float GetFieldOfView(PlayerCharacterData? character, float aspectRatio) =>
        FieldOfView.GetVerticalFoV(aspectRatio, _parametersDictionary.GetValueOrDefault("magnification", 1f), FieldOfView.HorizontalFieldOfView);
}
