using System.Numerics;
using Enums;
using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.SoldierContent;

/// <summary>The hit zones and the proximity sphere a loaded soldier model gets from its nodes.</summary>
public sealed class SoldierHitZoneTests : GameTest
{
    private const int BulletOnly = 9;

    [Theory]
    [MemberData(nameof(SoldierModelTests.Soldiers), MemberType = typeof(SoldierModelTests))]
    public void Every_soldier_has_hit_zones_for_each_part_that_only_bullets_strike(string relative)
    {
        LayerMask.SetLayerName(BulletOnly, MatchLayers.BulletOnly);
        var model = GltfLoader.Load(Path.Combine(SoldierModelTests.ContentRoot, relative))!;
        SceneObject soldier = EngineObject.Instantiate(model.Root);
        SoldierModelParts.Attach(soldier);
        Physics.SyncTransforms();

        BodyPart[] parts = soldier.GetComponentsInChildren<BodyPart>();
        Assert.Equal([BodyPartType.Head, BodyPartType.Body, BodyPartType.Arm, BodyPartType.Leg],
            parts.Select(p => p.PartType).Distinct().Order());
        Assert.All(parts, p => Assert.Equal((BulletOnly, BodyPart.BodyPartTag), (p.SceneObject.Layer, p.SceneObject.Tag)));

        // A shot at head height strikes the head, twice as hard; one at the chest the body; one at a knee the leg.
        foreach ((float x, float height, BodyPartType type, float multiplier) in new[] { (0f, 1.65f, BodyPartType.Head, 2f), (0f, 1.3f, BodyPartType.Body, 1f), (0.1f, 0.5f, BodyPartType.Leg, 0.75f) })
        {
            Assert.True(Physics.Raycast(new Vector3(x, height, 5f), -Vector3.UnitZ, out RaycastHit hit, 10f, 1 << BulletOnly), $"nothing at {height} m");
            BodyPart part = hit.SceneObject!.GetComponent<BodyPart>()!;
            Assert.Equal((type, multiplier), (part.PartType, part.DamageMultiplier));
        }

        PlayerProximity proximity = Assert.Single(soldier.GetComponentsInChildren<PlayerProximity>());
        Assert.Equal(1f, proximity.Transform.Position.Y, 0.01f);
        Assert.True(proximity.GetComponent<SphereCollider>()!.IsTrigger);
    }
}
