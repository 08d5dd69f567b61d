/*
 * Tests a grenade at three levels: the trajectory formulas, the flying RaycastGrenade with its
 * sweep against colliders, and the GrenadeAbility that throws it and deals the blast. The scene is
 * built from boxes by Soldier, Part and Wall, and the walls are placed so that a flat throw ends
 * at a known point. A test requests activation, then runs frames until the ability's Grenade is
 * null, which marks the explosion, and reads the records kept by the fake owner and entity. The
 * loops stop after a fixed number of frames, so a grenade that never bursts fails the check after
 * the loop instead of hanging the run.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using VeskCo.Mechanics;
using VeskCo.Osk.Ability;

namespace Ostrelan.Game.Tests.Combat.Ability;

/// <summary>The grenade's path, its sweep and its blast, on a server with soldiers made of body-part boxes.</summary>
public sealed class GrenadeTests : GameTest
{
    /// <summary>
    /// Numbers the soldiers as they are made, so a thrower made first is 1 and his target 2, and
    /// the records can tell who is credited.
    /// </summary>
    private int _ids = 1;

    [Fact]
    public void A_level_throw_follows_the_worked_example()
    {
        var path = new VacuumTrajectory();
        path.Launch(new Vector3(1f, 2f, 3f), new Vector3(0f, 0.4f, 5f), 32f, 18f);

        Vector3 at1 = path.GetPosition(1f);
        // The direction's tilt and length do not count, only its heading. At 32° and 18 m/s the
        // speed is 18·sin 32° = 9.539 up and 18·cos 32° = 15.265 forward, and gravity takes 4.9 m
        // in the first second.
        Assert.Equal(new Vector3(1f, 2f + 9.539f - 4.9f, 3f + 15.265f), at1, new Vector3Comparer(0.005f));
        // Back at the height of the throw after about 1.95 s, about 29.7 m away.
        float back = 2f * 9.539f / 9.8f;
        Vector3 landed = path.GetPosition(back);
        Assert.Equal(2f, landed.Y, 2);
        Assert.Equal(29.7f, landed.Z - 3f, 1);
    }

    [Fact]
    public void A_throw_without_a_horizontal_direction_is_refused_and_has_no_path()
    {
        var path = new VacuumTrajectory();
        path.Launch(Vector3.Zero, Vector3.UnitY, 32f, 18f);
        // The refused launch does not throw. Asking for a position afterwards gives the zero
        // vector and logs the second error.
        Assert.Equal(Vector3.Zero, path.GetPosition(1f));
        Assert.Contains(Errors, e => e.Contains("Forward vector must have some component in xz plane.", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("No launch data", StringComparison.Ordinal));
    }

    [Fact]
    public void Drag_slows_a_throw_below_its_vacuum_path()
    {
        var vacuum = new VacuumTrajectory();
        var drag = new SimpleDragTrajectory(20f);
        vacuum.Launch(Vector3.Zero, Vector3.UnitZ, 32f, 18f);
        drag.Launch(Vector3.Zero, Vector3.UnitZ, 32f, 18f);
        // Checked at time zero because the drag formula must still start from the launch point.
        Assert.Equal(Vector3.Zero, drag.GetPosition(0f), new Vector3Comparer(1e-4f));
        Assert.True(drag.GetPosition(1f).Z < vacuum.GetPosition(1f).Z);
        Assert.True(drag.GetPosition(1f).Y < vacuum.GetPosition(1f).Y);
    }

    [Fact]
    public void The_grenade_explodes_at_the_spheres_centre_where_it_touches_a_wall()
    {
        Wall(new Vector3(0f, 0f, 6f), new Vector3(10f, 10f, 0.2f));
        Vector3? exploded = null;
        var grenade = new RaycastGrenade(new Vector3(0f, 1.6f, 0f), Vector3.UnitZ, 0f, 18f, 8f, 10f, Physics.DefaultRaycastLayers,
            (_, _, point) => exploded = point);

        for (int i = 0; i < 120 && exploded is null; i++)
            Frame();

        Assert.NotNull(exploded);
        // The wall's face is at 5.9 m; the swept sphere's centre touches it 0.05 m before, not at the step's end.
        Assert.Equal(5.9f - RaycastGrenade.GrenadeRadius, exploded.Value.Z, 2);
        Assert.False(grenade.IsFlying);
    }

    [Fact]
    public void A_grenade_that_touches_nothing_bursts_in_the_air_after_its_life()
    {
        Vector3? exploded = null;
        float launched = Time.FixedTime;
        var grenade = new RaycastGrenade(new Vector3(0f, 100f, 0f), Vector3.UnitZ, 80f, 18f, 8f, 2f, Physics.DefaultRaycastLayers,
            (_, _, point) => exploded = point);

        for (int i = 0; i < 60 * 3 && exploded is null; i++)
            Frame();

        Assert.NotNull(exploded);
        Assert.InRange(Time.FixedTime - launched, 2f, 2.2f);
        // At 80° and 18 m/s the climb starts at 17.7 m/s, so without drag the grenade is about 16
        // m above its start after 2 s. Being higher than 100 shows that it burst in flight.
        Assert.True(exploded.Value.Y > 100f);
    }

    /// <summary>
    /// The text picks the scene in the test's switch and ifs. A name that matches none of them
    /// becomes a plain enemy at (2, 0, 5), so a misspelt row would run without its wall.
    /// </summary>
    public static TheoryData<string, bool, bool> Blast => new()
    {
        // Who stands where, whether he is damaged, whether he is stressed.
        { "enemy in sight", true, true },
        { "enemy behind a wall", false, true },
        { "enemy with only an arm in sight", true, true },
        { "teammate in sight", false, false },
        { "thrower in his own blast", true, true },
        { "enemy out of the radius", false, false },
    };

    [Theory]
    [MemberData(nameof(Blast))]
    public void A_blast_damages_whom_it_sees_and_stresses_whom_it_reaches_sparing_teammates(string who, bool damaged, bool stressed)
    {
        var (ability, entity, thrower) = Thrower();
        FakeOwner target = who switch
        {
            "thrower in his own blast" => thrower,
            "teammate in sight" => Soldier(Team.Team1, new Vector3(2f, 0f, 5f)),
            "enemy out of the radius" => Soldier(Team.Team2, new Vector3(0f, 0f, 20f)),
            _ => Soldier(Team.Team2, new Vector3(2f, 0f, 5f)),
        };
        // The wall fills x from 0.9 to 1.1, between the blast at x = 0 and the soldier at x = 2.
        // It blocks the sight that damage needs but not the stress.
        if (who == "enemy behind a wall")
            Wall(new Vector3(1f, 1f, 5f), new Vector3(0.2f, 4f, 4f));
        if (who == "enemy with only an arm in sight")
        {
            Wall(new Vector3(1f, 1f, 5f), new Vector3(0.2f, 4f, 4f));
            // The offset of -1.5 puts the arm at x = 0.5, on the blast's side of the wall, while
            // the trunk stays hidden at x = 2.
            Part(target, new Vector3(-1.5f, 1.2f, 0f), new Vector3(0.4f, 0.1f, 0.1f));
        }
        // A wall ends the throw at 5 m, where the blast goes off 0.05 m short of it.
        Wall(new Vector3(0f, 1f, 5.2f), new Vector3(1f, 4f, 0.2f));

        ability.RequestFireTriggerByClient(AbilityTrigger.Activate);
        for (int i = 0; i < 120 && ability.Grenade is not null; i++)
            Frame();

        Assert.Null(ability.Grenade);
        Assert.Equal(damaged ? 1 : 0, target.Damage.Count(d => d == (thrower.Id, 50, DamageType.Grenade)));
        // The line above counts the exact hits and this one the total, so a soldier with two parts
        // struck twice, or by a wrong amount, fails.
        Assert.Equal(damaged ? 1 : 0, target.Damage.Count);
        Assert.Equal(stressed ? 1 : 0, target.Stress.Count(s => s == (thrower.Id, StressType.ByGrenade, 50)));
        // The throw and the explosion both went out.
        Assert.Equal(2, entity.DataBits.Count);
    }

    [Fact]
    public void The_throw_spends_a_charge_starts_at_the_head_and_tells_the_clients_before_it_completes()
    {
        var (ability, entity, thrower) = Thrower(defaultPitch: true);
        thrower.Pitch = 32f;

        ability.RequestFireTriggerByClient(AbilityTrigger.Activate);

        Assert.Equal(1, ability.Charges);
        Assert.Equal([1], entity.ChargesSent);
        Assert.Equal(AbilityState.Cooldown, ability.State);
        // Two single bits, two vectors of three 32-bit floats and two more 32-bit values make 258
        // bits.
        Assert.Equal(1 + 1 + 96 + 96 + 32 + 32, entity.DataBits[0]);
        // Looking 32° down throws flat: after a step the grenade is still at head height.
        Frame();
        Frame();
        Assert.Equal(1.6f, ability.Grenade!.Position.Y, 1);
    }

    [Fact]
    public void A_grenade_whose_thrower_left_explodes_and_credits_nobody()
    {
        var (ability, entity, thrower) = Thrower();
        FakeOwner enemy = Soldier(Team.Team2, new Vector3(0f, 0f, 4f));
        Wall(new Vector3(0f, 1f, 5.2f), new Vector3(1f, 4f, 0.2f));
        ability.RequestFireTriggerByClient(AbilityTrigger.Activate);
        // Destroyed after the throw, while the grenade is in flight. The entity's Owner stays set,
        // so the ability meets a destroyed soldier and not an empty reference.
        EngineObject.Destroy(thrower.SceneObject);

        for (int i = 0; i < 120 && ability.Grenade is not null; i++)
            Frame();

        Assert.Null(ability.Grenade);
        Assert.Equal(2, entity.DataBits.Count);
        Assert.Empty(enemy.Damage);
        Assert.Empty(enemy.Stress);
    }

    // Without the default pitch the grenade flies flat from a level look, straight into the walls the cases set.
    private (GrenadeAbility Ability, FakeEntity Entity, FakeOwner Thrower) Thrower(bool defaultPitch = false)
    {
        FakeOwner thrower = Soldier(Team.Team1, Vector3.Zero);
        var entity = new FakeEntity { Owner = thrower };
        // Null leaves the row without custom data, and the ability then uses its own pitch.
        var custom = defaultPitch ? null : new Dictionary<string, object?> { ["pitch"] = 0.0 };
        var ability = new GrenadeAbility(AbilityRows.Model(custom: custom), entity, FakeHost.Server());
        entity.Ability = ability;
        ability.Charges = 2;
        Frame();
        return (ability, entity, thrower);
    }

    private FakeOwner Soldier(Team team, Vector3 at)
    {
        var soldier = new SceneObject("Soldier " + _ids).AddComponent<FakeOwner>();
        soldier.Id = _ids++;
        soldier.Team = team;
        soldier.Transform.Position = at;
        // Centred 0.9 m up with a height of 1.8 m, the box reaches from the soldier's position at
        // the feet to above the throw height of 1.6 m.
        Part(soldier, new Vector3(0f, 0.9f, 0f), new Vector3(0.5f, 1.8f, 0.3f));
        return soldier;
    }

    private static void Part(FakeOwner soldier, Vector3 local, Vector3 size)
    {
        var part = new SceneObject("Part") { Tag = RaycastGrenade.BodyPartTag };
        // Passing false keeps the part's local values, so the position set next is an offset from
        // the soldier.
        part.Transform.SetParent(soldier.Transform, false);
        part.Transform.LocalPosition = local;
        part.AddComponent<BoxCollider>().Size = size;
    }

    private static void Wall(Vector3 at, Vector3 size)
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().Size = size;
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash, which a hash of their
        /// components could not promise.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
