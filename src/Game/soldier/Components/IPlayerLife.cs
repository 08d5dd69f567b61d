using System.Numerics;
using Enums;
using VeskCo.Game.Character;

/// <summary>A soldier's life, which the server decides.</summary>
public interface IPlayerLife : IDisposable
{
    int Life { get; set; }

    bool Dead { get; }

    int MaxLife { get; set; }

    /// <summary>Sets the life the server reports, without hit events.</summary>
    void ReadjustLife(int life);

    /// <summary>After every damage report, kills included.</summary>
    event EventHandler<PlayerLifeEventArg>? OnHit;

    /// <summary>When the soldier has died.</summary>
    event EventHandler<CharacterBehaviourEventArg>? OnDead;

    /// <summary>A hit the server decided, on every peer.</summary>
    void TakeDamageFromRPC(int shooterId, int damageInflicted, int rawDamage, Vector3 origin, Vector3 hitPoint, int life, BodyPartType bodyPart, DamageType damageType);
}
