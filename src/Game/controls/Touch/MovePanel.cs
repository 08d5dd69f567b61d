using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// The movement half of the screen: a drag that starts here moves the joystick. A cancel, pause, focus
/// change or connection time-out ends the movement at once and ignores the finger until a new drag begins, so no soldier keeps
/// walking.
/// </summary>
/// <remarks>Main thread: pointer events and the application's pause and focus notices.</remarks>
public sealed class MovePanel : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerCancelHandler
{
    private MovementControls? _movementControls;
    private bool _isDragging;
    private bool _dontDrag;
    private int _pointerId = -1;

    public bool IsDragging => _isDragging;

    protected override void Awake()
    {
        for (Transform? t = Transform; t is not null && _movementControls is null; t = t.Parent)
            _movementControls = t.SceneObject.GetComponent<MovementControls>();
    }

    protected override void OnEnable() => LocalFireTarget.ConnectionLost += ForceStopMovement;

    protected override void OnDisable() => LocalFireTarget.ConnectionLost -= ForceStopMovement;

    protected override void OnDestroy() => _movementControls = null;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (_isDragging || _movementControls is null)
            return;
        // A stale movement is closed first.
        _movementControls.EndMove();
        _pointerId = eventData.PointerId;
        _isDragging = true;
        _dontDrag = false;
        _movementControls.BeginMove(eventData.PressPosition);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dontDrag && _isDragging)
            _movementControls?.Move(eventData.Position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == _pointerId)
            EndDrag();
    }

    public void OnPointerCancel(PointerEventData eventData) => ForceStopMovement();

    protected override void OnApplicationPause(bool paused) => ForceStopMovement();

    protected override void OnApplicationFocus(bool hasFocus) => ForceStopMovement();

    /// <summary>Ends the current drag and ignores drag events until a new one begins.</summary>
    public void ForceStopMovement()
    {
        _dontDrag = true;
        EndDrag();
    }

    public void EndDrag()
    {
        if (!_isDragging)
            return;
        _isDragging = false;
        _movementControls?.EndMove();
    }
}
