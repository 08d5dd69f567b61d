using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// The movement joystick: its base and knob, the finger's offset from the base centre turned into a unit
/// direction and a run flag, raised as movement events for the soldier's movement input. The fixed form:
/// the base stays where it is laid out and is always shown; the knob shows while a finger drags.
/// </summary>
/// <remarks>Main thread: called by <see cref="MovePanel"/>'s pointer events.</remarks>
public sealed class MovementControls : Behaviour, IMovementControls
{
    /// <summary>The reference width of the canvas when no scaler is found.</summary>
    public const float DefaultReferenceWidth = 1280f;

    /// <summary>How far toward the run threshold the desktop's stand-in finger rests: a walk.</summary>
    public const float KeyStickWalkShare = 0.8f;

    public RectTransform? Joystick;
    public RectTransform? Handle;

    private CanvasScaler? _scaler;
    private float _runThreshold;
    private bool _beyondThreshold;
    private MovementEventArg? _movementEventArg;
    private static readonly MovementEventArg Empty = new();

    public event EventHandler<MovementEventArg>? BeginMovement;

    public event EventHandler<MovementEventArg>? EndMovement;

    public event EventHandler<MovementEventArg>? Moving;

    public float RunThreshold => _runThreshold;

    public bool BeyondThreshold => _beyondThreshold;

    protected override void OnEnable()
    {
        _scaler = FindScaler();
        _runThreshold = (Joystick?.Rect.Width ?? 0f) * 0.5f;
        if (Handle is not null)
            Handle.SceneObject.SetActive(false);
        LocalAimTarget.Changed += OnTarget;
    }

    protected override void OnDisable()
    {
        LocalAimTarget.Changed -= OnTarget;
        KeyStick.Centre = null;
    }

    private void OnTarget(IAimTarget target) => target.AddMovementControls(this);

    protected override void Update()
    {
        // The desktop's stand-in thumb lands on the base's centre and rests inside the run threshold.
        if (Joystick is null)
            return;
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

    public void BeginMove()
    {
        BeginMovement?.Invoke(this, Empty);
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

        if (Handle is null)
            return;
        Handle.SceneObject.SetActive(true);
        Handle.AnchoredPosition = KnobPosition(offset, _runThreshold);
    }

    public void EndMove()
    {
        EndMovement?.Invoke(this, Empty);
        _beyondThreshold = false;
        if (Handle is not null)
            Handle.SceneObject.SetActive(false);
    }
}
