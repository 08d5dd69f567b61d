using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// An element a <see cref="ControlCanvas"/> hands pointer events to. Each event has an answer whether it goes
/// on to the next overlapping element; the base takes nothing and lets every event through.
/// </summary>
public class ControlCanvasElement : Behaviour
{
    /// <summary>Takes pointer-down, click and pointer-up.</summary>
    public bool Clickable = true;

    /// <summary>Takes drags.</summary>
    public bool Draggable = true;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
    }

    public virtual bool PropagatePointerClick() => true;

    public virtual void OnDrag(PointerEventData eventData)
    {
    }

    public virtual bool PropagateDrag() => true;

    public virtual void OnPointerUp(PointerEventData eventData)
    {
    }

    public virtual bool PropagatePointerUp() => true;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
    }

    public virtual bool PropagatePointerDown() => true;
}
