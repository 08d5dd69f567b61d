using System.Numerics;

namespace Ostrelan.Platform.UI;

public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: <see cref="Content"/> (a child of <see cref="Viewport"/>) is dragged, flung with inertia and
/// scrolled with the wheel, horizontally and vertically, inside the viewport. The normalised position is 0 at
/// the left and bottom edge of the content and 1 at the right and top. Other components of the same object
/// receive the same drag events (a snapping list listens to begin and end drag there).
/// Motion runs on unscaled time, so it keeps working while the game is paused.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private Vector2 _lastReported = new(float.NaN, float.NaN);
    private bool _dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the object's own rectangle unless set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>Reports the normalised position whenever the content moved.</summary>
    public UIEvent<Vector2> OnValueChanged { get; private set; } = new();

    protected internal override void OnCloned()
    {
        OnValueChanged = new UIEvent<Vector2>();
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    public RectTransform ViewRect => Viewport ?? RectTransform.Of(SceneObject);

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Stops the motion at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || !ViewRect.ScreenToLocal(eventData.Position, out _pointerStart))
            return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null || !ViewRect.ScreenToLocal(eventData.Position, out var local))
            return;
        var position = _contentStart + (local - _pointerStart);
        var offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewBounds();
            if (offset.X != 0f)
                position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0f)
                position.Y -= RubberDelta(offset.Y, view.Height);
        }

        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData, Vector2 scrollDelta)
    {
        if (Content is null)
            return;
        var delta = new Vector2(scrollDelta.X, -scrollDelta.Y);
        // A wheel turns a list that scrolls on one axis only along that axis.
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0f;
        }
        else if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0f;
        }

        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == MovementType.Clamped)
            position += Offset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content is null || Content.IsDestroyed)
            return;
        float dt = Time.UnscaledDeltaTime;
        var offset = Offset(Vector2.Zero);
        if (!_dragging && dt > 0f && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            var velocity = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float p = axis == 0 ? position.X : position.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float o = axis == 0 ? offset.X : offset.Y;
                if (MovementType == MovementType.Elastic && o != 0f)
                {
                    p = SmoothDamp(p, p + o, ref v, MathF.Max(Elasticity, 1e-4f), dt);
                    if (MathF.Abs(v) < 1f)
                        v = 0f;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(v) < 1f)
                        v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }

                if (axis == 0)
                {
                    position.X = p;
                    velocity.X = v;
                }
                else
                {
                    position.Y = p;
                    velocity.Y = v;
                }
            }

            Velocity = velocity;
            if (MovementType == MovementType.Clamped)
                position += Offset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }

        if (_dragging && Inertia && dt > 0f)
        {
            var fresh = (Content.AnchoredPosition - _previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, fresh, MathF.Min(1f, dt * 10f));
        }

        _previousPosition = Content.AnchoredPosition;
        var normalized = NormalizedPosition;
        if (normalized != _lastReported)
        {
            bool first = float.IsNaN(_lastReported.X);
            _lastReported = normalized;
            if (!first)
                OnValueChanged.Invoke(normalized);
        }
    }

    private void SetContentPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal)
            position.X = current.X;
        if (!Vertical)
            position.Y = current.Y;
        if (position == current)
            return;
        content.AnchoredPosition = position;
        var normalized = NormalizedPosition;
        _lastReported = normalized;
        OnValueChanged.Invoke(normalized);
    }

    /// <summary>The viewport's rectangle in its own space.</summary>
    private Rect ViewBounds() => ViewRect.Rect;

    /// <summary>The content's rectangle in the viewport's space, after moving it by <paramref name="delta"/>.</summary>
    private Rect ContentBounds(Vector2 delta)
    {
        if (Content is null)
            return default;
        Span<Vector2> corners = stackalloc Vector2[4];
        Content.GetScreenCorners(corners);
        if (!Matrix3x2.Invert(ViewRect.LocalToScreen, out var inverse))
            return default;
        for (int i = 0; i < 4; i++)
            corners[i] = Vector2.Transform(corners[i], inverse) + delta;
        return Rect.Bounds(corners);
    }

    /// <summary>How far the content must move to sit inside its limits again, after a move by <paramref name="delta"/>.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content is null)
            return Vector2.Zero;
        var view = ViewBounds();
        var content = ContentBounds(delta);
        return new Vector2(Horizontal ? AxisOffset(view.XMin, view.XMax, content.XMin, content.XMax, vertical: false) : 0f,
            Vertical ? AxisOffset(view.YMin, view.YMax, content.YMin, content.YMax, vertical: true) : 0f);
    }

    private static float AxisOffset(float viewMin, float viewMax, float contentMin, float contentMax, bool vertical)
    {
        float viewSize = viewMax - viewMin, contentSize = contentMax - contentMin;
        // Content smaller than the view rests at the view's left or top edge.
        if (contentSize < viewSize)
            return vertical ? viewMax - contentMax : viewMin - contentMin;
        float minOffset = viewMin - contentMin, maxOffset = viewMax - contentMax;
        if (minOffset < -0.001f)
            return minOffset;
        if (maxOffset > 0.001f)
            return maxOffset;
        return 0f;
    }

    private float GetNormalized(int axis)
    {
        var view = ViewBounds();
        var content = ContentBounds(Vector2.Zero);
        float viewMin = axis == 0 ? view.XMin : view.YMin;
        float viewSize = axis == 0 ? view.Width : view.Height;
        float contentMin = axis == 0 ? content.XMin : content.YMin;
        float contentSize = axis == 0 ? content.Width : content.Height;
        if (contentSize <= viewSize + 1e-4f)
            return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null || !float.IsFinite(value))
            return;
        var view = ViewBounds();
        var content = ContentBounds(Vector2.Zero);
        float viewMin = axis == 0 ? view.XMin : view.YMin;
        float viewSize = axis == 0 ? view.Width : view.Height;
        float contentMin = axis == 0 ? content.XMin : content.YMin;
        float contentSize = axis == 0 ? content.Width : content.Height;
        float targetMin = viewMin - value * (contentSize - viewSize);
        float move = targetMin - contentMin;
        if (MathF.Abs(move) < 1e-4f)
            return;
        var position = Content.AnchoredPosition;
        if (axis == 0)
            position.X += move;
        else
            position.Y += move;
        var current = Content.AnchoredPosition;
        Content.AnchoredPosition = position;
        if (position != current)
        {
            var normalized = NormalizedPosition;
            _lastReported = normalized;
            OnValueChanged.Invoke(normalized);
        }
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring toward <paramref name="target"/> (the classic game-programming smoothing).</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Never overshoot the target.
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }

        return output;
    }
}
