/*
 * Names the abilities; None is zero, so a default-initialised value means no ability.
 */
namespace Enums;

public enum AbilityType
{
    None = 0,
    SpyPlane = 1,
    Grenade = 2,
    Barrier = 3,
}
