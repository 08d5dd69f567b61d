namespace Enums;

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
    Count = 11,
}
