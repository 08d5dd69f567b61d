using Enums;

/// <summary>
/// What a bullet does to the soldier it strikes: the weapon's fall-off over distance, the body part's
/// multiplier and the victim's armour, each rounded up to whole points.
/// </summary>
public static class BulletDamage
{
    /// <summary>
    /// The weapon's damage at a distance: the short-range value before the drop starts, the long-range value
    /// past its end and a straight ramp between (either end of the ramp gives its own value). When the drop
    /// starts and ends at the same distance there is no ramp: the damage steps down just past it.
    /// </summary>
    public static float FallOff(float distance, float damageMax, float damageMin, float dropStart, float dropStop)
    {
        if (distance < dropStart)
            return damageMax;
        if (distance > dropStop)
            return damageMin;
        float span = dropStop - dropStart;
        // Only reached at the one distance where start and stop meet: the ramp would divide by zero.
        if (span <= 0f)
            return damageMax;
        return damageMax + (distance - dropStart) * (damageMin - damageMax) / span;
    }

    /// <summary>The fall-off damage times the struck part's multiplier, rounded up.</summary>
    public static int ForPart(float rawDamage, float partMultiplier) => (int)MathF.Ceiling(rawDamage * partMultiplier);

    /// <summary>The victim's armour for the part: the head's for head shots, the body's for every other part.</summary>
    public static float ArmourFor(BodyPartType part, float armourHead, float armourBody) =>
        part == BodyPartType.Head ? armourHead : armourBody;

    /// <summary>
    /// Damage less the armour's percentage, rounded up, in single precision as the game has always done it.
    /// Armour of 100 % or more stops the bullet; it never heals.
    /// </summary>
    public static int Armoured(int damage, float armourPercent)
    {
        float reduced = damage * (armourPercent / -100f + 1f);
        return Math.Max(0, (int)MathF.Ceiling(reduced));
    }

    /// <summary>The whole chain for one hit: fall-off, part multiplier, then armour unless the victim is a bot.</summary>
    public static int ForHit(float distance, WeaponDamage weapon, float partMultiplier, bool armoured, float armourPercent)
    {
        float raw = FallOff(distance, weapon.DamageMax, weapon.DamageMin, weapon.DropStart, weapon.DropStop);
        int damage = ForPart(raw, partMultiplier);
        return armoured ? Armoured(damage, armourPercent) : damage;
    }
}

/// <summary>A weapon's damage parameters: "damage_max", "damage_min", "damage_drop_start", "damage_drop_stop".</summary>
public readonly record struct WeaponDamage(float DamageMax, float DamageMin, float DropStart, float DropStop);
