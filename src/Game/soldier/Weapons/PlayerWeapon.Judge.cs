using System.Numerics;

public sealed partial class PlayerWeapon
{
    /// <summary>How far a reported origin may lie from the server's copy of the head, before movement.</summary>
    public const float OriginTolerance = 1f;

    /// <summary>How long the server's copy may trail its owner, in seconds of the soldier's top speed, before latency.</summary>
    public const float OriginLag = 0.25f;

    /// <summary>The most of the owner's measured round trip that widens the reach, so a faked lag buys little.</summary>
    public const float MaxLatencyAllowance = 0.5f;

    /// <summary>How far a reported direction may stray from the synced aim, beyond the widest aim circle.</summary>
    public const float DirectionTolerance = 5f;

    /// <summary>
    /// The server's judgement of a shot its owner reports, against the server's own copy: the weapon ready
    /// (<see cref="Weapon.AcceptShot"/>), the origin near the copy's head, the direction within the synced aim's
    /// reach and the reported circle between the smallest honest one and the largest. An accepted shot spends
    /// the copy's round.
    /// </summary>
    public ShotRefusal JudgeShot(Vector3 origin, Vector3 direction, float ratio)
    {
        if (CurrentWeapon is not { } weapon || Controller.IsDead)
            return ShotRefusal.Early;
        // The floor is compared with a hair of slack: the owner computes it in its own float arithmetic.
        if (!(ratio >= _dispersion.SmallestReport * 0.9999f && ratio <= 1f))
            return ShotRefusal.Ratio;
        float reach = OriginReach;
        Vector3 head = HeadPosition;
        if (Vector3.Distance(origin, head) > reach)
            return ShotRefusal.Origin;
        if (direction.LengthSquared() < 0.25f)
            return ShotRefusal.Direction;
        // The owner's pivot stands between its head and the open-air clearance above it.
        Vector3 forward = AimForward;
        float angle = MathF.Min(
            ShotGeometry.AngleToAimRay(origin, direction, head, forward),
            ShotGeometry.AngleToAimRay(origin, direction, head + new Vector3(0f, PivotAboveHead, 0f), forward));
        if (angle > DirectionTolerance + MaxPossibleRadius)
            return ShotRefusal.Direction;
        return weapon.AcceptShot();
    }

    /// <summary>
    /// How far from the copy's head a reported origin may lie: the tolerance, plus what the soldier covers at
    /// top speed while the copy trails it (a quarter second and the owner's round trip, at most half a second).
    /// </summary>
    public float OriginReach =>
        OriginTolerance + Controller.GetParameterValue("speed", 1f) * (OriginLag + Math.Clamp(Controller.Ping / 1000f, 0f, MaxLatencyAllowance));

    public string DescribeRefusal(ShotRefusal refusal, Vector3 origin, Vector3 direction, float ratio) => refusal switch
    {
        ShotRefusal.Origin => FormattableString.Invariant($"{refusal}: {Vector3.Distance(origin, HeadPosition):0.00} m from the head, {OriginReach:0.00} m allowed"),
        ShotRefusal.Direction => FormattableString.Invariant($"{refusal}: {ShotGeometry.Angle(Vector3.Normalize(direction), AimForward):0.0}° from the aim"),
        ShotRefusal.Ratio => FormattableString.Invariant($"{refusal}: circle {ratio:0.0000}"),
        _ when CurrentWeapon is { } weapon => FormattableString.Invariant(
            $"{refusal}: magazine {weapon.Magazine}, reshoot {weapon.ReshootTimer:0.00} s, reload {weapon.ReloadTimer:0.00} s"),
        _ => refusal.ToString(),
    };

    /// <summary>The server's own reload of its copy, on the owner's word; it tells the reload indicator too.</summary>
    public float AcceptReload()
    {
        if (CurrentWeapon is not { } weapon)
            return 0f;
        weapon.AcceptReload();
        OnReloadWeapon?.Invoke(this, _characterBehaviourEventArg);
        return weapon.ReloadDuration;
    }
}
