using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Animation;
using VeskCo.Events;
using VeskCo.Utils;

namespace VeskCo.Game.Character;

/// <summary>
/// The upper layer of a soldier's movement. Once per frame it sums the directions and multiplies the speed
/// factors of its velocity effectors, and adds up the heading changes of its yaw effectors; its motor
/// (<see cref="StableSlopeMotor"/>) reads the result every physics step. It also answers the movement
/// questions of weapons, HUD and animation, and changes stance when the motor finds room.
/// </summary>
/// <remarks>Main thread. Effectors may register or unregister at any time between passes, and from inside one.</remarks>
public sealed class LegacyCharacterController : ICharacterController, IEffectorsApplier, ILegacyMotorHandler, IStandardUpdater
{
    public const string MoveTag = "Move";
    public const string NotEnoughSpaceMessage = "Not enough space to get up";

    private readonly ICharacterGameRules _characterBehaviour;
    private readonly IPlayerParametersProvider? _characterParameters;
    private readonly ICharacterLifecycle _characterLifecycle;
    private readonly ICharacterFallable _characterFallable;
    private readonly IMovementState _characterMovement;
    private readonly INetworkEntity _characterNetworkEntity;
    private readonly IStanceState _characterStance;
    private readonly ICharacterSoundEmitter _characterSoundEmitter;
    private readonly List<IYawEffector> _yawEffectors = new();
    private readonly List<IVelocityEffector> _velocityEffectors = new();
    private readonly List<IVelocityFinalizer> _velocityFinalizers = new();
    private readonly List<IYawFinalizer> _yawFinalizers = new();
    private readonly IPlayerCapsuleCollider? _playerCapsuleCollider;
    private readonly IMotor _motor;
    private readonly Action<string>? _toast;
    private float _yaw;
    private float _inputSpeed = 1f;
    private Vector3 _inputDirection;
    private bool _velocityDue;
    private bool _disposed;

    /// <param name="toast">Shows a short message to the player; none where nobody sees one.</param>
    /// <param name="legacyMotor">Moves the body with the older <see cref="LegacyMotor"/> in place of the slope motor.</param>
    public LegacyCharacterController(ICharacterGameRules rules, IPlayerParametersProvider? parameters, IMovementState movement,
        ICharacterFallable fallable, ICharacterSoundEmitter soundEmitter, ICharacterLifecycle lifecycle, IStanceState stance,
        INetworkEntity networkEntity, Rigidbody? rigidbody, IColliderEventSender? colliderEvents, IPlayerCapsuleCollider? capsule,
        float initialYaw, int levelMask, Action<string>? toast = null, bool legacyMotor = false)
    {
        _characterBehaviour = rules;
        _characterParameters = parameters;
        _characterMovement = movement;
        _characterFallable = fallable;
        _characterSoundEmitter = soundEmitter;
        _characterLifecycle = lifecycle;
        _characterStance = stance;
        _characterNetworkEntity = networkEntity;
        _playerCapsuleCollider = capsule;
        _toast = toast;
        _yaw = Rotations.WrapDegrees(initialYaw);
        _motor = legacyMotor
            ? new LegacyMotor(this, rigidbody, colliderEvents, capsule, stance, levelMask)
            : new StableSlopeMotor(this, rigidbody, colliderEvents, capsule, stance, levelMask);
        _motor.SetCollisionDetectionMode(CollisionDetectionMode.Continuous);
        _characterStance.StanceChanged += OnStanceChanged;
        PlayerBehaviour.OnCreateLocalPlayer += OnCreateLocalPlayer;
        UpdateManager.Register((IStandardUpdater)this);
    }

    /// <summary>The motor this controller owns.</summary>
    public IMotor Motor => _motor;

    public IReadOnlyList<IVelocityEffector> VelocityEffectors => _velocityEffectors;

    public IReadOnlyList<IYawEffector> YawEffectors => _yawEffectors;

    // ---- what the soldier's other parts ask ----

    public float InputYaw => _yaw;

    /// <summary>The summed direction, normalised, times the multiplied speed factors.</summary>
    public Vector3 InputVelocity
    {
        get
        {
            TakeDueVelocity();
            return (_inputDirection == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(_inputDirection)) * _inputSpeed;
        }
    }

    public float PlayerVelocityMagnitude
    {
        get
        {
            TakeDueVelocity();
            return _inputSpeed;
        }
    }

    public Vector3 PlayerVelocityDirection
    {
        get
        {
            TakeDueVelocity();
            return _inputDirection;
        }
    }

    public Vector3 MotorVelocity => _motor.Velocity;

    public bool HasMovingInput => _characterMovement.GetMovement() != Movement.Idle;

    public bool HasRunningInput => _characterMovement.GetMovement() == Movement.Running;

    public bool IsReady => _characterLifecycle.IsLoaded && _characterBehaviour.IsGamePlaying;

    public bool IsDead => _characterLifecycle.IsDead;

    public bool ShouldUpdate => IsReady && !IsDead;

    public bool HasControl => _characterNetworkEntity.HasControl && !_characterBehaviour.IsSyncing;

    public float AccelerationPerFrame => Parameter("acceleration", 1f);

    public float ClimbingCoeff => Parameter("climbing", 1f);

    public float StanceChangeSpeedMultiplier
    {
        get
        {
            if (_characterParameters is not { HasCharacter: true })
                return 1f;
            float s = _characterParameters.GetParameterValue("stance_speed", 1f);
            // A unit without a stance speed changes stance at once rather than dividing by zero.
            return MathF.Abs(s) < 0.0001f ? 10000f : 1f / s;
        }
    }

    /// <summary>The motor's velocity reaches the body only in the animator's moving states, or without an animator.</summary>
    public bool ShouldApplyMotorVelocity
    {
        get
        {
            Animator? animator = _characterBehaviour.PlayerModel?.Animator;
            if (animator is null || !animator.HasController)
                return true;
            return animator.GetCurrentAnimatorStateInfo(0).IsTag(MoveTag);
        }
    }

    private float Parameter(string name, float fallback) =>
        _characterParameters is { HasCharacter: true } ? _characterParameters.GetParameterValue(name, fallback) : 1f;

    public void ForceSetYaw(float newYaw) => _yaw = Rotations.WrapDegrees(newYaw);

    /// <summary>Takes the stance when the motor finds room for it; otherwise tells the player why not.</summary>
    public void SetStance(Stance stance)
    {
        if (!_motor.CanChangeStance(stance))
        {
            _toast?.Invoke(NotEnoughSpaceMessage);
            return;
        }
        Stance previous = _characterStance.Stance;
        _characterStance.SetStance(stance);
        _characterSoundEmitter.PlayerSound?.PlayChangeStanceFoley(previous, _characterStance.Stance);
        if (_characterStance.Stance == previous)
            return;
        if (_characterStance.Stance == Stance.Prone)
            TutorialStages.Raise(TutorialStageKey.StanceToProne);
        else if (_characterStance.Stance == Stance.Stand)
            TutorialStages.Raise(TutorialStageKey.StanceToStand);
    }

    public void HandleRegrounding(Vector3 fallingVelocity, Vector3 lastGroundedPosition) =>
        _characterFallable.PlayerFallDamage?.HandleRegrounding(fallingVelocity, lastGroundedPosition);

    // ---- registration ----

    public void RegisterVelocityEffector(IVelocityEffector effector) => AddOnce(_velocityEffectors, effector);

    public void UnregisterVelocityEffector(IVelocityEffector effector) => _velocityEffectors.Remove(effector);

    public void RegisterVelocityFinalizer(IVelocityFinalizer finalizer) => AddOnce(_velocityFinalizers, finalizer);

    public void UnregisterVelocityFinalizer(IVelocityFinalizer finalizer) => _velocityFinalizers.Remove(finalizer);

    public void RegisterYawEffector(IYawEffector effector) => AddOnce(_yawEffectors, effector);

    public void UnregisterYawEffector(IYawEffector effector) => _yawEffectors.Remove(effector);

    public void RegisterYawFinalizer(IYawFinalizer finalizer) => AddOnce(_yawFinalizers, finalizer);

    public void UnregisterYawFinalizer(IYawFinalizer finalizer) => _yawFinalizers.Remove(finalizer);

    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item))
            list.Add(item);
    }

    // ---- the effector pass ----

    /// <summary>
    /// The frame's pass. The copy in control moves its body by the velocity sum, so it sums at once; any other
    /// copy (the server's, a remote one) only reads it now and then, so its sum waits for the first read of the
    /// frame, from the same effectors' state. The yaw effectors gather between passes and are taken every frame.
    /// </summary>
    void IStandardUpdater.UpdateStandard()
    {
        if (_characterNetworkEntity.HasControl)
        {
            ApplyEffectors();
            return;
        }
        ApplyYawEffectors(_yawEffectors.Count, _yawFinalizers.Count);
        _velocityDue = true;
    }

    /// <summary>
    /// One pass over the effectors. It runs whether or not the soldier lives or is controlled here: the motor
    /// decides whether to use it. The counts are taken first, so one that registers during the pass waits for
    /// the next; one that unregisters during it shortens the walk.
    /// </summary>
    public void ApplyEffectors()
    {
        int yawCount = _yawEffectors.Count;
        int yawFinalizerCount = _yawFinalizers.Count;
        int velocityCount = _velocityEffectors.Count;
        int velocityFinalizerCount = _velocityFinalizers.Count;
        ApplyYawEffectors(yawCount, yawFinalizerCount);
        ApplyVelocityEffectors(velocityCount, velocityFinalizerCount);
    }

    private void ApplyYawEffectors(int yawCount, int yawFinalizerCount)
    {
        for (int i = 0; i < yawCount && i < _yawEffectors.Count; i++)
            _yaw = Rotations.WrapDegrees(_yaw + _yawEffectors[i].EffectYaw);
        for (int i = 0; i < yawCount && i < _yawEffectors.Count; i++)
            _yawEffectors[i].Reset();
        for (int i = 0; i < yawFinalizerCount && i < _yawFinalizers.Count; i++)
            _yaw = Rotations.WrapDegrees(_yawFinalizers[i].Yaw(_yaw));
    }

    private void ApplyVelocityEffectors(int velocityCount, int velocityFinalizerCount)
    {
        _velocityDue = false;
        _inputSpeed = 1f;
        _inputDirection = Vector3.Zero;
        for (int i = 0; i < velocityCount && i < _velocityEffectors.Count; i++)
        {
            IVelocityEffector effector = _velocityEffectors[i];
            _inputDirection += effector.Direction;
            _inputSpeed *= effector.SpeedFactor;
        }
        for (int i = 0; i < velocityCount && i < _velocityEffectors.Count; i++)
            _velocityEffectors[i].Reset();
        for (int i = 0; i < velocityFinalizerCount && i < _velocityFinalizers.Count; i++)
        {
            _inputDirection = _velocityFinalizers[i].Direction(_inputDirection);
            _inputSpeed = _velocityFinalizers[i].SpeedFactor(_inputSpeed);
        }
    }

    private void TakeDueVelocity()
    {
        if (_velocityDue)
            ApplyVelocityEffectors(_velocityEffectors.Count, _velocityFinalizers.Count);
    }

    // ---- events ----

    private void OnStanceChanged(Stance stance)
    {
        if (IsReady)
            _playerCapsuleCollider?.AdaptToStance(stance, StanceChangeSpeedMultiplier);
    }

    // On a client only the local soldier needs to be kept from tunnelling.
    private void OnCreateLocalPlayer(PlayerBehaviour local)
    {
        if (!ReferenceEquals(local, _characterNetworkEntity))
            _motor.SetCollisionDetectionMode(CollisionDetectionMode.Discrete);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        UpdateManager.Unregister((IStandardUpdater)this);
        _characterStance.StanceChanged -= OnStanceChanged;
        PlayerBehaviour.OnCreateLocalPlayer -= OnCreateLocalPlayer;
        _motor.Dispose();
        while (_yawEffectors.Count > 0)
            _yawEffectors.RemoveAt(0);
        while (_velocityEffectors.Count > 0)
            _velocityEffectors.RemoveAt(0);
        while (_velocityFinalizers.Count > 0)
            _velocityFinalizers.RemoveAt(0);
        while (_yawFinalizers.Count > 0)
            _yawFinalizers.RemoveAt(0);
    }
}
