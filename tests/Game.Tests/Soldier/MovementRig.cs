/*
 * Supplies the movement tests with a soldier whose surroundings are simple properties. MovementRig
 * implements the character interfaces itself and passes itself to LegacyCharacterController for
 * each of them, so a test changes a property or stance here and the controller sees it at once.
 * What the controller sends back ends up in the Toasts, Foley and Landings lists. ScriptedMovement
 * plays the joystick and FixedEffector a constant factor. Tests that need physics add boxes with
 * Box and advance the engine with Run, while those of the effectors alone leave out the body and
 * call the controller directly.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using VeskCo.Events;
using VeskCo.Game.Character;
using VeskCo.Models;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>
/// A soldier's movement without a network: one body with the stance capsule, a legacy controller and its motor,
/// and a plain character standing in for the root (it controls itself and its game is on).
/// </summary>
internal sealed class MovementRig : IDisposable, ICharacterGameRules, IPlayerParametersProvider, IMovementState, ICharacterFallable,
    ICharacterSoundEmitter, ICharacterLifecycle, IStanceState, INetworkEntity, IScopeState, IMaterialState, IPlayerFallDamage, IPlayerSound
{
    public const int LevelLayer = 8;

    private Stance _stance;
    private Movement _movement;
    private bool _scoped;

    /// <summary>
    /// Without a body the collider properties stay null and the controller works on effectors and
    /// yaw only. The lists are filled by property initialisers, which run before this body, so
    /// Toasts.Add can already be handed over.
    /// </summary>
    public MovementRig(Vector3 position, float yaw = 0f, bool withBody = true, bool legacyMotor = false)
    {
        Object = new SceneObject("soldier");
        Object.Transform.Position = position;
        if (withBody)
        {
            Body = Object.AddComponent<Rigidbody>();
            // Gravity, friction and rotation are taken from the engine so that the body's motion
            // comes from the motor and contacts cannot tip the capsule over.
            Body.UseGravity = false;
            Body.Friction = 0f;
            Body.Constraints = RigidbodyConstraints.FreezeRotation;
            Capsule = Object.AddComponent<CapsuleCollider>();
            (Capsule.Radius, Capsule.Height, Capsule.Center) = (0.4f, 1.8f, new Vector3(0f, 0.9f, 0f));
            Events = Object.AddComponent<ColliderEventSender>();
            StanceCapsule = new PlayerCapsuleCollider(Capsule);
        }
        Controller = new LegacyCharacterController(this, this, this, this, this, this, this, this, Body, Events, StanceCapsule, yaw,
            1 << LevelLayer, Toasts.Add, legacyMotor);
    }

    public SceneObject Object { get; }

    public Rigidbody? Body { get; }

    public CapsuleCollider? Capsule { get; }

    public ColliderEventSender? Events { get; }

    public PlayerCapsuleCollider? StanceCapsule { get; }

    public LegacyCharacterController Controller { get; }

    /// <summary>
    /// The cast throws if the controller holds the other kind of motor, so use the property that
    /// fits the legacyMotor argument; the same goes for LegacyMotor.
    /// </summary>
    public StableSlopeMotor Motor => (StableSlopeMotor)Controller.Motor;

    public LegacyMotor LegacyMotor => (LegacyMotor)Controller.Motor;

    public List<string> Toasts { get; } = new();

    public List<(Stance From, Stance To)> Foley { get; } = new();

    public List<(Vector3 Velocity, Vector3 LastGrounded)> Landings { get; } = new();

    public Dictionary<string, float> Parameters { get; } = new();

    public bool Character { get; set; } = true;

    public Vector3 Position => Object.Transform.Position;

    /// <summary>Adds a static box of the level.</summary>
    public static SceneObject Box(string name, Vector3 centre, Vector3 size, Vector3 eulerDegrees = default)
    {
        // The layer matters: the controller's mask is 1 << LevelLayer, so a box on another layer
        // would not count as level.
        var box = new SceneObject(name) { Layer = LevelLayer };
        box.Transform.Position = centre;
        box.Transform.Rotation = Rotations.Euler(eulerDegrees);
        // The size is the full edge length: a floor centred at −0.5 and 1 high has its top at 0.
        box.AddComponent<BoxCollider>().Size = size;
        return box;
    }

    /// <summary>Runs frames of one physics step each.</summary>
    public static void Run(float seconds)
    {
        // The small margin absorbs rounding in the summed time. With steps of 0.02 s, five of them
        // may add up to slightly less than 0.1, and a sixth would run without it.
        for (float t = 0f; t < seconds - 1e-4f; t += Time.FixedDeltaTime)
            EngineLoop.Step(Time.FixedDeltaTime);
    }

    public void Dispose() => Controller.Dispose();

    // ---- the character ----

    public string Name => "rig";

    public Role Role => Role.Rifle;

    public bool IsLocalPlayer => true;

    public bool IsGamePlaying => true;

    public bool IsSyncing => false;

    public PlayerModel? PlayerModel => null;

    public bool HasCharacter => Character;

    /// <summary>
    /// Implemented explicitly because the public name Character is taken by the switch behind
    /// HasCharacter.
    /// </summary>
    PlayerCharacterData? IPlayerParametersProvider.Character => null;

    /// <summary>
    /// A name that is not in Parameters yields the caller's default, so a test sets only the values
    /// it is about; suppressErrors has no effect here.
    /// </summary>
    public float GetParameterValue(string paramName, float defaultValue, bool suppressErrors = false) =>
        Parameters.GetValueOrDefault(paramName, defaultValue);

    public Movement GetMovement() => _movement;

    public void SetMovement(Movement movement) => _movement = movement;

    /// <summary>
    /// Returns the rig itself, so landings and stance sounds come back to the recording methods
    /// below.
    /// </summary>
    public IPlayerFallDamage? PlayerFallDamage => this;

    public IPlayerSound? PlayerSound => this;

    public bool IsReady => true;

    public bool IsLoaded => true;

    public bool IsDead { get; set; }

    public event Action<Stance>? StanceChanged;

    public Stance Stance => _stance;

    public void SetStance(Stance stance)
    {
        // Repeating the current stance raises no event. On a real change the field is written
        // first, so a handler that reads Stance sees the new value.
        if (stance == _stance)
            return;
        _stance = stance;
        StanceChanged?.Invoke(stance);
    }

    public bool HasControl { get; set; } = true;

    public int EntityId => 1;

    public event Action<bool>? ChangeScoped;

    public bool IsScoped => _scoped;

    public void RaiseScopeChangeEvent() => ChangeScoped?.Invoke(_scoped);

    /// <summary>
    /// Unlike SetStance this raises the event even when the value stays the same.
    /// </summary>
    public void SetScoped(bool scoped)
    {
        _scoped = scoped;
        ChangeScoped?.Invoke(scoped);
    }

    public MaterialType MaterialSpeedType { get; private set; }

    public float MaterialSpeedFactor { get; private set; } = 1f;

    public void SetMaterialSpeed(MaterialType type) => MaterialSpeedType = type;

    public void SetMaterialSpeedFactor(float factor) => MaterialSpeedFactor = factor;

    public void HandleRegrounding(Vector3 fallingVelocity, Vector3 lastGroundedPosition) => Landings.Add((fallingVelocity, lastGroundedPosition));

    public void PlayChangeStanceFoley(Stance previous, Stance current) => Foley.Add((previous, current));

    public void UnloadAudioSourceClips()
    {
    }

    public void PlayBodyFallSound()
    {
    }
}

/// <summary>A movement source driven by the test: a gesture that begins, moves and ends.</summary>
internal sealed class ScriptedMovement : IMovementControls
{
    /// <summary>
    /// A single argument object serves all events, so a handler that keeps it sees later changes,
    /// and Stop sends the last direction again.
    /// </summary>
    private readonly MovementEventArg _arg = new();

    public event EventHandler<MovementEventArg>? BeginMovement;

    public event EventHandler<MovementEventArg>? EndMovement;

    public event EventHandler<MovementEventArg>? Moving;

    /// <summary>
    /// Raises the start and one movement in the order of a real gesture. Handlers run inside the
    /// call, so the movement state is already updated when it returns.
    /// </summary>
    public void Move(Vector3 direction, bool run)
    {
        _arg.Direction = direction;
        _arg.BeyondThreshold = run;
        BeginMovement?.Invoke(this, _arg);
        Moving?.Invoke(this, _arg);
    }

    public void Stop() => EndMovement?.Invoke(this, _arg);
}

/// <summary>A fixed speed factor and, optionally, a direction.</summary>
internal sealed class FixedEffector(float factor, Vector3 direction = default) : IVelocityEffector
{
    /// <summary>
    /// Counts finished passes, which lets a test tell whether a sum was made; the factor itself is
    /// not affected by a reset.
    /// </summary>
    public int Resets { get; private set; }

    public Vector3 Direction => direction;

    public float SpeedFactor => factor;

    public void Reset() => Resets++;
}
