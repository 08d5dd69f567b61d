using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>
/// The invisible look area: finger drags turn (horizontal) and tilt (vertical) the local soldier's aim,
/// smoothed, accelerated, per inch of finger travel and scaled by "Look Sensitivity".
/// </summary>
/// <remarks>Main thread: pointer events.</remarks>
public sealed class AimPanel : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerCancelHandler
{
    public const string SensitivityKey = "Look Sensitivity";
    public const float DefaultSensitivity = 0.7f;
    public const float AccelerationClampX = 12.5f;
    public const float AccelerationClampY = 20f;
    public const float DegreesPerInch = 45f;

    /// <summary>A drag that lasts longer than this and runs farther than <see cref="TurnDragSquaredLength"/> shows the training the player can turn.</summary>
    public const float TurnDragTime = 0.2f;
    public const float TurnDragSquaredLength = 200f;

    public bool InvertPitch;
    public bool InvertYaw;

    private IAimTarget? _target;
    private bool _active;
    private bool _dragging;
    private bool _dontDrag;
    private int _pointer = -1;
    private Vector2 _lastPosition;
    private Vector2 _lastDelta;
    private Vector2 _dragStart;
    private float _dragStartTime;
    private bool _turnRaised;

    public float Sensitivity { get; private set; } = DefaultSensitivity;

    public bool Dragging => _dragging;

    protected override void OnEnable()
    {
        Sensitivity = Settings.GetFloat(SensitivityKey, DefaultSensitivity);
        Settings.OnChangeFloat += OnChangeFloat;
        LocalAimTarget.Changed += OnTarget;
        LocalFireTarget.ConnectionLost += OnConnectionLost;
    }

    protected override void OnDisable()
    {
        Settings.OnChangeFloat -= OnChangeFloat;
        LocalAimTarget.Changed -= OnTarget;
        LocalFireTarget.ConnectionLost -= OnConnectionLost;
        EndDrag();
    }

    // No drag is taken until the finger is put down again.
    private void OnConnectionLost()
    {
        EndDrag();
        _active = false;
    }

    private void OnTarget(IAimTarget target) => _target = target;

    private void OnChangeFloat(string key, float value)
    {
        if (key == SensitivityKey)
            Sensitivity = value;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_target is null)
            return;
        _dontDrag = false;
        _active = true;
    }

    public void OnDrag(PointerEventData eventData) => Drag(eventData.PointerId, eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => EndDrag();

    public void OnPointerCancel(PointerEventData eventData) => EndDrag();

    // A finger held through a pause or a focus change starts a new drag: its last position is stale.
    protected override void OnApplicationPause(bool paused) => EndDrag();

    protected override void OnApplicationFocus(bool hasFocus) => EndDrag();

    /// <summary>Ends the current drag and ignores drag events until the next pointer-down (the tutorial's full-screen messages).</summary>
    public void ForceStopAim()
    {
        EndDrag();
        _dontDrag = true;
    }

    public void Drag(int pointerId, Vector2 position)
    {
        if (!_active || _dontDrag || _target is not { } target)
            return;
        if (!_dragging)
        {
            _dragging = true;
            _pointer = pointerId;
            _lastPosition = position;
            _lastDelta = Vector2.Zero;
            _dragStart = position;
            _dragStartTime = Time.UnscaledTime;
            return;
        }

        if (pointerId != _pointer)
            return;
        Vector2 raw = position - _lastPosition;
        _lastPosition = position;
        (Vector2 smoothed, Vector2 degrees) = Aim(_lastDelta, raw, Screen.Width, Screen.PixelDensity, Sensitivity);
        _lastDelta = smoothed;
        if (target.IsScoped)
            degrees *= target.ScopedAimFactor;
        target.SetPendingYaw(InvertYaw ? -degrees.X : degrees.X);
        target.AddPitch(InvertPitch ? -degrees.Y : degrees.Y);
        RaiseTurn(position);
    }

    // Once per panel: the training's turn stage waits for one long enough drag.
    private void RaiseTurn(Vector2 position)
    {
        if (_turnRaised || !PersistentData.RunningTutorial || !IsTurnDrag(Time.UnscaledTime - _dragStartTime, position - _dragStart))
            return;
        _turnRaised = true;
        TutorialStages.Raise(TutorialStageKey.Turn);
    }

    public static bool IsTurnDrag(float seconds, Vector2 travel) => seconds > TurnDragTime && travel.LengthSquared() > TurnDragSquaredLength;

    /// <summary>
    /// One drag event: the delta smoothed toward the last one (taken raw on a reversal), grown with its
    /// square past the clamp, capped at a quarter of the screen width, and turned into degrees per inch.
    /// </summary>
    public static (Vector2 Smoothed, Vector2 Degrees) Aim(Vector2 lastDelta, Vector2 delta, float screenWidth, float dpi, float sensitivity)
    {
        float dx = Smooth(lastDelta.X, delta.X);
        float dy = Smooth(lastDelta.Y, delta.Y);
        float quarter = screenWidth / 4f;
        float cx = Math.Clamp(dx * MathF.Max(1f, MathF.Abs(dx) / AccelerationClampX), -quarter, quarter);
        float cy = Math.Clamp(dy * MathF.Max(1f, MathF.Abs(dy) / AccelerationClampY), -quarter, quarter);
        float perPixel = DegreesPerInch * sensitivity / dpi;
        return (new Vector2(dx, dy), new Vector2(cx * perPixel, cy * perPixel));
    }

    private static float Smooth(float last, float current) =>
        last * current >= 0f ? last + 0.6f * (current - last) : current;

    public void EndDrag()
    {
        if (!_dragging)
            return;
        _target?.SetPendingYaw(0f);
        _dragging = false;
        _pointer = -1;
        _lastPosition = Vector2.Zero;
    }
}
