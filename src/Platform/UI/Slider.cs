/*
 * Turns pointer presses and drags, or values written by code, into a number held within a range,
 * and shows it by moving the anchors of a fill and a handle. Pointer input becomes a fraction of
 * the track in UpdateFromPointer and passes through NormalizedValue and Value to Set, where range
 * changes also end up. Set cleans and stores the number, redraws, then notifies. A drag relies on
 * the grip offset left by the press before it.
 */
using System.Numerics;

namespace Ostrelan.Platform.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the
/// slider, shown by stretching <see cref="FillRect"/> and moving <see cref="HandleRect"/>. Presses act at once
/// (no drag threshold). With <see cref="WholeNumbers"/> the value is rounded.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    /// <summary>
    /// Where the handle was gripped, in the handle's own space; zero after a press elsewhere. It is
    /// subtracted from each pointer position until the next accepted press.
    /// </summary>
    private Vector2 _handleOffset;

    public UIEvent<float> OnValueChanged { get; private set; } = new();

    protected internal override void OnCloned()
    {
        base.OnCloned();
        OnValueChanged = new UIEvent<float>();
    }

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>
    /// Changing a bound re-clamps the stored value and can raise the event. From the defaults,
    /// MinValue = 10 moves the value from 0 to 1, as the range is then 1 to 10; MaxValue = 20 then
    /// moves it to 10.
    /// </summary>
    public float MinValue
    {
        get => _min;
        set
        {
            _min = Finite(value, 0f);
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = Finite(value, 1f);
            Set(_value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range; 0 when the range is empty.</summary>
    public float NormalizedValue
    {
        // Also works when the minimum exceeds the maximum: with 10 and 0, a value of 7.5 gives
        // -2.5 / -10 = 0.25.
        get => MathF.Abs(_max - _min) < 1e-9f ? 0f : Math.Clamp((Value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(Finite(value, 0f), 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable())
            return;
        _handleOffset = Vector2.Zero;
        if (HandleRect is not null && HandleRect.ContainsScreenPoint(eventData.Position) && HandleRect.ScreenToLocal(eventData.Position, out var local))
        {
            // Grabbing the handle keeps the grip: the value does not jump to the finger.
            _handleOffset = local;
            return;
        }

        UpdateFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        UpdateFromPointer(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    /// <summary>
    /// Assigning FillRect, HandleRect or Direction does not redraw, so enabling brings the anchors
    /// in line with the value.
    /// </summary>
    protected internal override void OnEnable() => UpdateVisuals();

    private bool IsHorizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool IsReversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateFromPointer(Vector2 screenPoint)
    {
        // The anchors are fractions of the parent's rectangle, so the pointer is measured in that
        // same rectangle.
        var area = (HandleRect ?? FillRect)?.ParentRect ?? RectTransform;
        if (!area.ScreenToLocal(screenPoint, out var local))
            return;
        local -= _handleOffset;
        var r = area.Rect;
        float t = IsHorizontal ? (r.Width > 0f ? (local.X - r.X) / r.Width : 0f) : (r.Height > 0f ? (local.Y - r.Y) / r.Height : 0f);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = IsReversed ? 1f - t : t;
    }

    private void Set(float value, bool notify)
    {
        // NaN would pass through the clamp and compare as changed on each write.
        value = Finite(value, _min);
        // Math.Clamp throws when its lower bound exceeds its upper one, so the bounds are sorted
        // first.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
            value = MathF.Round(value);
        bool changed = value != _value;
        _value = value;
        UpdateVisuals();
        // Runs last so that listeners see the stored value and updated anchors.
        if (changed && notify)
            OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = IsHorizontal ? 0 : 1;
        if (FillRect is { IsDestroyed: false } fill)
        {
            var min = fill.AnchorMin;
            var max = fill.AnchorMax;
            // The fill grows from the end where the value is lowest: at n = 0.25 it spans 0 to
            // 0.25, or 0.75 to 1 when reversed. Anchors on the other axis keep their values.
            if (IsReversed)
            {
                SetAxis(ref min, axis, 1f - n);
                SetAxis(ref max, axis, 1f);
            }
            else
            {
                SetAxis(ref min, axis, 0f);
                SetAxis(ref max, axis, n);
            }

            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }

        if (HandleRect is { IsDestroyed: false } handle)
        {
            var min = handle.AnchorMin;
            var max = handle.AnchorMax;
            float at = IsReversed ? 1f - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}
