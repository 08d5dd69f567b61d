using Enums;

/// <summary>A hit collider on a soldier's bone: which part it is and how hard a bullet there strikes.</summary>
public interface IBodyPart
{
    BodyPartType Type { get; }

    float DamageMultiplier { get; }
}
