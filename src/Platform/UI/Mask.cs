namespace Ostrelan.Platform.UI;

/// <summary>Clips the element's descendants to its rectangle (as drawn on the screen) for drawing and pointer rays.</summary>
public interface IClipper
{
    bool IsActiveAndEnabled { get; }

    /// <summary>The screen rectangle that descendants are clipped to.</summary>
    Rect GetClipRect();
}

/// <summary>
/// Clips the children to this element's rectangle. The element's own graphic draws unless
/// <see cref="ShowMaskGraphic"/> is cleared; it still takes pointer rays either way. A rotated mask clips to its
/// screen bounding box.
/// </summary>
public sealed class Mask : Behaviour, IClipper
{
    public bool ShowMaskGraphic { get; set; } = true;

    public Rect GetClipRect() => RectTransform.Of(SceneObject).ScreenBounds;
}

/// <summary>Clips the children to this element's rectangle shrunk by <see cref="Padding"/> (left, bottom, right, top in canvas units).</summary>
public sealed class RectMask2D : Behaviour, IClipper
{
    public System.Numerics.Vector4 Padding { get; set; }

    public Rect GetClipRect()
    {
        var rect = RectTransform.Of(SceneObject);
        var r = rect.Rect;
        var inner = Rect.MinMax(r.XMin + Padding.X, r.YMin + Padding.Y, r.XMax - Padding.Z, r.YMax - Padding.W);
        var m = rect.LocalToScreen;
        Span<System.Numerics.Vector2> c =
        [
            System.Numerics.Vector2.Transform(inner.Min, m),
            System.Numerics.Vector2.Transform(new System.Numerics.Vector2(inner.XMin, inner.YMax), m),
            System.Numerics.Vector2.Transform(inner.Max, m),
            System.Numerics.Vector2.Transform(new System.Numerics.Vector2(inner.XMax, inner.YMin), m),
        ];
        return Rect.Bounds(c);
    }
}
