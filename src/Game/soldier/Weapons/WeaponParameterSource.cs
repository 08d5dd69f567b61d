using VeskCo.Osk.Managers;

/// <summary>
/// A soldier's weapon parameters: the soldier service's adjusted value for its primary weapon, or the
/// caller's default while the soldier has no character or the process no service.
/// </summary>
public sealed class WeaponParameterSource : IWeaponParameters
{
    private readonly CharacterBehaviour _character;
    private readonly ISoldierService? _soldierService;

    public WeaponParameterSource(CharacterBehaviour character, ISoldierService? soldierService)
    {
        _character = character;
        _soldierService = soldierService;
    }

    public float Get(string key, float defaultValue) =>
        _soldierService is not null && _character.Character is { } character
            ? _soldierService.GetAdjustedWeaponParameterValue(character, key, defaultValue)
            : defaultValue;
}
