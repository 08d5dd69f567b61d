/*
 * Deals damage to a soldier, either from a shooter given by number or self-inflicted, with no
 * shooter passed.
 */
using System.Numerics;
using Enums;

namespace VeskCo.Game.Character;

public interface ICharacterDamageable
{
    void TakeDamage(int shooter, int damage, Vector3 origin, Vector3 hitPoint, BodyPartType part, DamageType type);

    void TakeSelfDamage(int damage, Vector3 origin, Vector3 hitPoint, BodyPartType part, DamageType type);
}
