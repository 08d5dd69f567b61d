/*
 * Distinguishes stress by hit, proximity or grenade; ByHit is the default value.
 */
namespace Enums;

public enum StressType
{
    ByHit = 0,
    ByProximity = 1,
    ByGrenade = 2,
}
