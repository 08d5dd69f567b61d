/*
 * Checks the arithmetic of falls, then the events a soldier's life raises on the server and for a
 * viewer without a soldier. The first two tests call pure functions. The third sends damage
 * through a SoldierRange and records what the listeners receive, so they are attached before the
 * first hit. The last builds a lone soldier in a bare container and sets its life to zero
 * directly.
 */
using System.Numerics;
using Enums;
using Ostrelan.Game.Tests.Match;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using VeskCo.Game.Character;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>The fall rule, and the life's events, hit list and death on the server's copy of a soldier.</summary>
public sealed class LifeAndFallTests : GameTest
{
    [Theory]
    // drop in metres, the unit's "fall_damage", damage: v = 19.6 √(2h / 19.6), (v − 10) × 10 × factor, 1 to 100.
    [InlineData(1.9f, 1f, 0)]
    [InlineData(2f, 1f, 0)]
    [InlineData(2.6f, 1f, 0)]
    [InlineData(2.8f, 1f, 0)]
    [InlineData(3f, 1f, 8)]
    [InlineData(5f, 1f, 40)]
    [InlineData(5f, 0.5f, 20)]
    [InlineData(10f, 1f, 97)]
    [InlineData(60f, 1f, 100)]
    [InlineData(float.NaN, 1f, 0)]
    public void A_landing_hurts_by_its_impact_speed_and_small_damage_is_dropped(float drop, float factor, int damage)
    {
        // A 5 m drop lands at 14 m/s, so (14 - 10) × 10 = 40, or 20 at factor 0.5. At 10 m the
        // result of 97.99 is cut to 97. At 2.8 m it would be 4.77, which is dropped as too small,
        // while 8.44 at 3 m counts as 8. NaN gives no damage.
        Assert.Equal(damage, PlayerFallDamage.DamageOf(drop, factor));
    }

    [Theory]
    [InlineData(0.1f, 0.098f)]
    [InlineData(1f, 9.8f)]
    // Terminal speed after 50 / 19.6 s: from there on 50 m a second.
    [InlineData(3.5510205f, 113.77551f)]
    public void The_server_bounds_a_drop_by_a_fall_under_the_game_s_gravity(float seconds, float metres)
    {
        // Up to terminal speed the distance is 9.8 t², so 0.1 s gives 0.098 m. The last case falls
        // 63.78 m in its first 2.551 s, then 50 m in the remaining second.
        Assert.Equal(metres, MovementJudge.FallDistance(seconds), 0.01f);
    }

    [Fact]
    public void Hits_become_events_with_their_record_and_the_hit_list_holds_each_other_shooter_once()
    {
        using var range = new SoldierRange(SoldierRange.FloorSpot);
        IPlayerLife life = range.OnServer.PlayerLife!;
        PlayerBehaviour bob = SoldierRange.Soldier(range.Session.ServerManager, "bob")!;
        var changes = new List<int>();
        var hits = new List<DamageData>();
        var kills = new List<DamageData>();
        life.OnChangeLife += (_, e) => changes.Add(e.GetPlayerLife().Life);
        // Attached ahead of the recording listener to show that its exception is logged and does
        // not keep later listeners from the event.
        life.OnHit += (_, _) => throw new InvalidOperationException("a broken listener");
        life.OnHit += (_, e) => hits.Add(e.GetDamageData()!);
        life.OnKilled += (_, e) => kills.Add(e.GetDamageData()!);

        // The life is already 100, and setting the same value must raise no change.
        life.Life = 100;
        Assert.Empty(changes);

        range.OnServer.TakeSelfDamage(20, Vector3.Zero, Vector3.Zero, BodyPartType.Other, DamageType.Falling);
        range.OnServer.TakeDamage(bob.EntityId, 25, Vector3.One, Vector3.UnitY, BodyPartType.Arm, DamageType.Bullet);
        range.OnServer.TakeDamage(bob.EntityId, 25, Vector3.One, Vector3.UnitY, BodyPartType.Leg, DamageType.Bullet);
        // The fall came from the soldier itself and is left out; bob hit twice and is listed once.
        Assert.Equal([bob], life.HitList);
        Assert.Equal(30, life.Life);

        range.OnServer.TakeDamage(bob.EntityId, 45, Vector3.One, Vector3.UnitY, BodyPartType.Head, DamageType.Bullet);

        Assert.Equal([80, 55, 30, 0], changes);
        Assert.Equal(4, hits.Count);
        Assert.All(hits, h => Assert.Same(range.OnServer, h.To));
        Assert.Same(range.OnServer, hits[0].From);
        DamageData kill = Assert.Single(kills);
        // Only 30 life was left when the hit of 45 arrived, so Damage holds what was really taken
        // and RawDamage the full hit.
        Assert.Equal((30, 45, BodyPartType.Head, DamageType.Bullet), (kill.Damage, kill.RawDamage, kill.BodyPart, kill.Type));
        Assert.Equal(4, Errors.Count(e => e.StartsWith("Error in the handler") && e.Contains("a broken listener")));
    }

    [Fact]
    public void A_viewer_with_no_soldier_of_its_own_clears_a_dead_body_at_once()
    {
        // A soldier seen by a peer that will never have a local soldier (a spectator).
        var soldier = new DiContainer().InstantiateComponentOnNewSceneObject<PlayerBehaviour>("watched");
        // Added by hand so that the death has a body to make kinematic and a collider to switch
        // off.
        var body = soldier.SceneObject.AddComponent<Rigidbody>();
        var capsule = soldier.SceneObject.AddComponent<CapsuleCollider>();
        var dead = new List<CharacterBehaviour>();
        soldier.PlayerLife!.OnDead += (_, e) => dead.Add(e.GetCharacterBehaviour());

        soldier.PlayerLife.Life = 0;
        Frame();

        Assert.Equal([soldier], dead);
        Assert.True(body.IsKinematic);
        Assert.False(capsule.Enabled);
    }
}
