using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using VeskCo.DI;
using VeskCo.Utils;

/// <summary>
/// The movement joystick: its base and knob, the finger's offset from the base centre turned into a unit
/// direction and a run flag, raised as movement events for the soldier's movement input. Its form follows the
/// stored preset: fixed (the base stays where it is laid out and is always shown), snap (the base lands under
/// the finger), follow (the base lands under the finger and trails it) or fixed and trailing. While the
/// soldier runs, the dynamic buttons fade out and take no touches.
/// </summary>
/// <remarks>Main thread: called by <see cref="MovePanel"/>'s pointer events.</remarks>
public sealed class MovementControls : Behaviour, IMovementControls
{
    private static readonly string JoystickEnabledKey = ControlKeys.EnabledKey(ControlKeys.Joystick);

    public const float FadeSeconds = 0.3f;

    /// <summary>The reference width of the canvas when no scaler is found.</summary>
    public const float DefaultReferenceWidth = 1280f;

    /// <summary>How far toward the run threshold the desktop's stand-in finger rests: a walk.</summary>
    public const float KeyStickWalkShare = 0.8f;

    public RectTransform? Joystick;
    public RectTransform? Handle;

    /// <summary>The HUD buttons that fade out while running.</summary>
    public CanvasGroup? DynamicButtons;

    /// <summary>The ability button's place in the layout, dressed by the HUD.</summary>
    public RectTransform? AbilityButton;

    private CanvasScaler? _scaler;
    private JoystickImageSelector? _joystickImage;
    private Image? _baseImage;
    private float _runThreshold;
    private bool _isStatic = true;
    private bool _isFixed = true;
    private bool _beyondThreshold;
    private bool _buttonsEnabled;
    private bool _moving;
    private Vector2 _laidOut;
    private MovementEventArg? _movementEventArg;
    private ControlsPresetChanged? _controlsPresetChanged;
    private static readonly MovementEventArg Empty = new();

    public event EventHandler<MovementEventArg>? BeginMovement;

    public event EventHandler<MovementEventArg>? EndMovement;

    public event EventHandler<MovementEventArg>? Moving;

    public float RunThreshold => _runThreshold;

    public bool BeyondThreshold => _beyondThreshold;

    public bool IsStatic => _isStatic;

    public bool IsFixed => _isFixed;

    public bool ButtonsEnabled => _buttonsEnabled;

    [Inject]
    public void Init([InjectOptional] ControlsPresetChanged? controlsPresetChanged) => _controlsPresetChanged = controlsPresetChanged;

    protected override void OnEnable()
    {
        _scaler = FindScaler();
        _joystickImage = Handle?.SceneObject.GetComponent<JoystickImageSelector>();
        _baseImage = Joystick?.SceneObject.GetComponent<Image>();
        _runThreshold = (Joystick?.Rect.Width ?? 0f) * 0.5f;
        Render();
        LocalAimTarget.Changed += OnTarget;
        Settings.OnChangeBool += OnChangeBool;
        Settings.OnChangeInt += OnChangeInt;
        ControlsScreen.OnChangePresetDone += OnChangePreset;
        _controlsPresetChanged?.ListenTry(OnChangePreset);
    }

    protected override void OnDisable()
    {
        LocalAimTarget.Changed -= OnTarget;
        Settings.OnChangeBool -= OnChangeBool;
        Settings.OnChangeInt -= OnChangeInt;
        ControlsScreen.OnChangePresetDone -= OnChangePreset;
        _controlsPresetChanged?.UnlistenTry(OnChangePreset);
        KeyStick.Centre = null;
    }

    protected override void OnDestroy() => _controlsPresetChanged = null;

    private void OnTarget(IAimTarget target) => target.AddMovementControls(this);

    /// <summary>The match ended: the joystick stops following the settings (the soldier keeps its subscription).</summary>
    public void OnEndGame() => Enabled = false;

    public void OnChangeBool(string key, bool value)
    {
        if (key == ControlKeys.StaticJoystick || key == JoystickEnabledKey)
            Render();
    }

    // The stored preset changed (it is saved through the store's int setting).
    private void OnChangeInt(string key, int value)
    {
        if (key == ControlsPreset.PresetKey)
            OnChangePreset(ControlsPreset.IntToPreset(value));
    }

    public void OnChangePreset(ControlsPreset.Preset preset) => Render();

    /// <summary>Whether the knob is clamped to the ring and whether the base keeps its laid-out place, per preset.</summary>
    public static (bool IsStatic, bool IsFixed) Mode(ControlsPreset.Preset preset, bool staticJoystick, bool joystickEnabled) => preset switch
    {
        ControlsPreset.Preset.Custom => (staticJoystick, joystickEnabled),
        ControlsPreset.Preset.RightHanded or ControlsPreset.Preset.LeftHanded => (true, true),
        _ => (true, false),
    };

    /// <summary>Takes the form of the stored preset and settings and puts the joystick at rest.</summary>
    public void Render()
    {
        (_isStatic, _isFixed) = Mode(ControlsPreset.LoadPreset(), Settings.GetBool(ControlKeys.StaticJoystick, true), Settings.GetBool(JoystickEnabledKey, false));
        // Only a fixed base follows its layout; the other forms place it under the finger, and rest at the
        // preset's place so that the desktop's stand-in thumb lands on the movement half.
        if (Joystick?.SceneObject.GetComponent<ControlElement>() is { } layout)
        {
            layout.Render();
            layout.Enabled = _isFixed;
        }
        SetBaseVisible(_isFixed);
        if (Handle is not null)
            Handle.SceneObject.SetActive(false);
    }

    private void SetBaseVisible(bool visible)
    {
        if (_baseImage is not null)
            _baseImage.Enabled = visible;
    }

    protected override void Update()
    {
        // The desktop's stand-in thumb lands on the base's laid-out centre and rests inside the run threshold.
        if (Joystick is null)
            return;
        if (!_moving)
            KeyStick.Centre = Joystick.ScreenBounds.Center;
        KeyStick.Reach = _runThreshold * KeyStickWalkShare / CanvasUnitsPerPixel;
    }

    private float CanvasUnitsPerPixel => (_scaler?.ReferenceResolution.X ?? DefaultReferenceWidth) / Math.Max(1, Screen.Width);

    private CanvasScaler? FindScaler()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasScaler>() is { } scaler)
                return scaler;
        }
        return null;
    }

    /// <summary>
    /// A finger's offset from the base centre, in pixels, as a direction (x right, z up the screen; unit
    /// length, zero only on the centre: there is no dead zone) and whether it reaches past the run threshold
    /// (canvas units, strictly farther runs).
    /// </summary>
    public static (Vector3 Direction, bool BeyondThreshold, Vector2 Offset) Evaluate(Vector2 offsetPixels, float unitsPerPixel, float runThreshold)
    {
        Vector2 offset = offsetPixels * unitsPerPixel;
        float distance = offset.Length();
        Vector3 direction = distance > 0f ? Vector3.Normalize(new Vector3(offset.X, 0f, offset.Y)) : Vector3.Zero;
        return (direction, distance > runThreshold, offset);
    }

    /// <summary>Where the knob sits in the base: toward the finger, no farther than twice the run threshold.</summary>
    public static Vector2 KnobPosition(Vector2 offset, float runThreshold)
    {
        float distance = offset.Length();
        return distance > 0f ? offset / distance * MathF.Min(distance, 2f * runThreshold) : Vector2.Zero;
    }

    /// <summary>How far the base trails a finger that is more than twice the run threshold away, in the offset's units.</summary>
    public static Vector2 TrailStep(Vector2 offset, float runThreshold)
    {
        float distance = offset.Length();
        return distance > 0f ? offset / distance * MathF.Max(distance - 2f * runThreshold, 0f) : Vector2.Zero;
    }

    /// <summary>The knob's picture turns toward the finger; 0 degrees is straight above the centre.</summary>
    public static float KnobDegrees(Vector2 offset) => MathF.Atan2(offset.Y, offset.X) * 180f / MathF.PI - 90f;

    public void BeginMove(Vector2 pressPosition)
    {
        BeginMovement?.Invoke(this, Empty);
        _moving = true;
        if (Joystick is not null)
        {
            _laidOut = Joystick.AnchoredPosition;
            if (!_isFixed)
                Joystick.Position = pressPosition;
        }
        if (Handle is not null)
            Handle.AnchoredPosition = Vector2.Zero;
    }

    public void Move(Vector2 screenPosition)
    {
        if (Joystick is null)
            return;
        (Vector3 direction, bool beyond, Vector2 offset) = Evaluate(screenPosition - Joystick.ScreenBounds.Center, CanvasUnitsPerPixel, _runThreshold);
        _beyondThreshold = beyond;
        if (Moving is not null)
        {
            _movementEventArg ??= new MovementEventArg();
            _movementEventArg.Direction = direction;
            _movementEventArg.BeyondThreshold = beyond;
            Moving(this, _movementEventArg);
        }
        EnableDynamicButtons(!beyond);

        if (!_isFixed)
        {
            SetBaseVisible(true);
            Joystick.LocalScale = Vector3.One;
        }
        if (Handle is null)
            return;
        Handle.SceneObject.SetActive(true);
        if (_isStatic)
        {
            Handle.AnchoredPosition = KnobPosition(offset, _runThreshold);
        }
        else
        {
            // The knob stays under the finger: the base's trail is taken off its offset.
            Vector2 trail = TrailStep(offset, _runThreshold);
            Joystick.Position += trail / CanvasUnitsPerPixel;
            Handle.AnchoredPosition = offset - trail;
        }
        Handle.LocalEulerAngles = new Vector3(0f, 0f, KnobDegrees(offset));
        if (_joystickImage is not null)
            _joystickImage.Running = beyond;
    }

    public void EndMove()
    {
        EndMovement?.Invoke(this, Empty);
        _beyondThreshold = false;
        // A base that landed under the finger or trailed it goes back to its laid-out place for the next thumb.
        if (_moving && Joystick is not null)
            Joystick.AnchoredPosition = _laidOut;
        _moving = false;
        if (!_isFixed)
            SetBaseVisible(false);
        if (Handle is not null)
            Handle.SceneObject.SetActive(false);
        EnableDynamicButtons(true);
    }

    /// <summary>Fades the dynamic buttons in (they take touches again) or out; a repeated call changes nothing.</summary>
    public void EnableDynamicButtons(bool enable)
    {
        if (enable == _buttonsEnabled)
            return;
        _buttonsEnabled = enable;
        if (DynamicButtons is null)
            return;
        DynamicButtons.Interactable = enable;
        DynamicButtons.BlocksRaycasts = enable;
        StopAllCoroutines();
        if (IsActiveAndEnabled)
            StartCoroutine(Fade(enable ? 1f : 0f, FadeSeconds));
        else
            DynamicButtons.Alpha = enable ? 1f : 0f;
    }

    public IEnumerator Fade(float to, float time)
    {
        if (DynamicButtons is not { } group)
            yield break;
        float t = 0f;
        float from = group.Alpha;
        while (t < time)
        {
            yield return null;
            t += Time.DeltaTime;
            group.Alpha = from + (to - from) * Math.Clamp(t / time, 0f, 1f);
        }
    }
}
