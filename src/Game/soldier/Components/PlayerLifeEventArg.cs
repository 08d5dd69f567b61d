namespace VeskCo.Game.Character;

/// <summary>The argument of a soldier's life events: the soldier, its life and the hit, if any.</summary>
public sealed class PlayerLifeEventArg : CharacterBehaviourEventArg
{
    private readonly IPlayerLife _playerLife;
    private DamageData? _damageData;

    public PlayerLifeEventArg(CharacterBehaviour characterBehaviour, IPlayerLife playerLife)
        : base(characterBehaviour) => _playerLife = playerLife;

    public DamageData? GetDamageData() => _damageData;

    public IPlayerLife GetPlayerLife() => _playerLife;

    public void SetDamageData(DamageData? damageData) => _damageData = damageData;
}
