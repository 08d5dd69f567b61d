namespace Ostrelan.Platform.Animation;

/// <summary>
/// The bones of a humanoid skeleton. A model's bone objects carry these names ("Hips", "LeftUpperArm", ...), which is
/// how an animator finds them.
/// </summary>
public enum HumanBodyBones
{
    Hips,
    Spine,
    Chest,
    UpperChest,
    Neck,
    Head,
    LeftShoulder,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightShoulder,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    LeftToes,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
    RightToes,
}
