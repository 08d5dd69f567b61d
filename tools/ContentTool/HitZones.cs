using System.Numerics;
using System.Text.Json.Nodes;

namespace Ostrelan.ContentTool;

/// <summary>One hit collider of the soldier: a capsule on a bone, the body part it is and how hard a hit there strikes.</summary>
internal sealed record HitZone(string Bone, string Part, float Multiplier, float Radius, float Height, Vector3 Centre)
{
    /// <summary>The bone node's extras, which the game turns into the collider (centre in the bone's frame, along its y).</summary>
    public JsonObject Extras() => new()
    {
        ["ostrelan"] = new JsonObject
        {
            ["body_part"] = new JsonObject
            {
                ["part"] = Part,
                ["damage_multiplier"] = Multiplier,
                ["radius"] = Radius,
                ["height"] = Height,
                ["center"] = new JsonArray(GlbWriter.Mirror(Centre).X, Centre.Y, Centre.Z),
            },
        },
    };
}

/// <summary>The soldier's hit colliders and its proximity sphere, the same on every soldier model.</summary>
internal static class HitZones
{
    public const string ProximityNode = "Proximity";

    /// <summary>The centre of the proximity sphere, a metre above the feet.</summary>
    public static readonly Vector3 ProximityCentre = new(0f, 1f, 0f);

    // Head shots strike twice as hard, limbs three quarters; the torso is three capsules, the legs two each.
    public static readonly HitZone[] All =
    [
        new("Head", "Head", 2f, 0.12f, 0.3f, new Vector3(0f, 0.1f, 0f)),
        new("Chest", "Body", 1f, 0.18f, 0.44f, new Vector3(0f, 0.08f, 0f)),
        new("Spine", "Body", 1f, 0.17f, 0.36f, new Vector3(0f, 0.06f, 0f)),
        new("Hips", "Body", 1f, 0.17f, 0.34f, new Vector3(0f, 0f, 0f)),
        new("LeftUpperArm", "Arm", 0.75f, 0.06f, 0.32f, new Vector3(0f, -0.14f, 0f)),
        new("LeftLowerArm", "Arm", 0.75f, 0.05f, 0.3f, new Vector3(0f, -0.125f, 0f)),
        new("RightUpperArm", "Arm", 0.75f, 0.06f, 0.32f, new Vector3(0f, -0.14f, 0f)),
        new("RightLowerArm", "Arm", 0.75f, 0.05f, 0.3f, new Vector3(0f, -0.125f, 0f)),
        new("LeftUpperLeg", "Leg", 0.75f, 0.08f, 0.45f, new Vector3(0f, -0.2f, 0f)),
        new("LeftLowerLeg", "Leg", 0.75f, 0.06f, 0.44f, new Vector3(0f, -0.2f, 0f)),
        new("RightUpperLeg", "Leg", 0.75f, 0.08f, 0.45f, new Vector3(0f, -0.2f, 0f)),
        new("RightLowerLeg", "Leg", 0.75f, 0.06f, 0.44f, new Vector3(0f, -0.2f, 0f)),
    ];

    public static JsonObject ProximityExtras() => new() { ["ostrelan"] = new JsonObject { ["proximity"] = true } };
}
