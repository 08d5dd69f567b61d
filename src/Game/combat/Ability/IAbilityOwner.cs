using System.Numerics;
using Enums;

namespace VeskCo.Osk.Ability;

/// <summary>What an ability needs of the soldier that carries it, and a grenade of the soldiers it strikes.</summary>
public interface IAbilityOwner
{
    int EntityId { get; }

    /// <summary>The soldier's display name, for the logs.</summary>
    string Name { get; }

    Team Team { get; }

    bool IsDead { get; }

    /// <summary>The view's pitch in degrees, positive looking down.</summary>
    float Pitch { get; }

    /// <summary>Where a throw starts: the head.</summary>
    Vector3 ThrowOrigin { get; }

    /// <summary>The body's horizontal forward direction.</summary>
    Vector3 ThrowForward { get; }

    /// <summary>Where the soldier stands: its feet.</summary>
    Vector3 Position { get; }

    /// <summary>The body's facing.</summary>
    Quaternion Rotation { get; }

    /// <summary>This process drives the soldier (its owner's device, or the single-player host).</summary>
    bool HasControl { get; }

    /// <summary>Puts the soldier's character controller into a crouch.</summary>
    void Crouch();

    /// <summary>Server: damage to this soldier, credited to the entity <paramref name="shooter"/>.</summary>
    void TakeDamage(int shooter, int damage, Vector3 origin, Vector3 hitPoint, BodyPartType part, DamageType type);

    /// <summary>Server: stress on this soldier from the entity <paramref name="stresserId"/>.</summary>
    void InflictStress(int stresserId, StressType type, int damage);
}
