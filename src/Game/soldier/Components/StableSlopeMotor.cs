using System.Numerics;
using Enums;
using Ostrelan.Platform;
using VeskCo.Events;
using VeskCo.Utils;

namespace VeskCo.Game.Character;

/// <summary>
/// The lower layer of a soldier's movement. Every physics step it turns its controller's input velocity and
/// yaw into the rigid body's velocity and rotation: it tracks the ground under the feet, falls under the
/// game's gravity to a terminal speed, slides off slopes that give no footing, slows uphill, eases the
/// velocity and snaps it to rest, lifts a body sunk into the ground, and tilts a prone body to the slope.
/// Its movement step runs only where this process controls the soldier; elsewhere it only advances the
/// capsule's stance transition.
/// </summary>
/// <remarks>Main thread; one physics-step updater. Nothing is allocated per step.</remarks>
public sealed class StableSlopeMotor : IMotor, IFixedUpdater
{
    public const float OverlapThreshold = 0.1f;
    public const float DepenetrationSpeed = 1.0f;
    public const int FreezeRotation = 112;
    public const int FreezeRotationAndPositionY = 116;
    public const float MaxGroundNormalAngleDegrees = 65f;
    public const float MaxStableFootingNormalAngleDegrees = 45f;
    public const float MaxSlopeNormalAngleDegrees = 75f;
    public const float SlopeSmoothTime = 0.15f;
    public const float StableSlopeYawDeltaDegrees = 1f;
    public const float OneSmoothDampTickDegrees = 10f;
    public const float UpdateSlopeAfterRegroundingTime = 0.5f;
    public const float RaycastSpacing = 0.3f;
    public const float TorsoOffset = 0.2f;
    public const int ProneMoveRaycasts = 3;
    public const int ProneRotateRaycasts = 8;

    /// <summary>Twice standard gravity: soldiers fall hard.</summary>
    public const float Gravity = 19.6f;

    /// <summary>Falling stops speeding up once it passes this many metres per second.</summary>
    public const float TerminalSpeed = 50f;

    /// <summary>How fast a soldier slides down a slope of 90°; a slope of a degrees gives a / 90 of it.</summary>
    public const float SlideSpeed = 9.8f;

    private const float GroundRayStart = 0.3f;
    private const float GroundRayLength = 0.29f;
    private const float StopRate = 0.3f;
    private const float RestSpeedSquared = 0.0004f;

    /// <summary>The solver holds a body pressed onto the ground about a centimetre above it; contacts within this count.</summary>
    public const float GroundContactOffset = 0.02f;

    private readonly IStanceState _stanceState;
    private readonly Rigidbody? _rigidbody;
    private readonly Transform? _transform;
    private readonly ILegacyMotorHandler _legacyHandler;
    private readonly HashSet<SceneObject> _groundColliders = new();
    private readonly HashSet<SceneObject> _stableFootingColliders = new();
    private readonly IColliderEventSender? _colliderEventSender;
    private readonly IPlayerCapsuleCollider? _playerCapsuleCollider;
    private readonly int _levelMask;
    private SceneObject? _raycastCollider;
    private Vector3 _inputVelocity;
    private float _inputYawDegrees;
    private Vector3 _fallingVelocity;
    private bool _isGrounded;
    private Vector3 _lastGroundedPosition;
    private float _lastRegroundingTime = float.NegativeInfinity;
    private Vector3 _sumOfSlopeContactNormals;
    private float _lastSlopeUpdateYaw;
    private Vector3 _slope = Vector3.UnitY;
    private float _slopeAngle;
    private Vector3 _deltaSlopeByDeltaTime;
    private float _maxOverlap;
    private bool _groundOverlap;
    private bool _knockBack;
    private bool _disposed;

    public StableSlopeMotor(ILegacyMotorHandler handler, Rigidbody? rigidbody, IColliderEventSender? colliderEventSender,
        IPlayerCapsuleCollider? capsule, IStanceState stanceState, int levelMask)
    {
        _legacyHandler = handler;
        _rigidbody = rigidbody;
        _transform = rigidbody?.Transform;
        _colliderEventSender = colliderEventSender;
        _playerCapsuleCollider = capsule;
        _stanceState = stanceState;
        _levelMask = levelMask;
        _maxOverlap = 0f;
        if (Physics.DefaultContactOffset < GroundContactOffset)
            Physics.DefaultContactOffset = GroundContactOffset;
        if (_colliderEventSender is not null)
        {
            // A contact that lasts a single step reports only its start: it counts like a standing one.
            _colliderEventSender.CollisionEntered += OnCollisionStay;
            _colliderEventSender.CollisionStayed += OnCollisionStay;
            _colliderEventSender.CollisionExited += OnCollisionExit;
        }
        UpdateManager.Register((IFixedUpdater)this);
    }

    public Vector3 Velocity { get; private set; }

    public bool IsGrounded => _isGrounded;

    public bool IsKnockedBack => _knockBack;

    public Vector3 Slope => _slope;

    public float SlopeAngle => _slopeAngle;

    public Vector3 FallingVelocity => _fallingVelocity;

    public void SetCollisionDetectionMode(CollisionDetectionMode mode)
    {
        if (_rigidbody is not null)
            _rigidbody.CollisionDetectionMode = mode;
    }

    /// <summary>Standing up, or crouching from prone, needs the space above the feet free of level geometry.</summary>
    public bool CanChangeStance(Stance newStance) =>
        _transform is null || StanceFits(_transform.Position, _stanceState.Stance, newStance, _levelMask);

    /// <summary>Whether a soldier at <paramref name="p"/> has the headroom to go from <paramref name="current"/> to <paramref name="newStance"/>.</summary>
    internal static bool StanceFits(Vector3 p, Stance current, Stance newStance, int levelMask) => newStance switch
    {
        Stance.Stand => !Physics.CheckCapsule(p + new Vector3(0f, 0.8f, 0f), p + new Vector3(0f, 1.5f, 0f), 0.3f, levelMask),
        Stance.Crouch when current == Stance.Prone =>
            !Physics.CheckCapsule(p + new Vector3(0f, 0.8f, 0f), p + new Vector3(0f, 1.2f, 0f), 0.3f, levelMask),
        _ => true,
    };

    void IFixedUpdater.UpdateFixed() => Step(Time.FixedDeltaTime);

    /// <summary>One physics step of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        if (!_legacyHandler.ShouldUpdate)
            return;
        if (_legacyHandler.HasControl && _rigidbody is not null && _transform is not null)
            Move(deltaTime);
        _playerCapsuleCollider?.UpdateCollider(deltaTime);
    }

    private void Move(float dt)
    {
        CastGroundRay();
        _inputVelocity = _legacyHandler.InputVelocity;
        _inputYawDegrees = _legacyHandler.InputYaw;
        UpdateGrounding();
        if (_isGrounded)
            _lastGroundedPosition = _transform!.Position;
        UpdateFallingVelocity(dt);
        EaseVelocity();
        SolveOverlap(dt);
        ApplyBodyVelocity();
        if (EstimateSlope(dt))
        {
            _lastSlopeUpdateYaw = _inputYawDegrees;
            _slopeAngle = Angle(_slope, Vector3.UnitY);
        }
        RotateBody();
        _maxOverlap = 0f;
        _sumOfSlopeContactNormals = Vector3.Zero;
        _groundOverlap = false;
    }

    // ---- contacts ----

    private void ProcessContact(Vector3 normal, SceneObject other, float depth)
    {
        _maxOverlap = MathF.Max(_maxOverlap, depth);
        float angle = Angle(normal, Vector3.UnitY);
        if (angle < MaxSlopeNormalAngleDegrees)
            _sumOfSlopeContactNormals += normal;
        if (angle < MaxGroundNormalAngleDegrees)
        {
            _groundColliders.Add(other);
            if (depth > OverlapThreshold)
                _groundOverlap = true;
        }
        else
        {
            _groundColliders.Remove(other);
        }
        if (angle < MaxStableFootingNormalAngleDegrees)
            _stableFootingColliders.Add(other);
        else
            _stableFootingColliders.Remove(other);
    }

    private void OnCollisionStay(Collision collision)
    {
        if (!_legacyHandler.HasControl)
            return;
        IReadOnlyList<ContactPoint> contacts = collision.Contacts;
        for (int i = 0; i < contacts.Count; i++)
            ProcessContact(contacts[i].Normal, collision.Other, -contacts[i].Separation);
    }

    private void OnCollisionExit(Collision collision)
    {
        _groundColliders.Remove(collision.Other);
        _stableFootingColliders.Remove(collision.Other);
    }

    // Reaches 0.01 m below the feet: it reports only ground the feet have sunk into.
    private void CastGroundRay()
    {
        if (_raycastCollider is not null)
        {
            _groundColliders.Remove(_raycastCollider);
            _stableFootingColliders.Remove(_raycastCollider);
            _raycastCollider = null;
        }
        Vector3 origin = _transform!.Position + new Vector3(0f, GroundRayStart, 0f);
        if (Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, GroundRayLength, _levelMask) && hit.SceneObject is { } ground)
        {
            _raycastCollider = ground;
            ProcessContact(hit.Normal, ground, GroundRayLength - hit.Distance);
        }
    }

    // ---- grounding and falling ----

    private void UpdateGrounding()
    {
        bool grounded = _groundColliders.Count > 0;
        if (grounded == _isGrounded)
            return;
        _isGrounded = grounded;
        if (!grounded)
            return;
        _legacyHandler.HandleRegrounding(_fallingVelocity, _lastGroundedPosition);
        _lastRegroundingTime = Time.FixedTime;
    }

    private void UpdateFallingVelocity(float dt)
    {
        if (_isGrounded)
            _fallingVelocity = Vector3.Zero;
        else if (_fallingVelocity.Y >= -TerminalSpeed)
            _fallingVelocity += new Vector3(0f, -Gravity * dt, 0f);
    }

    // ---- velocity ----

    /// <summary>The local velocity the motor eases toward: a slide off a steep slope, or the input slowed uphill.</summary>
    private Vector3 TargetVelocity()
    {
        Quaternion rotation = _transform!.Rotation;
        if (_slopeAngle > MaxStableFootingNormalAngleDegrees)
        {
            _knockBack = _stableFootingColliders.Count == 0;
            if (_knockBack)
            {
                var downhill = new Vector3(_slope.X, 0f, _slope.Z);
                return Vector3.Transform(downhill, Quaternion.Inverse(rotation)) * (_slopeAngle / 90f * SlideSpeed);
            }
        }
        _knockBack = false;
        Vector3 world = Vector3.Transform(_inputVelocity, rotation);
        return _inputVelocity * SlopeUtils.GetSlopeCoeff(_slope, world, _legacyHandler.ClimbingCoeff);
    }

    private void EaseVelocity()
    {
        Vector3 target = TargetVelocity();
        bool stopping = IsNearlyZero(target.X) && IsNearlyZero(target.Z);
        float rate = stopping ? StopRate : _legacyHandler.AccelerationPerFrame;
        Vector3 velocity = Vector3.Lerp(Velocity, target, Math.Clamp(rate, 0f, 1f));
        if (stopping && velocity.LengthSquared() < RestSpeedSquared)
            velocity = Vector3.Zero;
        Velocity = velocity;
    }

    private void SolveOverlap(float dt)
    {
        if (_maxOverlap > OverlapThreshold)
        {
            _rigidbody!.Constraints = (RigidbodyConstraints)FreezeRotationAndPositionY;
            _fallingVelocity = Vector3.Zero;
            if (_groundOverlap)
                _rigidbody.Position = _rigidbody.Position + new Vector3(0f, DepenetrationSpeed * dt, 0f);
        }
        else
        {
            _rigidbody!.Constraints = (RigidbodyConstraints)FreezeRotation;
        }
    }

    // Uphill the body follows the slope; on the level or downhill it moves flat and gravity keeps it down.
    // A slide keeps to the slope under it: moving flat off a steep slope would leave the ground at once, and
    // the physics reports contacts only while shapes touch, so the slide would turn into a fall.
    private void ApplyBodyVelocity()
    {
        Vector3 v = Vector3.Zero;
        if (_legacyHandler.ShouldApplyMotorVelocity || _knockBack)
        {
            Vector3 w = Vector3.Transform(Velocity, _transform!.Rotation);
            Vector3 p = ProjectOnPlane(w, _slope);
            if (_knockBack && _slope.Y > 0.05f)
                v = w - new Vector3(0f, Vector3.Dot(_slope, w) / _slope.Y, 0f);
            else
                v = p.Y > 0f ? p : w;
        }
        _rigidbody!.Velocity = v + _fallingVelocity;
    }

    // ---- slope ----

    private bool EstimateSlope(float dt)
    {
        bool prone = _stanceState.Stance == Stance.Prone;
        if (!IsNearlyZero(_inputVelocity))
        {
            if (prone)
                EstimateProneMove(dt);
            else
                SmoothSlope(SlopeUtils.GetRaycastHitSlope(_transform!.Position, _levelMask) + _sumOfSlopeContactNormals, dt);
            return true;
        }
        if (prone && MathF.Abs(Rotations.DeltaAngle(_inputYawDegrees, _lastSlopeUpdateYaw)) > StableSlopeYawDeltaDegrees)
        {
            EstimateProneRotation(dt);
            return true;
        }
        if (Time.FixedTime - _lastRegroundingTime < UpdateSlopeAfterRegroundingTime && _slopeAngle > MaxStableFootingNormalAngleDegrees)
        {
            SmoothSlope(SlopeUtils.GetRaycastHitSlope(_transform!.Position, _levelMask) + _sumOfSlopeContactNormals, dt);
            return true;
        }
        return false;
    }

    private Vector3 ProneForward(Vector3 axis)
    {
        Vector3 turned = Vector3.Transform(axis, Rotations.Euler(0f, _inputYawDegrees, 0f));
        Vector3 projected = ProjectOnPlane(turned, _slope);
        return projected.LengthSquared() > 1e-12f ? Vector3.Normalize(projected) : turned;
    }

    // The probes start 0.3 m along the body's own up axis.
    private Vector3 ProbeBase()
    {
        Vector3 bodyUp = Vector3.Transform(Vector3.UnitY, _transform!.Rotation);
        return _transform.Position + RaycastSpacing * (bodyUp - Vector3.UnitY);
    }

    private void EstimateProneMove(float dt)
    {
        Vector3 forward = ProneForward(Vector3.UnitZ);
        Vector3 b = ProbeBase() - TorsoOffset * forward;
        Vector3 sum = _sumOfSlopeContactNormals;
        for (int i = 0; i < ProneMoveRaycasts; i++)
            sum += SlopeUtils.GetRaycastHitSlope(b + RaycastSpacing * i * forward, _levelMask);
        SmoothSlope(sum, dt);
    }

    private void EstimateProneRotation(float dt)
    {
        Vector3 forward = ProneForward(Vector3.UnitZ);
        Vector3 right = ProneForward(Vector3.UnitX);
        Vector3 b1 = ProbeBase() + 0.15f * right - 0.45f * forward;
        Vector3 b2 = b1 - RaycastSpacing * right;
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < ProneRotateRaycasts / 2; i++)
        {
            sum += SlopeUtils.GetRaycastHitSlope(b1 + RaycastSpacing * i * forward, _levelMask);
            sum += SlopeUtils.GetRaycastHitSlope(b2 + RaycastSpacing * i * forward, _levelMask);
        }
        float ticks = MathF.Ceiling(MathF.Abs(Rotations.DeltaAngle(_lastSlopeUpdateYaw, _inputYawDegrees)) / OneSmoothDampTickDegrees);
        SmoothSlope(sum, ticks * dt);
    }

    private void SmoothSlope(Vector3 estimate, float timeStep)
    {
        Vector3 target = estimate.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(estimate);
        _slope = SlopeUtils.SmoothDamp(_slope, target, ref _deltaSlopeByDeltaTime, SlopeSmoothTime, timeStep);
    }

    // ---- rotation ----

    // The heading follows the input at once; pitch and roll ease to the slope while the body lies along it.
    private void RotateBody()
    {
        bool prone = _stanceState.Stance == Stance.Prone;
        bool conform = _playerCapsuleCollider?.ConformToSlope ?? false;
        Vector3 tilt;
        float factor;
        if (prone == conform)
        {
            tilt = Vector3.Zero;
            factor = 0.25f;
        }
        else
        {
            tilt = SlopeUtils.GetRotationToFitSlope(Vector3.Transform(Vector3.UnitZ, _transform!.Rotation), _slope);
            factor = 0.5f;
        }
        Vector3 euler = Rotations.ToEuler(_transform!.Rotation);
        Quaternion from = Rotations.Euler(euler.X, 0f, euler.Z);
        Quaternion to = Rotations.Euler(tilt.X, 0f, tilt.Z);
        Vector3 blended = Rotations.ToEuler(Quaternion.Normalize(Quaternion.Lerp(from, to, factor)));
        _rigidbody!.MoveRotation(Rotations.Euler(blended.X, _inputYawDegrees, blended.Z));
    }

    // ---- helpers ----

    private static bool IsNearlyZero(float value) => MathF.Abs(value) < 1e-6f;

    private static bool IsNearlyZero(Vector3 value) => value.LengthSquared() < 1e-10f;

    internal static Vector3 ProjectOnPlane(Vector3 vector, Vector3 normal)
    {
        float n = normal.LengthSquared();
        return n < 1e-12f ? vector : vector - normal * (Vector3.Dot(vector, normal) / n);
    }

    /// <summary>Degrees between two vectors; 0 when either is (nearly) zero.</summary>
    internal static float Angle(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f)
            return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Rotations.Rad2Deg;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _groundColliders.Clear();
        _stableFootingColliders.Clear();
        if (_colliderEventSender is not null)
        {
            _colliderEventSender.CollisionEntered -= OnCollisionStay;
            _colliderEventSender.CollisionStayed -= OnCollisionStay;
            _colliderEventSender.CollisionExited -= OnCollisionExit;
        }
        UpdateManager.Unregister((IFixedUpdater)this);
    }
}
