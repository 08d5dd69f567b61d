using System.Numerics;
using System.Text.Json.Nodes;
using Enums;
using Ostrelan.Platform;

/// <summary>
/// Gives a loaded soldier model what its nodes' extras ask for: a <see cref="BodyPart"/> capsule on each hit
/// bone and the <see cref="PlayerProximity"/> sphere. The colliders stand on the "BulletOnly" layer, which
/// bullets strike and no body collides with, so they never push the soldier's own body about.
/// </summary>
public static class SoldierModelParts
{
    public const string HitLayer = MatchLayers.BulletOnly;

    public static void Attach(SceneObject model)
    {
        int layer = LayerMask.NameToLayer(HitLayer);
        foreach (ModelExtras extras in model.GetComponentsInChildren<ModelExtras>(true))
        {
            JsonObject? ours;
            try
            {
                ours = JsonNode.Parse(extras.Json)?["ostrelan"] as JsonObject;
            }
            catch (System.Text.Json.JsonException e)
            {
                PlatformLog.LogError($"Soldier model {model.Name}: node {extras.SceneObject.Name} has extras that do not parse: {e.Message}");
                continue;
            }
            try
            {
                if (ours?["body_part"] is JsonObject part)
                    AddHitZone(extras.SceneObject, part, layer);
                else if (ours?["proximity"] is not null)
                    AddProximity(extras.SceneObject, layer);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException)
            {
                PlatformLog.LogError($"Soldier model {model.Name}: node {extras.SceneObject.Name} has extras of the wrong kind: {e.Message}");
            }
        }
    }

    private static void AddHitZone(SceneObject bone, JsonObject part, int layer)
    {
        if (!Enum.TryParse(part["part"]?.GetValue<string>(), out BodyPartType type)
            || part["radius"]?.GetValue<float>() is not float radius || part["height"]?.GetValue<float>() is not float height
            || part["center"] is not JsonArray { Count: 3 } centre)
        {
            PlatformLog.LogError($"Soldier bone {bone.Name}: its hit zone lacks a part, radius, height or centre");
            return;
        }
        var capsule = bone.AddComponent<CapsuleCollider>();
        (capsule.Radius, capsule.Height, capsule.Direction) = (radius, height, CapsuleDirection.Y);
        capsule.Center = new Vector3(centre[0]!.GetValue<float>(), centre[1]!.GetValue<float>(), centre[2]!.GetValue<float>());
        Place(bone, capsule, layer);
        BodyPart hit = bone.AddComponent<BodyPart>();
        hit.PartType = type;
        hit.damageMultiplier = part["damage_multiplier"]?.GetValue<float>() ?? 1f;
    }

    private static void AddProximity(SceneObject node, int layer)
    {
        var sphere = node.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.IsTrigger = true;
        Place(node, sphere, layer);
        node.AddComponent<PlayerProximity>();
    }

    // Without the bullets' layer a hit collider is a trigger: no body collides with it either way.
    private static void Place(SceneObject node, Collider collider, int layer)
    {
        if (layer >= 0)
            node.Layer = layer;
        else
            collider.IsTrigger = true;
    }
}
