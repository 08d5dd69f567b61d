/*
 * Shared enumerations with explicit numbers. Team, Nation and AbilityType keep zero for None,
 * while Role, VictoryType and MaterialType have a real member there, so a default value reads as
 * Rifle, Elimination or Dirt.
 */
namespace Enums;

public enum Team
{
    None = 0,
    Team1 = 1,
    Team2 = 2,
}

public enum Role
{
    Rifle = 0,
    Rezava = 1,
    Scout = 2,
}

public enum Nation
{
    None = 0,
    USA = 1,
    UK = 2,
    China = 3,
    Russia = 4,
}

public enum VictoryType
{
    Elimination = 0,
    Capture = 1,
    Time = 2,
}

/// <summary>Surface materials; stored as one byte in a map's material grid.</summary>
public enum MaterialType
{
    Dirt = 0,
    Gravel = 1,
    Rock = 2,
    Water = 3,
    Wood = 4,
    Grass = 5,
    Metal = 6,
    Mud = 7,
    Other = 8,
    Sand = 9,
    HeavyMetal = 10,
    /// <summary>
    /// One past the last material: 11 for the values 0 to 10.
    /// </summary>
    Count = 11,
}

public enum AbilityType
{
    None = 0,
    SpyPlane = 1,
    Grenade = 2,
    Barrier = 3,
}
