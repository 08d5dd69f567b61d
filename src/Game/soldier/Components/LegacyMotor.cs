/*
 * Moves a character's rigidbody once per physics step from the ground it touches, the handler's
 * input and its own falling speed. Between steps the collision events collect ground colliders,
 * the last walkable normal and the deepest overlap. Move then works through them in a fixed order:
 * contacts, falling, slope, eased velocity, overlap, body velocity, rotation. The overlap figures
 * are cleared once used, while the collider set carries over from step to step. The constructor
 * hooks up the events and the physics updates, and Dispose undoes both.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using VeskCo.Events;
using VeskCo.Utils;

namespace VeskCo.Game.Character;

/// <summary>
/// The older motor, an alternative to <see cref="StableSlopeMotor"/> with the same arguments: one ground set,
/// the slope taken from the last ground contact (no footing test, no smoothing), a slide on any slope above
/// 45°, an eased heading, and a repair that puts a body fallen through the terrain back on it.
/// </summary>
/// <remarks>Main thread; one physics-step updater.</remarks>
public sealed class LegacyMotor : IMotor, IFixedUpdater
{
    public const float OverlapThreshold = StableSlopeMotor.OverlapThreshold;
    public const float DepenetrationSpeed = StableSlopeMotor.DepenetrationSpeed;
    public const int FreezeRotation = StableSlopeMotor.FreezeRotation;
    public const int FreezeRotationAndPositionY = StableSlopeMotor.FreezeRotationAndPositionY;

    /// <summary>A body below this height has fallen through the terrain.</summary>
    public const float RepairHeight = -50f;

    /// <summary>The repair's ray starts this far above the last grounded place and reaches down to it.</summary>
    public const float RepairRayHeight = 100f;

    public const float MaxGroundNormalAngleDegrees = 60f;
    public const float SlideAngleDegrees = 45f;
    /// <summary>
    /// Square of a fall speed of 5, because Move compares it with LengthSquared.
    /// </summary>
    public const float ContinuousFallSpeedSquared = 25f;

    /// <summary>
    /// The ray runs from 0.3 above the body's position to 0.01 above it, so it finds only ground
    /// that reaches at least 0.01 over the feet. A body resting exactly on the surface is left to
    /// the collision events.
    /// </summary>
    private const float GroundRayStart = 0.3f;
    private const float GroundRayLength = 0.29f;
    private const float StopRate = 0.3f;
    private const float RestSpeedSquared = 0.0004f;

    private readonly IStanceState _stanceState;
    private readonly Rigidbody? _rigidbody;
    private readonly Transform? _transform;
    private readonly ILegacyMotorHandler _legacyHandler;
    private readonly HashSet<SceneObject> _groundColliders = new();
    private readonly IColliderEventSender? _colliderEventSender;
    private readonly IPlayerCapsuleCollider? _playerCapsuleCollider;
    private readonly int _levelMask;
    /// <summary>
    /// World space, and kept apart from Velocity so that easing toward the input does not damp the
    /// fall. The two are added only in ApplyBodyVelocity.
    /// </summary>
    private Vector3 _fallingVelocity;
    private bool _isGrounded;
    private Vector3 _lastGroundedPosition;
    private Vector3 _lastContactNormal = Vector3.UnitY;
    private Vector3 _slope = Vector3.UnitY;
    private float _maxOverlap;
    private bool _groundOverlap;
    private float _lastCollisionStayTime;
    /// <summary>
    /// Set only while the ray alone put this collider into the ground set. Null means a collision
    /// event owns the entry, and CastGroundRay must not take it out.
    /// </summary>
    private SceneObject? _raycastCollider;
    private bool _disposed;

    public LegacyMotor(ILegacyMotorHandler handler, Rigidbody? rigidbody, IColliderEventSender? colliderEventSender,
        IPlayerCapsuleCollider? capsule, IStanceState stanceState, int levelMask)
    {
        _legacyHandler = handler;
        _rigidbody = rigidbody;
        _transform = rigidbody?.Transform;
        _colliderEventSender = colliderEventSender;
        _playerCapsuleCollider = capsule;
        _stanceState = stanceState;
        _levelMask = levelMask;
        _lastCollisionStayTime = Time.FixedTime;
        // Gives Repair a place to aim at before the first grounded step.
        _lastGroundedPosition = _transform?.Position ?? Vector3.Zero;
        // This offset is a global physics setting: it is raised when too small, and a larger value
        // is left alone.
        if (Physics.DefaultContactOffset < StableSlopeMotor.GroundContactOffset)
            Physics.DefaultContactOffset = StableSlopeMotor.GroundContactOffset;
        if (_colliderEventSender is not null)
        {
            // A contact that lasts a single step reports only its start: it counts like a standing one.
            _colliderEventSender.CollisionEntered += OnCollisionStay;
            _colliderEventSender.CollisionStayed += OnCollisionStay;
            _colliderEventSender.CollisionExited += OnCollisionExit;
        }
        UpdateManager.Register((IFixedUpdater)this);
    }

    /// <summary>
    /// Relative to the body's rotation and without the fall; ApplyBodyVelocity turns it into world
    /// space.
    /// </summary>
    public Vector3 Velocity { get; private set; }

    public bool IsGrounded => _isGrounded;

    public Vector3 Slope => _slope;

    public Vector3 FallingVelocity => _fallingVelocity;

    public int GroundContacts => _groundColliders.Count;

    public void SetCollisionDetectionMode(CollisionDetectionMode mode)
    {
        if (_rigidbody is not null)
            _rigidbody.CollisionDetectionMode = mode;
    }

    public bool CanChangeStance(Stance newStance) =>
        _transform is null || StableSlopeMotor.StanceFits(_transform.Position, _stanceState.Stance, newStance, _levelMask);

    void IFixedUpdater.UpdateFixed() => Step(Time.FixedDeltaTime);

    /// <summary>
    /// Without control the body is left alone but the capsule still follows its stance; with
    /// ShouldUpdate false neither happens.
    /// </summary>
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
        // Tested first, so a position below the terrain never becomes the last grounded one that
        // Repair relies on.
        if (_transform!.Position.Y < RepairHeight)
        {
            Repair();
            return;
        }
        CastGroundRay();
        bool grounded = _groundColliders.Count > 0;
        // Must run before the lines below: they zero the falling velocity and overwrite the last
        // grounded position, which the handler needs as they were at the end of the fall.
        if (grounded && !_isGrounded)
            _legacyHandler.HandleRegrounding(_fallingVelocity, _lastGroundedPosition);
        _isGrounded = grounded;
        if (_isGrounded)
            _lastGroundedPosition = _transform.Position;

        // The limit is tested before gravity is added, so the final speed can pass TerminalSpeed
        // by up to one step's gravity.
        if (_isGrounded)
            _fallingVelocity = Vector3.Zero;
        else if (_fallingVelocity.Y > -StableSlopeMotor.TerminalSpeed)
            _fallingVelocity += new Vector3(0f, -StableSlopeMotor.Gravity * dt, 0f);
        _rigidbody!.CollisionDetectionMode = !_isGrounded && _fallingVelocity.LengthSquared() > ContinuousFallSpeedSquared
            ? CollisionDetectionMode.Continuous
            : CollisionDetectionMode.Discrete;

        // In the air there is no current contact normal, so the slope comes from a ray below the
        // body.
        _slope = _isGrounded ? _lastContactNormal : SlopeUtils.GetRaycastHitSlope(_transform.Position, _levelMask);
        EaseVelocity();
        // Has to come before the two resets, which start a new collection for the next step's
        // contacts, and before ApplyBodyVelocity, since it may cancel the fall.
        SolveOverlap(dt);
        _maxOverlap = 0f;
        _groundOverlap = false;
        ApplyBodyVelocity();
        RotateBody();

        // Drops contacts whose exit was never reported. Any collision report or ray hit renews the
        // time, so two silent steps are tolerated before the set is emptied.
        if (Time.FixedTime - _lastCollisionStayTime > 2f * Time.FixedDeltaTime)
            _groundColliders.Clear();
    }

    // Back onto the ground above the last place the soldier stood, at rest.
    private void Repair()
    {
        Velocity = Vector3.Zero;
        _fallingVelocity = Vector3.Zero;
        _rigidbody!.Velocity = Vector3.Zero;
        // If the ray finds nothing the body stays where it is, and the next step tries again
        // because it is still below RepairHeight.
        Vector3 origin = _lastGroundedPosition + new Vector3(0f, RepairRayHeight, 0f);
        if (Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, RepairRayHeight, _levelMask))
            _rigidbody.Position = hit.Point + new Vector3(0f, 0.1f, 0f);
    }

    // ---- contacts ----

    // Ground the feet have sunk into counts as a contact of this step, like the solver's own.
    private void CastGroundRay()
    {
        // Last step's ray entry is withdrawn first, so it lasts only as long as the ray keeps
        // hitting.
        if (_raycastCollider is not null)
        {
            _groundColliders.Remove(_raycastCollider);
            _raycastCollider = null;
        }
        Vector3 origin = _transform!.Position + new Vector3(0f, GroundRayStart, 0f);
        if (Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, GroundRayLength, _levelMask) && hit.SceneObject is { } ground)
        {
            _lastCollisionStayTime = Time.FixedTime;
            // Add returns false when a collision already holds this ground; then the contact's own
            // normal stays and the ray claims nothing.
            if (StableSlopeMotor.Angle(hit.Normal, Vector3.UnitY) < MaxGroundNormalAngleDegrees && _groundColliders.Add(ground))
            {
                _raycastCollider = ground;
                _lastContactNormal = hit.Normal;
            }
        }
    }

    /// <summary>
    /// Runs per touching collider. The overlap counts steep contacts too, so a wall can trigger
    /// SolveOverlap, but only walkable ones can set the ground overlap that lifts the body.
    /// Separation is negative when the shapes intersect, hence the sign change.
    /// </summary>
    private void OnCollisionStay(Collision collision)
    {
        _lastCollisionStayTime = Time.FixedTime;
        if (!_legacyHandler.HasControl)
            return;
        IReadOnlyList<ContactPoint> contacts = collision.Contacts;
        for (int i = 0; i < contacts.Count; i++)
        {
            float separation = contacts[i].Separation;
            _maxOverlap = MathF.Max(_maxOverlap, -separation);
            if (StableSlopeMotor.Angle(contacts[i].Normal, Vector3.UnitY) >= MaxGroundNormalAngleDegrees)
            {
                _groundColliders.Remove(collision.Other);
                continue;
            }
            _groundColliders.Add(collision.Other);
            if (_raycastCollider == collision.Other)
                _raycastCollider = null;
            _lastContactNormal = contacts[i].Normal;
            if (separation < -OverlapThreshold)
                _groundOverlap = true;
            // Upright stances settle for the first walkable contact. A prone body goes through
            // them all, so the last walkable normal becomes the slope.
            if (_stanceState.Stance != Stance.Prone)
                break;
        }
    }

    private void OnCollisionExit(Collision collision) => _groundColliders.Remove(collision.Other);

    // ---- velocity ----

    private Vector3 TargetVelocity()
    {
        Quaternion rotation = _transform!.Rotation;
        float angle = StableSlopeMotor.Angle(Vector3.UnitY, _slope);
        // The horizontal part of an upward normal points downhill, and its length is the sine of
        // the angle. At 60° that gives 0.87 × 60/90, about 0.58 of SlideSpeed. Input is ignored
        // meanwhile. The inverse rotation brings the result into the body's frame, which Velocity
        // uses.
        if (angle > SlideAngleDegrees)
        {
            var downhill = new Vector3(_slope.X, 0f, _slope.Z);
            return Vector3.Transform(downhill, Quaternion.Inverse(rotation)) * (angle / 90f * StableSlopeMotor.SlideSpeed);
        }
        Vector3 input = _legacyHandler.InputVelocity;
        return input * SlopeUtils.GetSlopeCoeff(_slope, Vector3.Transform(input, rotation), _legacyHandler.ClimbingCoeff);
    }

    /// <summary>
    /// The rate is a share per step and is not scaled by the step's length. Stopping keeps 70% each
    /// time, so a speed of 5 goes 3.5, 2.45 and so on. Below 0.02, the root of RestSpeedSquared, it
    /// snaps to zero, as the easing alone would never get there.
    /// </summary>
    private void EaseVelocity()
    {
        Vector3 target = TargetVelocity();
        bool stopping = MathF.Abs(target.X) < 1e-6f && MathF.Abs(target.Z) < 1e-6f;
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
            // Height is frozen while the overlap lasts, so the fall cannot press the body deeper;
            // only the explicit position change below lifts it. The other branch releases the
            // height again.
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

    private void ApplyBodyVelocity()
    {
        Vector3 v = Vector3.Zero;
        if (_legacyHandler.ShouldApplyMotorVelocity)
        {
            Vector3 w = Vector3.Transform(Velocity, _transform!.Rotation);
            // Only an uphill move is bent along the slope. On level or falling ground the plain
            // velocity is kept.
            Vector3 p = StableSlopeMotor.ProjectOnPlane(w, _slope);
            v = p.Y > 0f ? p : w;
        }
        _rigidbody!.Velocity = v + _fallingVelocity;
    }

    // Pitch, roll and heading all ease half-way each step.
    private void RotateBody()
    {
        Vector3 tilt = _stanceState.Stance == Stance.Prone
            ? SlopeUtils.GetRotationToFitRaycastHitSlope(_transform!.Position, Vector3.Transform(Vector3.UnitZ, _transform.Rotation), _slope, _levelMask)
            : Vector3.Zero;
        Quaternion to = Rotations.Euler(tilt.X, _legacyHandler.InputYaw, tilt.Z);
        // Lerp takes the shorter way round: a heading of 350° with input 10° goes to 0°, then 5°,
        // then 7.5°.
        _rigidbody!.MoveRotation(Quaternion.Normalize(Quaternion.Lerp(_transform!.Rotation, to, 0.5f)));
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _groundColliders.Clear();
        if (_colliderEventSender is not null)
        {
            _colliderEventSender.CollisionEntered -= OnCollisionStay;
            _colliderEventSender.CollisionStayed -= OnCollisionStay;
            _colliderEventSender.CollisionExited -= OnCollisionExit;
        }
        UpdateManager.Unregister((IFixedUpdater)this);
    }
}
