using System.Numerics;
using Ostrelan.Platform;

/// <summary>
/// The server's check of the positions a soldier's owner reports. A report is taken only when it could have
/// been walked, slid or fallen to from the last one taken: the horizontal move within the top speed (or the
/// slide off steep ground) over the time since, a drop within a fall under the game's gravity, a rise only on
/// walkable ground under the feet, and no level geometry crossed on the way. Reports come by the network, late
/// or bunched: the time they allow is measured as budgets that refill with the time passing, so a bunch of
/// honest reports passes while no slack ever adds up to speed. It also follows the soldier's
/// falls over the reports it takes, so that the server judges hard landings from its own copy.
/// </summary>
/// <remarks>Main thread; one per soldier on the server. Pure judgement: the caller applies it.</remarks>
public sealed class MovementJudge
{
    /// <summary>What every bound allows beyond its physics: quantisation, easing and a late state.</summary>
    public const float Slack = 0.5f;

    /// <summary>The steepest ground a soldier walks up.</summary>
    public const float WalkableSlopeDegrees = 45f;

    /// <summary>The ground counts as under the feet within this much below them.</summary>
    public const float GroundReach = 0.7f;

    /// <summary>
    /// How late or bunched reports may arrive: the walk of this long is allowed beyond the time between them,
    /// once, as a budget that the soldier's own pace fills again (so slack never adds up to speed).
    /// </summary>
    public const float JitterTime = 0.25f;

    /// <summary>How fast the physics may lift a body out of the ground.</summary>
    public const float LiftSpeed = 1f;

    private const float ProbeStart = 0.3f;
    private const float CastRadius = 0.2f;

    private readonly int _levelMask;
    private Vector3 _anchor;
    private double _anchorTime;
    private bool _anchorGrounded;
    private float _anchorGroundY;
    private float _anchorSteepness;
    private bool _airborne;
    private double _airborneSince;
    private float _fallStartGroundY;
    private float _fallStartY;
    private double _lastJudged;
    private float _walkBudget;
    private float _liftBudget;
    private float _pendingWalk;
    private float _pendingLift;
    // The ground found under the last report judged, which its acceptance takes without looking again.
    private bool _judgedValid;
    private Vector3 _judgedPoint;
    private bool _judgedGrounded;
    private float _judgedGroundY;
    private float _judgedSteepness;

    public MovementJudge(int levelMask) => _levelMask = levelMask;

    public bool HasTrack { get; private set; }

    /// <summary>The last position taken.</summary>
    public Vector3 Anchor => _anchor;

    /// <summary>Why the last report was refused.</summary>
    public string LastRefusal { get; private set; } = string.Empty;

    /// <summary>A position the server itself set (spawn, reconnection, correction): the track starts there.</summary>
    public void Reset(Vector3 position, double now)
    {
        HasTrack = true;
        _anchor = position;
        _anchorTime = now;
        _anchorGrounded = Ground(position, out _anchorGroundY, out _anchorSteepness);
        _judgedValid = false;
        _airborne = !_anchorGrounded;
        _airborneSince = now;
        _fallStartGroundY = _anchorGrounded ? _anchorGroundY : position.Y;
        _fallStartY = position.Y;
        _lastJudged = now;
        _walkBudget = float.PositiveInfinity;
        _liftBudget = Slack;
    }

    /// <summary>Whether the soldier can have moved to <paramref name="reported"/> since the last position taken.</summary>
    /// <param name="topSpeed">The fastest the soldier's stances and grounds let it walk, in metres per second.</param>
    /// <param name="bodyHeight">How tall the soldier stands in its stance.</param>
    public bool Judge(Vector3 reported, double now, float topSpeed, float bodyHeight)
    {
        if (!HasTrack)
        {
            LastRefusal = "no track";
            return false;
        }
        float dt = (float)Math.Max(0.0, now - _anchorTime);
        float sinceJudged = (float)Math.Max(0.0, now - _lastJudged);
        _lastJudged = now;
        Vector3 delta = reported - _anchor;
        float horizontal = new Vector2(delta.X, delta.Z).Length();
        bool grounded = Ground(reported, out float groundY, out float steepness);
        (_judgedValid, _judgedPoint, _judgedGrounded, _judgedGroundY, _judgedSteepness) = (true, reported, grounded, groundY, steepness);
        float steepest = MathF.Max(steepness, _anchorSteepness);

        // Off ground steeper than a soldier stands on, the slide may outrun walking. The budget fills with
        // the time that passes, up to the slack and the walk of the jitter time.
        float speed = steepest > WalkableSlopeDegrees ? MathF.Max(topSpeed, StableSlopeMotorSlide(steepest)) : topSpeed;
        _walkBudget = MathF.Min(_walkBudget + speed * sinceJudged, Slack + speed * JitterTime);
        if (horizontal > _walkBudget)
            return Refuse($"moved {horizontal:0.00} m in {dt:0.00} s");

        float lift = 0f;
        if (delta.Y < 0f)
        {
            float descent = horizontal * MathF.Tan(Math.Clamp(steepest, WalkableSlopeDegrees, 80f) * Rotations.Deg2Rad);
            if (_airborne)
            {
                // In the air the whole drop since the fall began must fit the fall.
                float fallen = _fallStartY - reported.Y;
                if (fallen > FallDistance((float)(now - _airborneSince) + JitterTime) + descent + Slack)
                    return Refuse($"dropped {fallen:0.00} m in {now - _airborneSince:0.00} s");
            }
            else if (-delta.Y > FallDistance(dt + JitterTime) + descent + Slack)
            {
                return Refuse($"dropped {-delta.Y:0.00} m in {dt:0.00} s");
            }
        }
        else if (delta.Y > 0f)
        {
            if (!grounded && delta.Y > 0.05f)
                return Refuse($"rose {delta.Y:0.00} m with no ground below");
            _liftBudget = MathF.Min(_liftBudget + LiftSpeed * sinceJudged, Slack);
            lift = MathF.Max(0f, delta.Y - horizontal * MathF.Tan(WalkableSlopeDegrees * Rotations.Deg2Rad));
            if (lift > _liftBudget)
                return Refuse($"rose {delta.Y:0.00} m over {horizontal:0.00} m");
        }

        if (CrossesLevel(_anchor, reported, bodyHeight))
            return Refuse("crossed the level's geometry");
        _pendingWalk = horizontal;
        _pendingLift = lift;
        LastRefusal = string.Empty;
        return true;
    }

    /// <summary>
    /// Takes a judged report as the new anchor. Returns the height of the fall it ended, when it lands the
    /// soldier after a run of airborne reports; 0 otherwise.
    /// </summary>
    public float Accept(Vector3 position, double now)
    {
        _walkBudget = MathF.Max(0f, _walkBudget - _pendingWalk);
        _liftBudget = MathF.Max(0f, _liftBudget - _pendingLift);
        (_pendingWalk, _pendingLift) = (0f, 0f);
        float groundY;
        float steepness;
        bool grounded;
        if (_judgedValid && position == _judgedPoint)
            (grounded, groundY, steepness) = (_judgedGrounded, _judgedGroundY, _judgedSteepness);
        else
            grounded = Ground(position, out groundY, out steepness);
        _judgedValid = false;
        float landedDrop = 0f;
        if (grounded && _airborne)
            landedDrop = _fallStartGroundY - groundY;
        else if (!grounded && !_airborne)
        {
            _airborneSince = _anchorTime;
            _fallStartGroundY = _anchorGrounded ? _anchorGroundY : _anchor.Y;
            _fallStartY = _anchor.Y;
        }
        _airborne = !grounded;
        _anchor = position;
        _anchorTime = now;
        _anchorGrounded = grounded;
        _anchorGroundY = groundY;
        _anchorSteepness = steepness;
        return landedDrop > 0f ? landedDrop : 0f;
    }

    /// <summary>How far a body falls from rest in <paramref name="seconds"/> at 19.6 m/s², no faster than 50 m/s.</summary>
    public static float FallDistance(float seconds)
    {
        if (seconds <= 0f)
            return 0f;
        const float g = VeskCo.Game.Character.StableSlopeMotor.Gravity;
        const float terminal = VeskCo.Game.Character.StableSlopeMotor.TerminalSpeed;
        float untilTerminal = terminal / g;
        if (seconds <= untilTerminal)
            return 0.5f * g * seconds * seconds;
        return 0.5f * g * untilTerminal * untilTerminal + terminal * (seconds - untilTerminal);
    }

    private static float StableSlopeMotorSlide(float degrees) =>
        VeskCo.Game.Character.StableSlopeMotor.SlideSpeed * Math.Clamp(degrees, 0f, 90f) / 90f;

    private bool Refuse(string why)
    {
        LastRefusal = why;
        return false;
    }

    /// <summary>The level's ground within reach below the feet: its height and steepness in degrees.</summary>
    private bool Ground(Vector3 feet, out float groundY, out float steepness)
    {
        groundY = feet.Y;
        steepness = 0f;
        if (!Physics.LevelRaycast(feet + new Vector3(0f, ProbeStart, 0f), -Vector3.UnitY, out RaycastHit hit, ProbeStart + GroundReach, _levelMask))
            return false;
        groundY = hit.Point.Y;
        steepness = MathF.Acos(Math.Clamp(Vector3.Normalize(hit.Normal).Y, -1f, 1f)) * Rotations.Rad2Deg;
        return true;
    }

    // The upper body, above the height of ledges and slopes underfoot, is swept from the last position taken.
    private bool CrossesLevel(Vector3 from, Vector3 to, float bodyHeight)
    {
        Vector3 path = to - from;
        float length = path.Length();
        if (length < 1e-4f)
            return false;
        float bottom = MathF.Min(0.6f, MathF.Max(CastRadius + 0.1f, bodyHeight * 0.5f));
        float top = MathF.Max(bottom, bodyHeight - CastRadius - 0.15f);
        Vector3 low = from + new Vector3(0f, bottom, 0f);
        Vector3 high = from + new Vector3(0f, top, 0f);
        return Physics.LevelCapsuleCast(low, high, CastRadius, path / length, out _, length, _levelMask);
    }
}
