using System.Numerics;
using Enums;

/// <summary>
/// The least life a soldier needs to be created and hit: the life value, clamped to 0 to 1000, and the death
/// at 0. Hit events, kills and the death sequence come with the life component's own work.
/// </summary>
public sealed class PlayerLife : IPlayerLife
{
    public const int Highest = 1000;

    private int _life = 100;

    public PlayerLife(CharacterBehaviour character) => Character = character;

    public event Action<IPlayerLife>? OnDead;

    public CharacterBehaviour Character { get; }

    public int Life
    {
        get => _life;
        set
        {
            bool wasAlive = _life > 0;
            _life = Math.Clamp(value, 0, Highest);
            if (wasAlive && _life == 0)
                OnDead?.Invoke(this);
        }
    }

    public int MaxLife { get; set; } = 100;

    public bool Dead => _life <= 0;

    /// <summary>The last hit reported by the server, if any.</summary>
    public (int Shooter, int Inflicted, int Raw, BodyPartType Part, DamageType Type)? LastHit { get; private set; }

    public void ReadjustLife(int life) => Life = life;

    public void TakeDamageFromRPC(int shooter, int inflicted, int raw, Vector3 origin, Vector3 hitPoint, int life, BodyPartType part, DamageType type)
    {
        LastHit = (shooter, inflicted, raw, part, type);
        Life = life;
    }

    public void Dispose() => OnDead = null;
}
