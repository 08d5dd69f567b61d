namespace Ostrelan.Platform.UI;

/// <summary>Base of the interfaces through which components of an element receive pointer events.</summary>
public interface IEventSystemHandler
{
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>A press and release over the same element.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>A drag may start from this element: called at the press, before the threshold is passed.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>The pointer was lost without a release (the touch was cancelled, or the event system let it go).</summary>
public interface IPointerCancelHandler : IEventSystemHandler
{
    void OnPointerCancel(PointerEventData eventData);
}

/// <summary>The mouse wheel turned over the element.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData, System.Numerics.Vector2 scrollDelta);
}

/// <summary>The element became the selected one (the keyboard's target).</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect();
}

public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect();
}
