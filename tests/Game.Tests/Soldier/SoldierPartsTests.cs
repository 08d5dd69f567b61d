/*
 * Covers small components attached to soldiers, and two displays that need no network. The soldier
 * tests build a SoldierRange, hang parts under particular copies of alice's soldier and run the
 * session until the parts react to spotting, death or being local. The preview and path tests use
 * plain scene objects and call the components directly.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>The proximity sphere, the clean-up parts, the menu preview's pose and the path display.</summary>
public sealed class SoldierPartsTests : GameTest
{
    /// <summary>
    /// Adds the proximity component last, so the node already has its parent soldier and its
    /// trigger collider when that component starts.
    /// </summary>
    private static PlayerProximity Sphere(PlayerBehaviour soldier)
    {
        var node = new SceneObject("Proximity");
        node.Transform.SetParent(soldier.Transform, false);
        node.AddComponent<SphereCollider>().IsTrigger = true;
        return node.AddComponent<PlayerProximity>();
    }

    [Fact]
    public void The_proximity_sphere_takes_the_stress_distance_glows_with_stress_and_goes_with_the_soldier()
    {
        // A stress distance of 3 m must become a scale of 6, because the collider's radius stays
        // 0.5 and 0.5 × 6 = 3. The glow reaches full red at a stress of 0.8, so 0.4 gives half of
        // it.
        using var range = new SoldierRange(SoldierRange.FloorSpot, parameters: p => p["stress_distance"] = 3f);
        PlayerProximity seen = Sphere(range.OnBob);
        PlayerProximity own = Sphere(range.Own);

        Assert.Equal(new Vector3(6f), seen.Transform.LocalScale);
        Assert.Equal(0.5f, seen.GetComponent<SphereCollider>()!.Radius);
        Assert.Equal(new Vector4(0.5f, 0f, 0f, 0.5f), PlayerProximity.GlowColor(0.4f));
        Assert.Equal(PlayerProximity.Red, PlayerProximity.GlowColor(0.8f));
        Assert.Equal(PlayerProximity.Transparent, PlayerProximity.GlowColor(0f));
        // The server's word too, or its states would take the flag back on bob's client (one already sent may).
        range.OnServer.PlayerSpotting!.ReceivedNetworkSpotted(true);
        range.OnBob.PlayerSpotting!.ReceivedNetworkSpotted(true);
        range.Own.PlayerSpotting!.ReceivedNetworkSpotted(true);
        range.RunUntil(() => seen.Shown && range.OnBob.PlayerSpotting.IsSpotted, 50);
        // The local player's own sphere is never shown or updated.
        Assert.False(own.Shown);

        // Far more than the 100 health, so the soldier dies at once; the sphere on bob's client
        // must then be destroyed with it.
        range.OnServer.TakeSelfDamage(500, Vector3.Zero, Vector3.Zero, BodyPartType.Other, DamageType.Falling);
        range.RunUntil(() => range.OnBob.IsDead, 200);
        range.Run(0.1);
        Assert.True(seen.IsDestroyed);
    }

    [Fact]
    public void Parts_of_a_soldier_go_when_it_dies_or_turns_out_to_be_the_local_one()
    {
        using var range = new SoldierRange(SoldierRange.FloorSpot);
        // Hangs a new child with the component T under a soldier. The tests watch the child
        // object, since the component is expected to destroy the object it sits on.
        SceneObject Part<T>(PlayerBehaviour soldier) where T : Behaviour, new()
        {
            var part = new SceneObject(typeof(T).Name);
            part.Transform.SetParent(soldier.Transform, false);
            part.AddComponent<T>();
            return part;
        }
        SceneObject onDeath = Part<PlayerDestroyOnDead>(range.OnBob);
        SceneObject local = Part<PlayerDestroyIfLocalPlayer>(PlayerBehaviour.instance!);
        SceneObject remote = Part<PlayerDestroyIfLocalPlayer>(range.OnBob);
        range.Run(0.05);
        Assert.True(local.IsDestroyed);
        Assert.False(remote.IsDestroyed || onDeath.IsDestroyed);

        range.OnServer.TakeSelfDamage(500, Vector3.Zero, Vector3.Zero, BodyPartType.Other, DamageType.Falling);
        range.RunUntil(() => onDeath.IsDestroyed, 200);
        // The part that looks for the local player must outlive the death, which shows that the
        // two clean-up rules are independent.
        Assert.False(remote.IsDestroyed);
    }

    [Fact]
    public void A_dragged_preview_stops_at_30_degrees_and_holds_until_its_next_target()
    {
        var preview = new SceneObject("preview").AddComponent<PlayerPreviewIK>();
        // A fixed seed makes the target chosen by Initialize the same on each run.
        preview.Random = new Random(3);
        preview.Initialize();
        Assert.InRange(preview.TargetPitch, PlayerPreviewIK.MinTargetPitch, PlayerPreviewIK.MaxTargetPitch);

        preview.AddPitch(100f);
        Assert.Equal(30f, preview.Pitch);
        Frame(0.1f);
        Assert.Equal(30f, preview.Pitch);
        // The limit applies to the stored pitch at each call: 30 - 100 = -70, held at -30. If only
        // the displayed value were limited, 100 - 100 would give 0.
        preview.AddPitch(-100f);
        Assert.Equal(-30f, preview.Pitch);
    }

    [Fact]
    public void A_recorded_path_is_drawn_without_its_last_point_and_the_menu_shows_or_hides_it()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        var path = new SceneObject("path").AddComponent<PlayerPath>();
        var data = new PathData();
        for (int i = 0; i < 4; i++)
            data.trajectory.Add(new PathPoint(new Vector3(i, 0f, 0f)));

        path.AttachPathData(data);
        AnalyticsMenu.SwitchPath(false);

        // Four points at x = 0 to 3 leave three drawn, so the last drawn index, 2, lies at x = 2.
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector3(2f, 0f, 0f), line.GetPosition(2));
        Assert.False(line.Enabled);
        AnalyticsMenu.SwitchPath(true);
        Assert.True(line.Enabled);
    }
}
