using VeskCo.Models;

namespace VeskCo.Osk.Managers;

/// <summary>
/// A soldier's parameters as its unit's table gives them. Soldiers carry no upgrades yet, so the adjusted value
/// is the unit's initial one; an unknown unit or parameter takes the caller's default without an error line,
/// since callers ask for optional parameters every step.
/// </summary>
public sealed class UnitParameterSoldierService : ISoldierService
{
    private readonly UnitParameters _parameters;

    public UnitParameterSoldierService(UnitParameters? parameters = null) => _parameters = parameters ?? UnitParameters.Instance;

    public float GetAdjustedParameterValue(PlayerCharacterData character, string parameterKey, float defaultValue) =>
        _parameters.Initial.TryGetValue(character.UnitDataId, out var values) && values.TryGetValue(parameterKey, out float value)
            ? value
            : defaultValue;
}
