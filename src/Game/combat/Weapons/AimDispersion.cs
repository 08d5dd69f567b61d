using Enums;

/// <summary>
/// The aim circle's arithmetic: its bounds by scope, movement and stance, its growth as the view turns, its
/// shrink towards the floor, its jumps on stress, and the smallest report a server accepts. Angles in degrees.
/// </summary>
public sealed class AimDispersion
{
    public const float StressEnhance = 1.5f;
    public const float ScopedModifier = 1.0f;
    public const float UnscopedModifier = 2.0f;
    public const float MoveModifier = 1.4f;
    public const float RunModifier = 1.8f;
    public const float ProneModifier = 0.5f;
    public const float CrouchModifier = 1.0f;
    public const float StandModifier = 1.2f;

    /// <summary>View turns below this, in degrees per frame, never open the circle.</summary>
    public const float LookThreshold = 0.03f;
    public const float LookGrowth = 0.3f;

    public AimDispersion(float circleNormalMax, float circleNormalMin, float circleHoldingMin, float circleShrinkingSpeed)
    {
        CircleNormalMax = circleNormalMax;
        CircleNormalMin = circleNormalMin;
        CircleHoldingMin = circleHoldingMin;
        CircleShrinkingSpeed = circleShrinkingSpeed;
    }

    public float CircleNormalMax { get; }

    public float CircleNormalMin { get; }

    public float CircleHoldingMin { get; }

    /// <summary>0..1: the share of the gap to the floor kept each 60th of a second.</summary>
    public float CircleShrinkingSpeed { get; }

    /// <summary>The largest circle any state gives: unscoped, moving, running and standing.</summary>
    public float MaxPossibleRadius => CircleNormalMax * UnscopedModifier * RunModifier * MoveModifier * StandModifier;

    /// <summary>The report of a scoped, prone soldier holding breath: nothing honest sends less.</summary>
    public float SmallestReport => MaxPossibleRadius > 0f ? CircleHoldingMin * ProneModifier / MaxPossibleRadius : 0f;

    /// <summary>The state's multiplier of every bound.</summary>
    public static float Modifier(bool scoped, bool moving, bool running, Stance stance)
    {
        float modifier = scoped ? ScopedModifier : UnscopedModifier;
        if (moving)
            modifier *= MoveModifier;
        if (running)
            modifier *= RunModifier;
        return stance switch
        {
            Stance.Stand => modifier * StandModifier,
            Stance.Crouch => modifier * CrouchModifier,
            Stance.Prone => modifier * ProneModifier,
            _ => modifier,
        };
    }

    /// <summary>The circle's bounds for a multiplier; while the tutorial runs a scoped soldier has fixed ones.</summary>
    public (float Max, float Min, float HoldingMin) Bounds(float modifier, bool tutorialScoped) => tutorialScoped
        ? (modifier * 1.6f, modifier * 1.5f, modifier * 0.1f)
        : (CircleNormalMax * modifier, CircleNormalMin * modifier, CircleHoldingMin * modifier);

    /// <summary>1 at no stress; stress slows the shrink, down to the stress's cap.</summary>
    public static float StressMultiplier(float maxStressStrength, float normalizedStress, float strength) =>
        Math.Clamp(1f - MathF.Min(maxStressStrength, normalizedStress * strength * StressEnhance), 0f, 1f);

    /// <summary>
    /// The circle after the view turned by these angles in one frame; holding breath keeps it steady. The
    /// threshold is a turn within a 60th of a second, scaled to the frame's length: on a slow frame the breath's
    /// sway of several physics steps adds up past the bare threshold and would keep the circle open for ever.
    /// </summary>
    public static float AfterLook(float radius, float pitchDelta, float yawDelta, bool holdingBreath, float deltaTime = 1f / 60f)
    {
        float turn = MathF.Sqrt(pitchDelta * pitchDelta + yawDelta * yawDelta);
        float threshold = LookThreshold * (deltaTime > 0f ? deltaTime * 60f : 1f);
        return turn > threshold && !holdingBreath ? radius + LookGrowth * turn : radius;
    }

    /// <summary>
    /// One frame's move towards the floor (or up to it, when it lies above). At 60 frames a second it closes
    /// the share (1 − shrinking speed) × stress multiplier of the gap; a long frame closes the gap at most,
    /// so the circle never steps past its floor however slow the frame rate.
    /// </summary>
    public float Shrink(float radius, float floor, float stressMultiplier, float deltaTime)
    {
        float share = deltaTime * stressMultiplier * (1f - CircleShrinkingSpeed) * 60f;
        if (share >= 1f)
            return floor;
        float next = radius + (floor - radius) * MathF.Max(share, 0f);
        // Rounding must not carry the circle past the floor either: a report below it is refused.
        return radius > floor ? MathF.Max(next, floor) : MathF.Min(next, floor);
    }

    /// <summary>The circle after a stress event: hits and grenades open it fully, a near miss by a quarter.</summary>
    public static float AfterStress(float radius, float maxRadius, StressType type) => type switch
    {
        StressType.ByHit or StressType.ByGrenade => maxRadius,
        StressType.ByProximity => radius + 0.25f * maxRadius,
        _ => radius,
    };
}
