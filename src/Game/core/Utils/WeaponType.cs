/*
 * Separates single fire from burst fire; SingleFire is the default value.
 */
namespace Enums;

public enum WeaponType
{
    SingleFire = 0,
    BurstFire = 1,
}
