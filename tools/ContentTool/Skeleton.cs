using System.Numerics;

namespace Ostrelan.ContentTool;

/// <summary>One bone of the soldier skeleton: its humanoid name, its parent and its offset from it at rest.</summary>
internal sealed record BoneDef(string Name, string? Parent, Vector3 Offset);

/// <summary>
/// The soldier skeleton, 1.8 m tall, standing at the origin facing +z with the arms hanging; every bone's rest
/// rotation is the identity, so keyframed rotations read as plain swings.
/// </summary>
internal static class Skeleton
{
    public static readonly BoneDef[] Bones =
    [
        new("Hips", null, new Vector3(0f, 0.95f, 0f)),
        new("Spine", "Hips", new Vector3(0f, 0.12f, 0f)),
        new("Chest", "Spine", new Vector3(0f, 0.17f, 0f)),
        new("Neck", "Chest", new Vector3(0f, 0.2f, 0f)),
        new("Head", "Neck", new Vector3(0f, 0.09f, 0f)),
        new("LeftShoulder", "Chest", new Vector3(-0.06f, 0.16f, 0f)),
        new("LeftUpperArm", "LeftShoulder", new Vector3(-0.13f, 0f, 0f)),
        new("LeftLowerArm", "LeftUpperArm", new Vector3(0f, -0.28f, 0f)),
        new("LeftHand", "LeftLowerArm", new Vector3(0f, -0.25f, 0f)),
        new("RightShoulder", "Chest", new Vector3(0.06f, 0.16f, 0f)),
        new("RightUpperArm", "RightShoulder", new Vector3(0.13f, 0f, 0f)),
        new("RightLowerArm", "RightUpperArm", new Vector3(0f, -0.28f, 0f)),
        new("RightHand", "RightLowerArm", new Vector3(0f, -0.25f, 0f)),
        new("LeftUpperLeg", "Hips", new Vector3(-0.1f, -0.06f, 0f)),
        new("LeftLowerLeg", "LeftUpperLeg", new Vector3(0f, -0.41f, 0f)),
        new("LeftFoot", "LeftLowerLeg", new Vector3(0f, -0.4f, 0f)),
        new("LeftToes", "LeftFoot", new Vector3(0f, -0.06f, 0.13f)),
        new("RightUpperLeg", "Hips", new Vector3(0.1f, -0.06f, 0f)),
        new("RightLowerLeg", "RightUpperLeg", new Vector3(0f, -0.41f, 0f)),
        new("RightFoot", "RightLowerLeg", new Vector3(0f, -0.4f, 0f)),
        new("RightToes", "RightFoot", new Vector3(0f, -0.06f, 0.13f)),
    ];

    /// <summary>The weapon's root in the right hand: the grip sits in the palm, the barrel along the hand's +z.</summary>
    public static readonly Vector3 WeaponInHand = new(0f, -0.07f, 0.02f);

    public static string PathOf(string bone)
    {
        var parts = new List<string>();
        for (var b = Find(bone); b is not null; b = b.Parent is null ? null : Find(b.Parent))
            parts.Insert(0, b.Name);
        return string.Join('/', parts);
    }

    public static BoneDef Find(string name) => Bones.First(b => b.Name == name);

    public static Vector3 RestWorld(string bone)
    {
        var position = Vector3.Zero;
        for (var b = Find(bone); b is not null; b = b.Parent is null ? null : Find(b.Parent))
            position += b.Offset;
        return position;
    }
}
