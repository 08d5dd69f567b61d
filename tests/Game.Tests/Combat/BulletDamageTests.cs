using Enums;

namespace Ostrelan.Game.Tests.Combat;

public sealed class BulletDamageTests
{
    private static readonly WeaponDamage Rifle = new(50f, 20f, 50f, 150f);

    [Theory]
    [InlineData(10f, 50f)]
    [InlineData(50f, 50f)] // the ramp's start gives its own value
    [InlineData(100f, 35f)]
    [InlineData(150f, 20f)] // and so does its end
    [InlineData(400f, 20f)]
    public void Damage_falls_off_along_a_straight_ramp(float distance, float expected) =>
        Assert.Equal(expected, BulletDamage.FallOff(distance, Rifle.DamageMax, Rifle.DamageMin, Rifle.DropStart, Rifle.DropStop), 0.0001f);

    [Theory]
    [InlineData(99.99f, 50f)]
    [InlineData(100f, 50f)]
    [InlineData(100.01f, 20f)]
    public void Equal_drop_distances_step_down_just_past_them(float distance, float expected)
    {
        float damage = BulletDamage.FallOff(distance, 50f, 20f, 100f, 100f);
        Assert.True(float.IsFinite(damage));
        Assert.Equal(expected, damage);
    }

    [Theory]
    // The worked example: 35 at 100 m, twice for the head, less 10 % head armour, rounded up each time.
    [InlineData(100f, 2f, true, 10f, 63)]
    [InlineData(100f, 2f, false, 10f, 70)] // bots wear no armour
    [InlineData(100f, 1f, true, 1f, 35)] // ⌈35 × 0.99⌉ = ⌈34.65⌉
    [InlineData(60f, 0.7f, true, 1f, 33)] // ⌈47 × 0.7⌉ = ⌈32.9⌉ = 33, then ⌈33 × 0.99⌉ = ⌈32.67⌉ = 33
    [InlineData(100f, 1f, true, 100f, 0)] // full armour stops the bullet, never heals
    [InlineData(100f, 1f, true, 150f, 0)]
    public void A_hit_rounds_up_after_the_part_and_after_the_armour(float distance, float multiplier, bool armoured, float armour, int expected)
    {
        int damage = BulletDamage.ForHit(distance, Rifle, multiplier, armoured, armour);
        Assert.Equal(expected, damage);
    }

    [Theory]
    [InlineData(BodyPartType.Head, 10f)]
    [InlineData(BodyPartType.Body, 4f)]
    [InlineData(BodyPartType.Arm, 4f)]
    [InlineData(BodyPartType.Leg, 4f)]
    [InlineData(BodyPartType.Other, 4f)]
    public void Only_the_head_takes_the_head_s_armour(BodyPartType part, float expected) =>
        Assert.Equal(expected, BulletDamage.ArmourFor(part, 10f, 4f));
}
