using System.Numerics;
using Ostrelan.Platform;

public sealed partial class PlayerWeapon
{
    // Frames of the owner's positions the server keeps, a little more than the window it looks back over.
    private readonly (double Time, Vector3 Position)[] _trail = Enumerable.Repeat((double.NegativeInfinity, Vector3.Zero), 192).ToArray();
    private int _trailNext;

    /// <summary>How far a reported origin may lie from the server's copy of the head, before movement.</summary>
    public const float OriginTolerance = 1f;

    /// <summary>How long the server's copy may trail its owner, in seconds of the soldier's top speed, before latency.</summary>
    public const float OriginLag = 0.25f;

    /// <summary>The most of the owner's measured round trip that widens the reach, so a faked lag buys little.</summary>
    public const float MaxLatencyAllowance = 0.5f;

    /// <summary>How far a reported direction may stray from the synced aim, beyond the widest aim circle.</summary>
    public const float DirectionTolerance = 5f;

    /// <summary>
    /// How far ahead the shoulder's aim line starts counting: nearer points would allow shots sideways;
    /// an honest shot at something closer is refused and harms nobody.
    /// </summary>
    public const float ShoulderLineStart = 2f;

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
        Vector3 head = HeadPosition;
        if (OriginDistance(origin) > OriginReach)
            return ShotRefusal.Origin;
        if (direction.LengthSquared() < 0.25f)
            return ShotRefusal.Direction;
        // The owner's pivot stands between its head and the open-air clearance above it.
        Vector3 forward = AimForward;
        Vector3 pivot = head + new Vector3(0f, PivotAboveHead, 0f);
        // The third-person view aims along a line beside the pivot, up to a shoulder's width to its right.
        float angle = MathF.Min(
            MathF.Min(ShotGeometry.AngleToAimRay(origin, direction, head, forward), ShotGeometry.AngleToAimRay(origin, direction, pivot, forward)),
            ShotGeometry.AngleToShoulderLine(origin, direction, pivot, forward, Tavrin.Rezava.Camera.Modes.ThirdPerson.ShoulderOffset, ShoulderLineStart));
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

    /// <summary>
    /// The origin's distance from the nearest place the copy's head has been in the last two and a quarter
    /// seconds: a shot the network held back behind a lost packet was fired where the soldier stood then,
    /// while its position updates kept coming.
    /// </summary>
    public float OriginDistance(Vector3 origin)
    {
        Vector3 headOffset = HeadPosition - Controller.Transform.Position;
        float distance = Vector3.Distance(origin, HeadPosition);
        double since = Time.GameTimeAsDouble - (Weapon.ServerCredit + OriginLag);
        for (int i = 0; i < _trail.Length; i++)
        {
            (double time, Vector3 position) = _trail[i];
            if (time >= since)
                distance = MathF.Min(distance, Vector3.Distance(origin, position + headOffset));
        }
        return distance;
    }

    /// <summary>On the server, each frame: where the owner's latest state puts the soldier.</summary>
    private void RecordTrail()
    {
        if (!ChecksShots || ControlsWeapon)
            return;
        Vector3 position = Controller is PlayerBehaviour player ? player.LerpPosition : Controller.Transform.Position;
        _trail[_trailNext] = (Time.GameTimeAsDouble, position);
        _trailNext = (_trailNext + 1) % _trail.Length;
    }

    public string DescribeRefusal(ShotRefusal refusal, Vector3 origin, Vector3 direction, float ratio) => refusal switch
    {
        ShotRefusal.Origin => FormattableString.Invariant($"{refusal}: {OriginDistance(origin):0.00} m from the head, {OriginReach:0.00} m allowed"),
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
