using Enums;
using Ostrelan.Platform;

/// <summary>
/// A hit collider on a soldier's bone: which body part it is and how much a bullet there multiplies its damage.
/// Bullets know such colliders by the "BodyPart" tag.
/// </summary>
public sealed class BodyPart : Behaviour, IBodyPart
{
    public const string BodyPartTag = "BodyPart";

    public float damageMultiplier = 1f;

    public BodyPartType PartType = BodyPartType.Other;

    public BodyPartType Type => PartType;

    public float DamageMultiplier => damageMultiplier;

    protected override void Awake() => SceneObject.Tag = BodyPartTag;
}
