using System.Numerics;

namespace Ostrelan.Platform.UI;

public enum RectAxis
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>
/// The rectangle of a canvas element, laid out inside its parent's rectangle. Anchors are fractions of the
/// parent's rectangle (0,0 bottom-left, 1,1 top-right); the pivot is a fraction of this rectangle; the
/// anchored position moves the pivot from the anchors' reference point; the size delta is what the size adds
/// to the anchors' span. Scale and rotation are the object's <see cref="Transform.LocalScale"/> and
/// <see cref="Transform.LocalRotation"/>, applied about the pivot; the transform's local position is not used.
/// Screen coordinates are pixels from the bottom-left corner, y up, like <see cref="Input"/>.
/// Everything is computed on demand from the tree, so a change is seen at once by every query.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Makes a scene object with a rectangle, as a child of <paramref name="parent"/> when given.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var so = new SceneObject(name);
        var rect = so.AddComponent<RectTransform>();
        if (parent is not null)
            so.Transform.SetParent(parent, worldPositionStays: false);
        return rect;
    }

    /// <summary>The object's rectangle, added when it has none (every canvas element needs one).</summary>
    public static RectTransform Of(SceneObject so) => so.GetComponent<RectTransform>() ?? so.AddComponent<RectTransform>();

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = value;
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>The lower-left corner's distance from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - OffsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner's distance from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - OffsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
        }
    }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    public Quaternion LocalRotation
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    public Vector3 LocalEulerAngles
    {
        get => Transform.LocalEulerAngles;
        set => Transform.LocalEulerAngles = value;
    }

    /// <summary>The parent element's rectangle component, or null at the top of a canvas.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The rectangle in its own space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public float Width => ComputeSize().X;

    public float Height => ComputeSize().Y;

    /// <summary>The pivot's place in the parent's rectangle space (whose origin is the parent's pivot).</summary>
    public Vector2 LocalPosition
    {
        get => AnchorReference() + _anchoredPosition;
        set => _anchoredPosition = value - AnchorReference();
    }

    /// <summary>The pivot's place on the screen, in pixels.</summary>
    public Vector2 Position
    {
        get => Vector2.Transform(Vector2.Zero, LocalToScreen);
        set
        {
            var parentToScreen = ParentToScreen();
            if (!Matrix3x2.Invert(parentToScreen, out var inverse))
                return;
            LocalPosition = Vector2.Transform(value, inverse);
        }
    }

    /// <summary>Maps this rectangle's space (pivot at the origin) to screen pixels.</summary>
    public Matrix3x2 LocalToScreen => Project(LocalToScreen3D());

    /// <summary>How many screen pixels one unit of this rectangle spans (the larger axis).</summary>
    public float ScreenScale
    {
        get
        {
            var m = LocalToScreen;
            return MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        }
    }

    /// <summary>The four corners on the screen: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] GetScreenCorners()
    {
        var corners = new Vector2[4];
        GetScreenCorners(corners);
        return corners;
    }

    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToScreen;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>The axis-aligned screen box around the rectangle.</summary>
    public Rect ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            return UI.Rect.Bounds(c);
        }
    }

    /// <summary>Converts a screen point into this rectangle's space; false when the element is collapsed (zero scale).</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inverse))
        {
            local = default;
            return false;
        }

        local = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>Whether the screen point falls inside the rectangle as it is drawn (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenToLocal(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        int i = (int)axis;
        var parent = ParentSize();
        var d = _sizeDelta;
        if (i == 0)
            d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else
            d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        _sizeDelta = d;
    }

    /// <summary>Stretches the rectangle over the whole parent.</summary>
    public void FillParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
    }

    internal Vector2 ComputeSize()
    {
        var canvas = DrivingCanvas();
        if (canvas is not null)
            return canvas.CanvasSize;
        var parent = ParentSize();
        return parent * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    internal Matrix4x4 LocalToScreen3D()
    {
        var local = LocalMatrix(out bool isScreen);
        if (isScreen)
            return local;
        var parent = ParentRect;
        return parent is null ? local : local * parent.LocalToScreen3D();
    }

    /// <summary>
    /// This rectangle's space to its parent's; for a root canvas (<paramref name="isScreen"/>) straight to the screen.
    /// </summary>
    internal Matrix4x4 LocalMatrix(out bool isScreen)
    {
        var canvas = DrivingCanvas();
        if (canvas is not null)
        {
            // A root canvas covers the screen, its pivot at the centre, scaled to its reference resolution.
            isScreen = true;
            float s = canvas.ScaleFactor;
            var size = canvas.CanvasSize;
            return Matrix4x4.CreateScale(s, s, 1f) * Matrix4x4.CreateTranslation(size.X * _pivot.X * s, size.Y * _pivot.Y * s, 0f);
        }

        isScreen = false;
        var local = Matrix4x4.CreateScale(Transform.LocalScale) * Matrix4x4.CreateFromQuaternion(Transform.LocalRotation);
        var p = LocalPosition;
        local.Translation = new Vector3(p.X, p.Y, 0f);
        return local;
    }

    private Matrix3x2 ParentToScreen()
    {
        var parent = ParentRect;
        return parent is null ? Matrix3x2.Identity : parent.LocalToScreen;
    }

    private Canvas? DrivingCanvas()
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        return canvas is not null && canvas.IsRootCanvas ? canvas : null;
    }

    private Vector2 ParentSize()
    {
        var parent = ParentRect;
        return parent is null ? new Vector2(Screen.Width, Screen.Height) : parent.ComputeSize();
    }

    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        Rect parentRect = parent is null ? new Rect(0, 0, Screen.Width, Screen.Height) : parent.Rect;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parentRect.Min + parentRect.Size * anchor;
    }

    /// <summary>The plane z = 0 seen straight on: a turn about Y narrows the element as a card would.</summary>
    internal static Matrix3x2 Project(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
}
