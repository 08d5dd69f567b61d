using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using VeskCo.Core;
using VeskCo.DI;
using VeskCo.Game.Character;
using VeskCo.Utils;

/// <summary>
/// The camera's pivot: it follows the watched character (the local soldier while it lives, later a killer or
/// a teammate), stands at eye height with head-room below any ceiling, copies the character's pitch and yaw,
/// and announces every change of watched character to the process.
/// </summary>
/// <remarks>Main thread, in the late update. The two events are process-wide and outlive the component.</remarks>
public sealed class CameraTarget : LateBehaviour
{
    /// <summary>How far above the head the pivot stands in open air, before its margin.</summary>
    public const float Clearance = 0.5f;
    public const float ClearanceRadius = 0.1f;
    public const float ClearanceMargin = 0.05f;

    /// <summary>Share of the way to a remote character's aim the pivot moves each frame.</summary>
    public const float RemoteBlend = 0.6f;

    private readonly RaycastHit[] _hits = new RaycastHit[128];
    private PlayerCreatedPromiseMediator? _mediator;
    private SceneObject? _targetObject;
    private IPitchState? _pitch;
    private ICharacterControllable? _controllable;

    private sealed class State
    {
        public Action<SceneObject>? OnChangeTargetGameObject;
        public Action<CharacterBehaviour>? OnChangeTarget;
    }

    private static State S => GameSession.Of<State>();

    public static event Action<SceneObject>? OnChangeTargetGameObject
    {
        add => S.OnChangeTargetGameObject += value;
        remove => S.OnChangeTargetGameObject -= value;
    }

    public static event Action<CharacterBehaviour>? OnChangeTarget
    {
        add => S.OnChangeTarget += value;
        remove => S.OnChangeTarget -= value;
    }

    /// <summary>The level geometry the head-room test meets; the scene's level mask by default.</summary>
    public int CollisionMask { get; set; } = Physics.DefaultRaycastLayers;

    public ICharacterGameRules? Target => _targetObject != null ? TargetRules : null;

    private ICharacterGameRules? TargetRules { get; set; }

    public IScopeState? TargetScope { get; private set; }

    public ICharacterLifecycle? TargetLifecycle { get; private set; }

    public Transform? TargetTransform { get; private set; }

    public CharacterBehaviour? TargetAsCharacterBehaviour => Target as CharacterBehaviour;

    public bool IsScoped => TargetScope?.IsScoped ?? false;

    /// <summary>The scene's camera target, if it has one.</summary>
    public static CameraTarget? Current => VeskCo.Osk.Context.SceneObjectContext.Singleton.GetInstance<CameraTarget>();

    protected override void Awake()
    {
        if (VeskCo.Osk.Context.SceneObjectContext.Singleton.GetInstance<ReferencesScript>() is { LevelCollisionMask: not 0 } references)
            CollisionMask = references.LevelCollisionMask;
    }

    /// <summary>Given by the container: every created character's object comes through it.</summary>
    [Inject]
    public void Init(PlayerCreatedPromiseMediator mediator)
    {
        _mediator = mediator;
        mediator.AddListener(OnCharacterCreated);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _targetObject = null;
    }

    protected override void OnDestroy()
    {
        _mediator?.RemoveListener(OnCharacterCreated);
        _mediator = null;
    }

    private void OnCharacterCreated(SceneObject character)
    {
        if (character.GetComponent<ICharacterGameRules>() is not { IsLocalPlayer: true })
            return;
        SetTarget(character);
        UpdateLate();
    }

    public void SetTarget(CharacterBehaviour? character) => SetTarget(character?.SceneObject);

    /// <summary>Watches the character; every call raises both events again, whether or not the target changed.</summary>
    public void SetTarget(SceneObject? character)
    {
        _targetObject = character;
        TargetRules = character?.GetComponent<ICharacterGameRules>();
        TargetScope = character?.GetComponent<IScopeState>();
        TargetLifecycle = character?.GetComponent<ICharacterLifecycle>();
        _pitch = character?.GetComponent<IPitchState>();
        _controllable = character?.GetComponent<ICharacterControllable>();
        TargetTransform = character?.Transform;
        if (S.OnChangeTarget is { } changeTarget && character?.GetComponent<CharacterBehaviour>() is { } behaviour)
            changeTarget(behaviour);
        if (S.OnChangeTargetGameObject is { } changeObject && character is not null)
            changeObject(character);
        // Scope-dependent listeners re-read the new target's scope at once.
        if (_controllable?.CharacterController is not null)
            TargetScope?.RaiseScopeChangeEvent();
    }

    public override void UpdateLate()
    {
        if (Target is null || TargetTransform is not { } root)
            return;
        UpdatePosition(root);
        UpdateRotation(root);
    }

    private void UpdatePosition(Transform root)
    {
        if (Target?.PlayerModel?.HeadTransform is not { } head)
            return;
        if (IsScoped)
        {
            Transform.Position = head.Position;
            return;
        }
        Vector3 position = root.Position;
        float h = MathF.Max(head.Position.Y, position.Y + 0.2f);
        var start = new Vector3(position.X, h, position.Z);
        int count = Physics.SphereCastNonAlloc(start, ClearanceRadius, Vector3.UnitY, _hits, Clearance, CollisionMask);
        float clearance = Clearance;
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(_hits[i].Transform, root))
                continue;
            clearance = MathF.Min(clearance, _hits[i].Distance);
        }
        Transform.Position = new Vector3(position.X, h + clearance - ClearanceMargin, position.Z);
    }

    private void UpdateRotation(Transform root)
    {
        Vector3 euler = Rotations.ToEuler(root.Rotation);
        Quaternion wanted = Rotations.Euler(_pitch?.Pitch ?? 0f, euler.Y, euler.Z);
        Transform.Rotation = Target is { IsLocalPlayer: true }
            ? wanted
            : Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, wanted, RemoteBlend));
    }

    public override string ToString() => "CameraTarget";
}
