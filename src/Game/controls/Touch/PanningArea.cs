using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>
/// The touch area that swings the camera round the soldier: it follows one pointer from press to release and
/// publishes the pan's begin, its steps scaled to a 1440 × 1024 reference screen, and its end through <see cref="PanInput"/>.
/// </summary>
/// <remarks>Main thread: pointer events and the pause notice.</remarks>
public sealed class PanningArea : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IApplicationPauser
{
    /// <summary>A drag across the whole width, in reference units.</summary>
    public const float ReferenceWidth = 720f * 2f;

    /// <summary>A drag across the whole height, in reference units.</summary>
    public const float ReferenceHeight = 1024f;

    /// <summary>The area takes drags; set by a press, cleared by a pause, a reset or a lost connection.</summary>
    public bool IsActive { get; private set; }

    /// <summary>A pan longer and farther than these shows the training the player can pan.</summary>
    public float TutorialDragTime { get; set; } = 0.2f;
    public float TutorialDragSquaredLength { get; set; } = 200f;

    private Vector2 _panStart;
    private float _panStartTime;
    private bool _panningRaised;

    public bool IsPanning { get; private set; }

    public int CurrentPointer { get; private set; } = -1;

    public Vector2 LastPosition { get; private set; }

    /// <summary>The screen's size in pixels; tests set their own.</summary>
    public Func<Vector2> ScreenSize { get; set; } = static () => new Vector2(Screen.Width, Screen.Height);

    /// <summary>One step of a drag in reference units, whatever the screen's resolution or shape.</summary>
    public static Vector2 Scale(Vector2 step, Vector2 screen) =>
        new(screen.X > 0f ? step.X / screen.X * ReferenceWidth : 0f, screen.Y > 0f ? step.Y / screen.Y * ReferenceHeight : 0f);

    protected override void OnEnable()
    {
        UpdateManager.Register((IApplicationPauser)this);
        LocalFireTarget.ConnectionLost += OnTryToReconnect;
    }

    protected override void OnDisable()
    {
        UpdateManager.Unregister((IApplicationPauser)this);
        LocalFireTarget.ConnectionLost -= OnTryToReconnect;
        if (IsPanning)
            EndPan();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // A second finger never takes the pan over.
        if (IsPanning)
            return;
        IsActive = true;
        IsPanning = true;
        LastPosition = eventData.Position;
        CurrentPointer = eventData.PointerId;
        _panStart = eventData.Position;
        _panStartTime = Time.UnscaledTime;
        PanInput.BeginPan();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsActive || eventData.PointerId != CurrentPointer)
            return;
        Vector2 step = Scale(eventData.Position - LastPosition, ScreenSize());
        LastPosition = eventData.Position;
        PanInput.Pan(step.X, step.Y);
        if (!_panningRaised && PersistentData.RunningTutorial && Time.UnscaledTime - _panStartTime > TutorialDragTime
            && (eventData.Position - _panStart).LengthSquared() > TutorialDragSquaredLength)
        {
            _panningRaised = true;
            TutorialStages.Raise(TutorialStageKey.Panning);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId == CurrentPointer)
            EndPan();
    }

    public void EndPan()
    {
        CurrentPointer = -1;
        LastPosition = Vector2.Zero;
        IsPanning = false;
        PanInput.EndPan();
    }

    public void ApplicationPause(bool paused) => Stop();

    public void Reset() => Stop();

    public void OnTryToReconnect() => Stop();

    private void Stop()
    {
        if (IsPanning)
            EndPan();
        IsActive = false;
    }
}
