/*
 * Numbers three roles from zero, so a default value reads as Rifle.
 */
namespace Enums;

public enum Role
{
    Rifle = 0,
    Rezava = 1,
    Scout = 2,
}
