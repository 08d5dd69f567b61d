using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Tavrin.Network;

public sealed partial class PlayerBehaviour
{
    /// <summary>A refused move is answered with a correction at most this often.</summary>
    public const float CorrectionInterval = 0.5f;

    /// <summary>Refusals are logged at most this often per soldier.</summary>
    public const float RefusalLogInterval = 5f;

    private MovementJudge? _judge;
    private NetworkConnection? _judgedController;
    private Stance _judgedStance;
    private double _lastCorrection = double.NegativeInfinity;
    private double _lastRefusalLog = double.NegativeInfinity;
    private float _standingSpeed = 1f;
    private float _crouchSpeed = 0.66f;
    private float _proneSpeed = 0.33f;
    private float _fastestGround = 1f;

    /// <summary>The server's check of this soldier's reported positions; none elsewhere, or before the first report.</summary>
    public MovementJudge? MovementJudge => _judge;

    /// <summary>How many reported positions the server has refused.</summary>
    public int RefusedMoves { get; private set; }

    private void KeepSpeeds(float standing, float crouch, float prone, IReadOnlyDictionary<MaterialType, float> grounds)
    {
        (_standingSpeed, _crouchSpeed, _proneSpeed) = (standing, crouch, prone);
        _fastestGround = Math.Max(1f, grounds.Values.DefaultIfEmpty(1f).Max());
    }

    private float StanceSpeed(Stance stance) => stance switch
    {
        Stance.Crouch => _crouchSpeed,
        Stance.Prone => _proneSpeed,
        _ => _standingSpeed,
    };

    /// <summary>
    /// On the server, after an owner's state: takes the reported position only when the soldier could have got
    /// there; otherwise the copy stays at the last position taken and the owner is corrected. The server also
    /// judges the owner's landings here, from the positions it took.
    /// </summary>
    private void JudgeReportedPosition()
    {
        if (!IsServerPeer || HasControl || !IsReady || IsDead || Controller is null)
            return;
        double now = Time.GameTimeAsDouble;
        _judge ??= new MovementJudge(LevelMask);
        if (!_judge.HasTrack)
            _judge.Reset(SettledSpawn(), now);
        else if (!ReferenceEquals(Controller, _judgedController))
            _judge.Reset(Transform.Position, now);
        _judgedController = Controller;

        Stance previous = _judgedStance;
        _judgedStance = Stance;
        float topSpeed = Math.Max(StanceSpeed(previous), StanceSpeed(Stance)) * _fastestGround;
        float height = Stance == Stance.Prone ? 0.6f : PlayerCapsuleCollider.ShapeOf(Stance).Height;
        Vector3 reported = LerpPosition;
        if (_judge.Judge(reported, now, topSpeed, height))
        {
            float drop = _judge.Accept(reported, now);
            if (drop > 0f && global::PlayerFallDamage.MatchStarted && PlayerFallDamage is global::PlayerFallDamage rule
                && rule.DamageFor(drop) is var damage and > 0)
                TakeSelfDamage(damage, reported, Vector3.Zero, BodyPartType.Other, DamageType.Falling);
            return;
        }

        RefusedMoves++;
        LerpPosition = _judge.Anchor;
        if (now - _lastRefusalLog >= RefusalLogInterval)
        {
            _lastRefusalLog = now;
            PlatformLog.LogWarning($"{this}: refused a reported position {reported}: {_judge.LastRefusal}");
        }
        if (now - _lastCorrection >= CorrectionInterval)
        {
            _lastCorrection = now;
            SendCorrection(_judge.Anchor);
            _judge.Reset(_judge.Anchor, now);
        }
    }

    // Where the owner's client places a new soldier: on the ground under its spawn point.
    private Vector3 SettledSpawn() => GroundBelow(SpawnPosition) is { } ground ? ground + new Vector3(0f, 0.1f, 0f) : SpawnPosition;

    private Vector3? GroundBelow(Vector3 point)
    {
        if (Physics.Raycast(point, -Vector3.UnitY, out RaycastHit hit, 100f, LevelMask)
            || Physics.Raycast(point + new Vector3(0f, 300f, 0f), -Vector3.UnitY, out hit, 300f, LevelMask))
            return hit.Point;
        return null;
    }
}
