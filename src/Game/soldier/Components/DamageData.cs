using System.Numerics;
using Enums;

/// <summary>One hit as every peer learns it from the server.</summary>
public sealed record DamageData(
    CharacterBehaviour? From,
    CharacterBehaviour To,
    int Damage,
    int RawDamage,
    Vector3 Origin,
    Vector3 HitPoint,
    DamageType Type,
    BodyPartType BodyPart);
