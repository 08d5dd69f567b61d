namespace Ostrelan.Platform.UI;

/// <summary>
/// Pointer events of an element as C# events, for code that binds handlers to an element it does not own
/// (a touch area, a button's press and release). Only events with a subscriber are taken, so a trigger that
/// listens to presses does not take drags away from a scroll view above it.
/// </summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerCancelHandler, IScrollHandler, IEventFilter
{
    public event Action<PointerEventData>? PointerDown;

    public event Action<PointerEventData>? PointerUp;

    public event Action<PointerEventData>? PointerClick;

    public event Action<PointerEventData>? InitializePotentialDrag;

    public event Action<PointerEventData>? BeginDrag;

    public event Action<PointerEventData>? Drag;

    public event Action<PointerEventData>? EndDrag;

    public event Action<PointerEventData>? PointerCancel;

    public event Action<PointerEventData, System.Numerics.Vector2>? Scroll;

    public void OnPointerDown(PointerEventData eventData) => PointerDown?.Invoke(eventData);

    /// <summary>A copy listens to nothing: the original's handlers belong to the original.</summary>
    protected internal override void OnCloned()
    {
        PointerDown = PointerUp = PointerClick = InitializePotentialDrag = BeginDrag = Drag = EndDrag = PointerCancel = null;
        Scroll = null;
    }

    public void OnPointerUp(PointerEventData eventData) => PointerUp?.Invoke(eventData);

    public void OnPointerClick(PointerEventData eventData) => PointerClick?.Invoke(eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => InitializePotentialDrag?.Invoke(eventData);

    public void OnBeginDrag(PointerEventData eventData) => BeginDrag?.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => Drag?.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData) => EndDrag?.Invoke(eventData);

    public void OnPointerCancel(PointerEventData eventData) => PointerCancel?.Invoke(eventData);

    public void OnScroll(PointerEventData eventData, System.Numerics.Vector2 scrollDelta) => Scroll?.Invoke(eventData, scrollDelta);

    public bool Handles(Type handlerInterface)
    {
        if (handlerInterface == typeof(IPointerDownHandler)) return PointerDown is not null;
        if (handlerInterface == typeof(IPointerUpHandler)) return PointerUp is not null;
        if (handlerInterface == typeof(IPointerClickHandler)) return PointerClick is not null;
        if (handlerInterface == typeof(IInitializePotentialDragHandler)) return InitializePotentialDrag is not null;
        if (handlerInterface == typeof(IBeginDragHandler)) return BeginDrag is not null;
        if (handlerInterface == typeof(IDragHandler)) return Drag is not null;
        if (handlerInterface == typeof(IEndDragHandler)) return EndDrag is not null;
        if (handlerInterface == typeof(IPointerCancelHandler)) return PointerCancel is not null;
        if (handlerInterface == typeof(IScrollHandler)) return Scroll is not null;
        return false;
    }
}
