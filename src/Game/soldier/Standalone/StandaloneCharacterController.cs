/*
 * Runs one soldier offline, standing in for everything the movement code normally asks of a
 * networked character. Awake copies the parameters, creates the keyboard controls, builds the
 * character controller around this object and registers the velocity effectors; Start then
 * resolves the promise the keyboard controls were given. From there the controller and effectors
 * call back into this object for stance, movement, pitch and ground material, which are plain
 * fields here. OnDestroy disposes the controls and the controller.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using VeskCo.Events;
using VeskCo.Models;

namespace VeskCo.Game.Character.Standalone;

/// <summary>
/// A soldier with no server, match or player data: it answers the character's questions with fixed values,
/// builds the movement stack around itself (legacy controller and slope motor, stance, material and walking
/// effectors) with the keyboard's controls, and takes every parameter from its asset. For trying movement,
/// stances and the camera on a level.
/// </summary>
/// <remarks>Main thread. Set <see cref="Parameters"/> before the object is activated.</remarks>
public sealed class StandaloneCharacterController : Behaviour, ICharacterGameRules, IPlayerParametersProvider, IStanceState, IMovementState,
    INetworkEntity, IScopeState, ICharacterLifecycle, ICharacterFallable, ICharacterSoundEmitter, IMaterialState, IKeyboardTarget
{
    public const string NoParametersError = "There is no Parameters scriptable object assigned. Will used hardcoded parameter values";
    public const string ScopeWarning = "Not implemented for the standalone Character Controller";
    public const string StanceLog = "Standalone stance: ";

    /// <summary>Level geometry; all layers unless set.</summary>
    public int LevelMask = ~0;

    /// <summary>
    /// Read once, in Awake; the speeds are handed to the effectors there, so assigning another
    /// asset later changes nothing.
    /// </summary>
    public StandaloneSoldierServiceParameters? Parameters;

    /// <summary>
    /// Passed to KeyboardControls while still pending, and resolved in Start.
    /// </summary>
    private readonly Promise<SceneObject> _localPlayerCreatedPromise = new();
    /// <summary>
    /// Stays empty when no asset is assigned, so each lookup returns its caller's default. Names in
    /// it match by exact case.
    /// </summary>
    private Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    private KeyboardControls? _keyboardControls;
    private Stance _stance;
    private Movement _movement;
    private float _pitch;
    /// <summary>
    /// A neutral factor until SetMaterialSpeedFactor is called.
    /// </summary>
    private float _speedFactor = 1f;
    private MaterialType _materialType = MaterialType.Dirt;

    public event Action<bool>? ChangeScoped;

    public event Action<Stance>? StanceChanged;

    public LegacyCharacterController? CharacterController { get; private set; }

    public MovementInputController? MovementInputController { get; private set; }

    public PlayerCapsuleCollider? Capsule { get; private set; }

    /// <summary>Resolved with this soldier's object on its first frame.</summary>
    public Promise<SceneObject> LocalPlayerCreated => _localPlayerCreatedPromise;

    public const string SoldierName = "Captain Ostrel";

    string ICharacterGameRules.Name => SoldierName;

    public Role Role => Role.Rifle;

    public bool IsLocalPlayer => true;

    /// <summary>
    /// This and the constants around it describe a soldier who is always loaded, ready, alive and
    /// under local control, so code that waits for those conditions goes ahead at once.
    /// </summary>
    public bool IsGamePlaying => true;

    public bool IsSyncing => false;

    public PlayerModel? PlayerModel => null;

    public bool HasCharacter => true;

    public PlayerCharacterData? Character => null;

    public bool HasControl => true;

    public int EntityId => 1;

    public bool IsScoped => false;

    public bool IsReady => true;

    public bool IsLoaded => true;

    public bool IsDead => false;

    public IPlayerFallDamage? PlayerFallDamage => null;

    public IPlayerSound? PlayerSound => null;

    public Stance Stance => _stance;

    public float Pitch => _pitch;

    public MaterialType MaterialSpeedType => _materialType;

    public float MaterialSpeedFactor => _speedFactor;

    protected override void Awake()
    {
        // Must come before the effectors are built, as GetParameterValue reads the map filled
        // here. A missing asset is logged but does not stop the set-up.
        if (Parameters is null)
            PlatformLog.LogError(NoParametersError);
        else
            _parameters = Parameters.ToDictionary();

        _keyboardControls = new KeyboardControls(_localPlayerCreatedPromise);
        var capsule = GetComponent<CapsuleCollider>();
        Capsule = capsule is null ? null : new PlayerCapsuleCollider(capsule);
        // This object fills the eight roles that a networked soldier would. The capsule may be
        // null, and the starting yaw comes from the transform.
        CharacterController = new LegacyCharacterController(this, this, this, this, this, this, this, this, GetComponent<Rigidbody>(),
            GetComponent<ColliderEventSender>(), Capsule, Rotations.ToEuler(Transform.Rotation).Y, LevelMask);
        // The controller is also the effectors' applier, so it is passed here and receives every
        // RegisterVelocityEffector call below.
        MovementInputController = new MovementInputController(this, CharacterController);
        MovementInputController.AddMovementControls(_keyboardControls);
        CharacterController.RegisterVelocityEffector(new StanceVelocityEffector(this,
            GetParameterValue("speed", 1f), GetParameterValue("crouch_speed", 0.66f), GetParameterValue("prone_speed", 0.33f)));
        var materials = new Dictionary<MaterialType, float>();
        // Each material gets an entry, so the effector finds a speed for any ground: Dirt reads
        // "speed_dirt", or 1 if the asset lacks it.
        foreach (var material in Enum.GetValues<MaterialType>())
            materials[material] = GetParameterValue("speed_" + material.ToString().ToLowerInvariant(), 1f);
        CharacterController.RegisterVelocityEffector(new MaterialVelocityEffector(this, materials));
        CharacterController.RegisterVelocityEffector(new WalkingVelocityEffector(this));
    }

    /// <summary>
    /// Resolved here rather than in Awake, so whoever receives the soldier finds its controller and
    /// effectors complete.
    /// </summary>
    protected override void Start() => _localPlayerCreatedPromise.Resolve(SceneObject);

    protected override void OnDestroy()
    {
        // Null checks cover an object destroyed before Awake built these.
        _keyboardControls?.Dispose();
        CharacterController?.Dispose();
    }

    public float GetParameterValue(string paramName, float defaultValue, bool suppressErrors = false) =>
        _parameters.GetValueOrDefault(paramName, defaultValue);

    public void SetStance(Stance stance)
    {
        // Repeating the current stance neither logs nor raises StanceChanged, so listeners hear
        // real changes only.
        if (stance == _stance)
            return;
        _stance = stance;
        // The new stance is stored before the event, so a listener that reads Stance sees the
        // value it was given.
        PlatformLog.Log(StanceLog + stance);
        StanceChanged?.Invoke(stance);
    }

    public Movement GetMovement() => _movement;

    public void SetMovement(Movement movement) => _movement = movement;

    /// <summary>Clamped to ±45° standing, ±35° crouching and ±20° prone.</summary>
    public void SetPitch(float pitch)
    {
        // The limit follows the stance at the time of the call: prone at 15°, AddPitch(10) asks
        // for 25° and gets 20°. A stance not listed holds the pitch at 0.
        float limit = _stance switch
        {
            Stance.Stand => 45f,
            Stance.Crouch => 35f,
            Stance.Prone => 20f,
            _ => 0f,
        };
        _pitch = Math.Clamp(pitch, -limit, limit);
    }

    public void AddPitch(float delta) => SetPitch(_pitch + delta);

    /// <summary>
    /// Scoping changes no state, in keeping with IsScoped being false throughout.
    /// </summary>
    public void SetScoped(bool scoped) => PlatformLog.LogWarning(ScopeWarning);

    /// <summary>
    /// Tells listeners the one scope state this soldier has.
    /// </summary>
    public void RaiseScopeChangeEvent() => ChangeScoped?.Invoke(false);

    public void SetMaterialSpeed(MaterialType type) => _materialType = type;

    public void SetMaterialSpeedFactor(float factor) => _speedFactor = factor;

    /// <summary>
    /// Landing has no effect, as there is no fall damage or sound to drive.
    /// </summary>
    public void HandleRegrounding(Vector3 fallingVelocity, Vector3 lastGroundedPosition)
    {
    }

    /// <summary>
    /// There is no weapon or breathing here; this and the two methods below only satisfy
    /// IKeyboardTarget, so those keys do nothing.
    /// </summary>
    public void Fire()
    {
    }

    public void StartHolding()
    {
    }

    public void StopHolding()
    {
    }
}
