using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Rezava.Camera.Modes;
using VeskCo.Core;
using VeskCo.Osk.Managers;
using VeskCo.Utils;

/// <summary>
/// A small state machine of camera modes: every frame the current mode works and names the mode that should
/// follow; the switch happens only if that mode accepts the current one as its predecessor. A refused switch
/// is logged and the current mode keeps running.
/// </summary>
/// <remarks>Main thread, in the standard update; the rig places the camera in the late update of the same frame.</remarks>
public sealed class CameraModeController : StandardBehaviour
{
    public delegate void CameraModeEvent(CameraModeController controller, CameraMode previousMode, CameraMode newMode);

    private readonly Dictionary<CameraMode, ICameraMode> _modes = new();
    private DiContainer? _container;
    private CameraController? _camera;
    private CameraTarget? _target;
    private bool _started;

    private sealed class State
    {
        public CameraModeController? Current;
        public CameraModeEvent? OnChangeMode;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>Raised after every switch.</summary>
    public static event CameraModeEvent? OnChangeMode
    {
        add => S.OnChangeMode += value;
        remove => S.OnChangeMode -= value;
    }

    /// <summary>The enabled controller of the match view, or none (in a menu): readers every frame need no search.</summary>
    public static CameraModeController? Current => S.Current is { } current && current ? current : null;

    public CameraMode CurrentMode { get; private set; }

    public ICameraMode? CurrentModeInstance { get; private set; }

    /// <summary>The rig on this object.</summary>
    public CameraController? Camera => _camera ??= SceneObject.GetComponent<CameraController>();

    /// <summary>The pivot the modes work against; the scene's camera target unless one was given.</summary>
    public CameraTarget? Target
    {
        get => _target ??= CameraTarget.Current;
        set => _target = value;
    }

    public IReadOnlyDictionary<CameraMode, ICameraMode> Modes => _modes;

    /// <summary>Seconds of the frame being stepped; the modes ease by it.</summary>
    public float FrameTime { get; private set; }

    /// <summary>The soldier service of the first-person modes, from the container when it has one.</summary>
    public ISoldierService? SoldierService { get; set; }

    [Inject]
    public void Init(DiContainer container)
    {
        _container = container;
        SoldierService ??= container.TryResolve<ISoldierService>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        S.Current = this;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (ReferenceEquals(S.Current, this))
            S.Current = null;
    }

    protected override void Start() => StartModes();

    /// <summary>Builds the mode objects and switches to the overview; only once.</summary>
    public void StartModes()
    {
        if (_started)
            return;
        _started = true;
        CurrentMode = CameraMode.None;
        Register(CameraMode.FirstPerson, new FirstPerson(this));
        Register(CameraMode.SpectatorFirstPerson, new SpectatorFirstPerson(this));
        Register(CameraMode.Overview, new Overview(this));
        Register(CameraMode.ThirdPerson, new ThirdPerson(this));
        Register(CameraMode.Panning, new Panning(this));
        Register(CameraMode.Dead, new Dead(this));
        Register(CameraMode.SpectatorThirdPerson, new SpectatorThirdPerson(this));
        Register(CameraMode.SpectatorPanning, new SpectatorPanning(this));
        Register(CameraMode.End, new End(this));
        SetCameraMode(CameraMode.Overview);
    }

    private void Register(CameraMode mode, ICameraMode instance) => _modes[mode] = instance;

    /// <summary>The only way to switch modes: false, with a log line, when the mode is missing or refuses.</summary>
    public bool SetCameraMode(CameraMode mode)
    {
        if (!_modes.TryGetValue(mode, out ICameraMode? next))
        {
            PlatformLog.LogError("Camera mode not found: " + mode);
            return false;
        }
        if (!next.CanTransitionFrom(CurrentMode))
        {
            PlatformLog.LogWarning("Invalid camera mode transition from " + CurrentMode + " to " + mode);
            return false;
        }
        CameraMode previous = CurrentMode;
        CurrentModeInstance?.Exit(mode);
        next.Enter(previous);
        CurrentMode = mode;
        CurrentModeInstance = next;
        S.OnChangeMode?.Invoke(this, previous, mode);
        return true;
    }

    public override void UpdateStandard() => Step(Time.DeltaTime);

    /// <summary>One frame of the current mode, and the switch it asks for.</summary>
    public void Step(float deltaTime)
    {
        FrameTime = deltaTime;
        if (CurrentModeInstance is not { } current)
            return;
        CameraMode wanted = current.Update();
        if (wanted != CameraMode.None)
            SetCameraMode(wanted);
    }

    protected override void OnDestroy()
    {
        foreach (ICameraMode mode in _modes.Values)
            mode.OnDestroy();
        _modes.Clear();
        CurrentModeInstance = null;
    }

    public override string ToString() => "CameraModeController";
}
