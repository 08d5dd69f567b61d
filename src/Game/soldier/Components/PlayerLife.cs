using System.Numerics;
using Enums;
using VeskCo.Game.Character;

/// <summary>
/// The least life a soldier needs to be created and hit: the life value, clamped to 0 to 1000, the hit event
/// with its record, and the death at 0. Kills, the hit list, the death sequence and the life's parameters
/// come with the life component's own work.
/// </summary>
public sealed class PlayerLife : IPlayerLife
{
    public const int Highest = 1000;

    private readonly PlayerLifeEventArg _playerLifeEventArg;
    private readonly CharacterBehaviourEventArg _deadEventArg;
    private int _life = 100;

    public PlayerLife(CharacterBehaviour character)
    {
        Character = character;
        _playerLifeEventArg = new PlayerLifeEventArg(character, this);
        _deadEventArg = new CharacterBehaviourEventArg(character);
    }

    public event EventHandler<PlayerLifeEventArg>? OnHit;

    public event EventHandler<CharacterBehaviourEventArg>? OnDead;

    public CharacterBehaviour Character { get; }

    public int Life
    {
        get => _life;
        set
        {
            bool wasAlive = _life > 0;
            _life = Math.Clamp(value, 0, Highest);
            if (wasAlive && _life == 0)
                OnDead?.Invoke(this, _deadEventArg);
        }
    }

    public int MaxLife { get; set; } = 100;

    public bool Dead => _life <= 0;

    /// <summary>The last hit the server reported, if any.</summary>
    public DamageData? LastDamage { get; private set; }

    public void ReadjustLife(int life) => Life = life;

    public void TakeDamageFromRPC(int shooterId, int damageInflicted, int rawDamage, Vector3 origin, Vector3 hitPoint, int life, BodyPartType bodyPart, DamageType damageType)
    {
        LastDamage = new DamageData(Character.CharacterOf(shooterId), Character, damageInflicted, rawDamage, origin, hitPoint, damageType, bodyPart);
        Life = life;
        _playerLifeEventArg.SetDamageData(LastDamage);
        OnHit?.Invoke(this, _playerLifeEventArg);
    }

    public void Dispose()
    {
        OnHit = null;
        OnDead = null;
    }
}
