/*
 * Names the causes of damage; a default-initialised value reads as Falling.
 */
namespace Enums;

public enum DamageType
{
    Falling = 0,
    Bullet = 1,
    Grenade = 2,
}
