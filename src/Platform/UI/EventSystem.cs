using System.Numerics;

namespace Ostrelan.Platform.UI;

/// <summary>
/// Turns the frame's touches (the mouse is touch 0 on the desktop) into pointer events on canvas elements.
/// Each finger is its own pointer, so several presses and drags run at once. A press goes to the nearest
/// press handler at or above the topmost element hit; a drag begins once the finger has moved
/// <see cref="PixelDragThreshold"/> pixels from the press (the first drag event follows in the same frame);
/// a release sends pointer-up to the pressed element, a click when it is released over the element that
/// would take the click, and end-drag to the dragged one. A drag taken by another element than the press
/// releases the press at once and forbids the click. Runs at the start of the frame, before updates.
/// </summary>
public sealed class EventSystem
{
    /// <summary>How long between two clicks on one element still counts them as one sequence.</summary>
    private const float MultiClickSeconds = 0.3f;

    private readonly UISystem _ui;
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<int> _gone = new();
    private readonly HashSet<int> _rejected = new();
    private SceneObject? _lastClickObject;
    private float _lastClickTime = float.NegativeInfinity;
    private int _lastClickCount;
    private int _backTakenFrame = -1;

    internal EventSystem(UISystem ui)
    {
        _ui = ui;
    }

    /// <summary>The world's event system (the UI system joins the engine if it had not).</summary>
    public static EventSystem Current => UISystem.Ensure().Events;

    /// <summary>Pixels a finger must move from its press before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Off: no pointer events are sent (pointers held are cancelled).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The element that takes keyboard input (an input field being edited), or null.</summary>
    public SceneObject? SelectedObject { get; private set; }

    /// <summary>Whether keys now go to a text being typed; back-key handlers should leave Escape alone then.</summary>
    public bool IsEditingText => SelectedObject is { } so && so.GetComponent<InputField>() is { IsFocused: true };

    /// <summary>
    /// The back key (Escape, the Android back button) went down this frame and no text field took it: what
    /// back-key handlers should test instead of the raw key.
    /// </summary>
    public bool BackKeyPressed => Input.GetKeyDown(KeyCode.Escape) && !IsEditingText && _backTakenFrame != Time.FrameCount;

    /// <summary>The pointers held now.</summary>
    public IEnumerable<PointerEventData> Pointers => _pointers.Values;

    public PointerEventData? GetPointer(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>Whether the pointer with that id is over an element that takes rays.</summary>
    public bool IsPointerOverElement(int pointerId) =>
        _pointers.TryGetValue(pointerId, out var p) && p.PointerCurrentRaycast is not null;

    /// <summary>Whether a canvas element that takes rays lies under the screen point.</summary>
    public bool IsPointerOverElement(Vector2 screenPoint)
    {
        _ui.Prepare();
        return _ui.RaycastTop(screenPoint) is not null;
    }

    /// <summary>A text field used this frame's Escape to end its edit; the back key is not pressed for anyone else.</summary>
    internal void TakeBackKey() => _backTakenFrame = Time.FrameCount;

    public void SetSelectedObject(SceneObject? selected)
    {
        if (ReferenceEquals(selected, SelectedObject))
            return;
        var old = SelectedObject;
        SelectedObject = selected;
        if (old is not null)
            ExecuteEvents.Execute<IDeselectHandler>(old, static h => h.OnDeselect());
        if (selected is not null)
            ExecuteEvents.Execute<ISelectHandler>(selected, static h => h.OnSelect());
    }

    /// <summary>Lets go of every pointer: each gets its cancel (and end-drag) and no click.</summary>
    public void CancelAll()
    {
        foreach (var id in _pointers.Keys.ToArray())
            Cancel(id);
    }

    internal void Process()
    {
        if (!Enabled)
        {
            CancelAll();
            return;
        }

        _gone.Clear();
        _gone.AddRange(_pointers.Keys);
        foreach (var touch in Input.Touches)
        {
            if (!PointerEventData.IsValidPointerId(touch.FingerId))
            {
                // Handlers keep per-pointer state for the ids a device can report; others never reach them.
                if (_rejected.Add(touch.FingerId))
                    PlatformLog.LogWarning($"Touch {touch.FingerId} ignored: pointer ids run from {PointerEventData.MinPointerId} to {PointerEventData.MaxPointerId}");
                continue;
            }
            _gone.Remove(touch.FingerId);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Press(touch.FingerId, touch.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Move(touch.FingerId, touch.Position, touch.DeltaPosition);
                    break;
                case TouchPhase.Ended:
                    Release(touch.FingerId, touch.Position);
                    break;
                case TouchPhase.Canceled:
                    Cancel(touch.FingerId);
                    break;
            }
        }

        // A pointer whose finger vanished without an end (the input source was replaced) is cancelled.
        foreach (var id in _gone)
            Cancel(id);

        var wheel = Input.MouseScrollDelta;
        if (wheel != Vector2.Zero && Input.MousePresent)
        {
            var position = Input.MousePosition;
            var target = _ui.RaycastTop(position);
            var data = _pointers.GetValueOrDefault(0) ?? new PointerEventData(0) { Position = position, PressPosition = position };
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(target, h => h.OnScroll(data, wheel));
        }
    }

    private void Press(int id, Vector2 position)
    {
        if (_pointers.ContainsKey(id))
            Release(id, _pointers[id].Position);
        var data = new PointerEventData(id)
        {
            Position = position,
            PressPosition = position,
            Delta = Vector2.Zero,
            PressTime = Time.RealtimeSinceStartup,
            EligibleForClick = true,
        };
        _pointers[id] = data;

        var hit = _ui.RaycastTop(position);
        data.PointerCurrentRaycast = hit;
        data.PointerPressRaycast = hit;
        data.RawPointerPress = hit;
        SetSelectedObject(ExecuteEvents.GetEventHandler<ISelectHandler>(hit));

        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(data));
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        data.PointerPress = pressed ?? click;
        data.PointerClick = click;

        float now = data.PressTime;
        if (data.PointerPress is not null && ReferenceEquals(data.PointerPress, _lastClickObject) && now - _lastClickTime < MultiClickSeconds)
            data.ClickCount = _lastClickCount + 1;
        else
            data.ClickCount = 1;

        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (data.PointerDrag is not null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    private void Move(int id, Vector2 position, Vector2 delta)
    {
        if (!_pointers.TryGetValue(id, out var data))
        {
            // A finger that was down before the UI started watching: treat it as pressed now.
            Press(id, position);
            return;
        }

        data.Position = position;
        data.Delta = delta;
        data.PointerCurrentRaycast = _ui.RaycastTop(position);
        if (!data.IsPointerMoving || data.PointerDrag is null)
            return;

        if (!data.Dragging)
        {
            float threshold = PixelDragThreshold;
            if (data.UseDragThreshold && (position - data.PressPosition).LengthSquared() < threshold * threshold)
                return;
            ExecuteEvents.Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
            data.Dragging = true;
            if (!ReferenceEquals(data.PointerPress, data.PointerDrag))
            {
                ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }

        ExecuteEvents.Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
    }

    private void Release(int id, Vector2 position)
    {
        if (!_pointers.Remove(id, out var data))
            return;
        data.Delta = position - data.Position;
        data.Position = position;
        var hit = _ui.RaycastTop(position);
        data.PointerCurrentRaycast = hit;

        ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
        var clickHere = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (data.EligibleForClick && data.PointerClick is not null && ReferenceEquals(data.PointerClick, clickHere))
        {
            _lastClickObject = data.PointerPress;
            _lastClickTime = data.PressTime;
            _lastClickCount = data.ClickCount;
            ExecuteEvents.Execute<IPointerClickHandler>(data.PointerClick, h => h.OnPointerClick(data));
        }

        if (data.Dragging)
        {
            data.Dragging = false;
            ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        }

        data.PointerPress = null;
        data.PointerDrag = null;
    }

    private void Cancel(int id)
    {
        if (!_pointers.Remove(id, out var data))
            return;
        data.EligibleForClick = false;
        if (data.PointerPress is not null)
            ExecuteEvents.Execute<IPointerCancelHandler>(data.PointerPress, h => h.OnPointerCancel(data));
        if (data.PointerDrag is not null && !ReferenceEquals(data.PointerDrag, data.PointerPress))
            ExecuteEvents.Execute<IPointerCancelHandler>(data.PointerDrag, h => h.OnPointerCancel(data));
        if (data.Dragging)
        {
            data.Dragging = false;
            ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        }

        data.PointerPress = null;
        data.PointerDrag = null;
    }
}
