using System.Numerics;
using Enums;
using VeskCo.Game.Character;

/// <summary>A soldier's life, which the server decides, and the hit, kill, life-change and death events of every peer.</summary>
public interface IPlayerLife : IDisposable
{
    CharacterBehaviour Controller { get; }

    /// <summary>0 to 1000; reaching 0 starts the death sequence.</summary>
    int Life { get; set; }

    bool Dead { get; }

    float LifeNormalized { get; }

    int MaxLife { get; set; }

    /// <summary>Sets the life the server reports, without hit events; at 0 the body falls.</summary>
    void ReadjustLife(int life);

    /// <summary>Everyone who hurt the soldier without killing it, each once.</summary>
    IReadOnlyList<CharacterBehaviour> HitList { get; }

    /// <summary>After every change of <see cref="Life"/>.</summary>
    event EventHandler<PlayerLifeEventArg>? OnChangeLife;

    /// <summary>When the soldier has died and its body is disabled.</summary>
    event EventHandler<CharacterBehaviourEventArg>? OnDead;

    /// <summary>After a damage report that left the soldier dead.</summary>
    event EventHandler<PlayerLifeEventArg>? OnKilled;

    /// <summary>After every damage report, kills included.</summary>
    event EventHandler<PlayerLifeEventArg>? OnHit;

    /// <summary>A hit the server decided, on every peer (the server included).</summary>
    void TakeDamageFromRPC(int shooterId, int damageInflicted, int rawDamage, Vector3 origin, Vector3 hitPoint, int life, BodyPartType bodyPart, DamageType damageType);
}
