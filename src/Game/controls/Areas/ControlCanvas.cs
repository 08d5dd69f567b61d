using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// Hands one surface's pointer events to the elements under the pointer in a fixed priority order, each
/// element able to keep an event from those after it. A drag that has entered an element keeps reaching it
/// until that pointer lifts, wherever the finger goes.
/// </summary>
/// <remarks>Main thread: the surface's pointer events.</remarks>
public sealed class ControlCanvas : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
{
    public const int MinPointerId = -3;
    public const int MaxPointerId = 19;

    /// <summary>A click after a slide farther than this (pixels) from the press is no click.</summary>
    public const float ClickSlop = 20f;

    /// <summary>The elements in dispatch priority.</summary>
    public ControlCanvasElement?[] Elements = [];

    private readonly Dictionary<ControlCanvasElement, RectTransform?> _rects = new();
    private readonly Dictionary<int, List<ControlCanvasElement>> _draggingElements = new();
    private readonly List<ControlCanvasElement> _served = new();

    protected override void Awake()
    {
        for (int id = MinPointerId; id <= MaxPointerId; id++)
            _draggingElements[id] = new List<ControlCanvasElement>();
        RefreshRects();
    }

    /// <summary>Takes each element's rectangle again (after the elements changed).</summary>
    public void RefreshRects()
    {
        _rects.Clear();
        foreach (ControlCanvasElement? element in Elements)
        {
            if (element is not null)
                _rects[element] = element.GetComponent<RectTransform>();
        }
    }

    /// <summary>Whether the pointer lies in the rectangle; the canvas draws over the screen, so no camera is involved.</summary>
    public static bool IsPointerInElement(PointerEventData eventData, RectTransform? rect) =>
        rect is not null && rect.ContainsScreenPoint(eventData.Position);

    public void OnPointerDown(PointerEventData eventData)
    {
        foreach (ControlCanvasElement element in Under(eventData, clickable: true))
        {
            element.OnPointerDown(eventData);
            if (!element.PropagatePointerDown())
                return;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if ((eventData.Position - eventData.PressPosition).LengthSquared() > ClickSlop * ClickSlop)
            return;
        foreach (ControlCanvasElement element in Under(eventData, clickable: true))
        {
            element.OnPointerClick(eventData);
            if (!element.PropagatePointerClick())
                return;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_draggingElements.TryGetValue(eventData.PointerId, out var dragging))
            return;
        _served.Clear();
        bool goOn = true;
        foreach (ControlCanvasElement element in dragging.ToArray())
        {
            if (!element.Draggable)
                continue;
            element.OnDrag(eventData);
            _served.Add(element);
            goOn &= element.PropagateDrag();
        }

        if (!goOn)
            return;
        foreach (ControlCanvasElement element in Under(eventData, clickable: false))
        {
            if (!dragging.Contains(element))
                dragging.Add(element);
            if (!_served.Contains(element))
                element.OnDrag(eventData);
            if (!element.PropagateDrag())
                return;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_draggingElements.TryGetValue(eventData.PointerId, out var dragging))
            return;
        _served.Clear();
        foreach (ControlCanvasElement element in dragging.ToArray())
        {
            element.OnPointerUp(eventData);
            _served.Add(element);
        }

        dragging.Clear();
        foreach (ControlCanvasElement element in Under(eventData, clickable: true))
        {
            if (!_served.Contains(element))
                element.OnPointerUp(eventData);
            if (!element.PropagatePointerUp())
                return;
        }
    }

    // The elements under the pointer that take this kind of event, in priority order; nothing for a pointer
    // id the canvas does not track.
    private IEnumerable<ControlCanvasElement> Under(PointerEventData eventData, bool clickable)
    {
        if (!_draggingElements.ContainsKey(eventData.PointerId))
            yield break;
        foreach (ControlCanvasElement? element in Elements)
        {
            if (element is null || !(clickable ? element.Clickable : element.Draggable))
                continue;
            if (IsPointerInElement(eventData, _rects.GetValueOrDefault(element)))
                yield return element;
        }
    }
}
