using System.Numerics;

namespace Ostrelan.Platform.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only <see cref="Image.FillAmount"/> of the rectangle is drawn, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where a fill starts: left or right for horizontal fills, bottom or top for vertical ones, and the side of the circle for radial ones.</summary>
public enum FillOrigin
{
    Bottom = 0,
    Right = 1,
    Top = 2,
    Left = 3,
}

/// <summary>
/// A sprite (or a flat colour without one) drawn in the element's rectangle, whole, nine-sliced or filled.
/// Every change of how it looks counts in <see cref="Graphic.Revision"/>.
/// </summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;
    private bool _preserveAspect;

    private Sprite? _sprite;
    private ImageType _type = ImageType.Simple;
    private FillMethod _fillMethod = FillMethod.Horizontal;
    private FillOrigin _fillOrigin = FillOrigin.Left;
    private bool _fillClockwise = true;

    /// <summary>
    /// Draws, in a window, what lies behind the image blurred and tinted by its colour (a popup's backdrop), in
    /// place of its sprite. Without a window nothing is drawn behind, so the image shows its colour only.
    /// </summary>
    public bool BackdropBlur { get; set; }

    public Sprite? Sprite
    {
        get => _sprite;
        set => Change(ref _sprite, value);
    }

    public ImageType Type
    {
        get => _type;
        set => Change(ref _type, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => Change(ref _fillMethod, value);
    }

    /// <summary>
    /// The start of the fill. Horizontal fills read <see cref="FillOrigin.Left"/> or <see cref="FillOrigin.Right"/>,
    /// vertical ones <see cref="FillOrigin.Bottom"/> or <see cref="FillOrigin.Top"/>; other values take the first.
    /// </summary>
    public FillOrigin FillOrigin
    {
        get => _fillOrigin;
        set => Change(ref _fillOrigin, value);
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => Change(ref _fillClockwise, value);
    }

    /// <summary>The drawn share for fills, clamped to 0..1; NaN reads as 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => Change(ref _fillAmount, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Draws the sprite at its own aspect, centred in the rectangle, instead of stretching it.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Change(ref _preserveAspect, value);
    }

    public override float PreferredWidth => Sprite?.Rect.Width ?? 0f;

    public override float PreferredHeight => Sprite?.Rect.Height ?? 0f;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
            return;
        RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, Sprite.Rect.Width);
        RectTransform.SetSizeWithCurrentAnchors(RectAxis.Vertical, Sprite.Rect.Height);
    }

    /// <summary>The part of the rectangle the sprite covers (all of it unless the aspect is preserved).</summary>
    public Rect DrawRect()
    {
        var r = RectTransform.Rect;
        if (!PreserveAspect || Sprite is null || Sprite.Rect.Width <= 0f || Sprite.Rect.Height <= 0f || r.Width <= 0f || r.Height <= 0f)
            return r;
        float spriteAspect = Sprite.Rect.Width / Sprite.Rect.Height;
        float rectAspect = r.Width / r.Height;
        if (spriteAspect > rectAspect)
        {
            float h = r.Width / spriteAspect;
            return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
        }

        float w = r.Height * spriteAspect;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        MarkChanged();
    }

    /// <summary>Builds the triangles to draw.</summary>
    public void BuildMesh(UIMesh mesh)
    {
        mesh.Clear();
        var rect = DrawRect();
        var uv = SpriteUv();
        switch (Type)
        {
            case ImageType.Sliced when Sprite is { HasBorder: true }:
                BuildSliced(mesh, rect, uv);
                break;
            case ImageType.Filled:
                BuildFilled(mesh, rect, uv);
                break;
            default:
                mesh.AddQuad(rect, uv);
                break;
        }
    }

    private Rect SpriteUv()
    {
        if (Sprite is null)
            return new Rect(0, 0, 1, 1);
        var t = Sprite.Texture;
        var r = Sprite.Rect;
        return new Rect(r.X / t.Width, r.Y / t.Height, r.Width / t.Width, r.Height / t.Height);
    }

    private void BuildSliced(UIMesh mesh, Rect rect, Rect uv)
    {
        var s = Sprite!;
        var b = s.Border;
        // Borders shrink together when the rectangle is smaller than both borders on an axis.
        float fx = b.X + b.Z > rect.Width && b.X + b.Z > 0f ? rect.Width / (b.X + b.Z) : 1f;
        float fy = b.Y + b.W > rect.Height && b.Y + b.W > 0f ? rect.Height / (b.Y + b.W) : 1f;
        ReadOnlySpan<float> xs = [rect.XMin, rect.XMin + b.X * fx, rect.XMax - b.Z * fx, rect.XMax];
        ReadOnlySpan<float> ys = [rect.YMin, rect.YMin + b.Y * fy, rect.YMax - b.W * fy, rect.YMax];
        float tw = s.Texture.Width, th = s.Texture.Height;
        ReadOnlySpan<float> us = [uv.XMin, uv.XMin + b.X / tw, uv.XMax - b.Z / tw, uv.XMax];
        ReadOnlySpan<float> vs = [uv.YMin, uv.YMin + b.Y / th, uv.YMax - b.W / th, uv.YMax];
        for (int iy = 0; iy < 3; iy++)
        {
            for (int ix = 0; ix < 3; ix++)
            {
                mesh.AddQuad(Rect.MinMax(xs[ix], ys[iy], xs[ix + 1], ys[iy + 1]), Rect.MinMax(us[ix], vs[iy], us[ix + 1], vs[iy + 1]));
            }
        }
    }

    private void BuildFilled(UIMesh mesh, Rect rect, Rect uv)
    {
        float f = _fillAmount;
        if (f <= 0f)
            return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                if (FillOrigin == FillOrigin.Right)
                    mesh.AddQuad(Rect.MinMax(rect.XMax - rect.Width * f, rect.YMin, rect.XMax, rect.YMax), Rect.MinMax(uv.XMax - uv.Width * f, uv.YMin, uv.XMax, uv.YMax));
                else
                    mesh.AddQuad(new Rect(rect.X, rect.Y, rect.Width * f, rect.Height), new Rect(uv.X, uv.Y, uv.Width * f, uv.Height));
                break;
            case FillMethod.Vertical:
                if (FillOrigin == FillOrigin.Top)
                    mesh.AddQuad(Rect.MinMax(rect.XMin, rect.YMax - rect.Height * f, rect.XMax, rect.YMax), Rect.MinMax(uv.XMin, uv.YMax - uv.Height * f, uv.XMax, uv.YMax));
                else
                    mesh.AddQuad(new Rect(rect.X, rect.Y, rect.Width, rect.Height * f), new Rect(uv.X, uv.Y, uv.Width, uv.Height * f));
                break;
            default:
                BuildRadial(mesh, rect, uv, f);
                break;
        }
    }

    /// <summary>A fan from the centre over the swept part of the rectangle's outline.</summary>
    private void BuildRadial(UIMesh mesh, Rect rect, Rect uv, float f)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
            return;
        float start = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI * 0.5f,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI * 0.5f,
        };
        float sweep = f * MathF.Tau * (FillClockwise ? -1f : 1f);
        var c = rect.Center;
        Vector2 UvOf(Vector2 p) => new(uv.X + (p.X - rect.X) / rect.Width * uv.Width, uv.Y + (p.Y - rect.Y) / rect.Height * uv.Height);

        int centre = mesh.AddVertex(c, UvOf(c));
        // Enough steps that each spans less than a quarter turn, so every corner is passed through a sample
        // near it; corners are then added exactly where the outline turns.
        const int steps = 64;
        int previous = -1;
        Vector2 previousPoint = default;
        for (int i = 0; i <= steps; i++)
        {
            float angle = start + sweep * i / steps;
            var p = OnOutline(rect, c, angle);
            if (previous >= 0)
            {
                // Insert the corner between two samples that lie on different sides.
                if (MathF.Abs(previousPoint.X - p.X) > 1e-4f && MathF.Abs(previousPoint.Y - p.Y) > 1e-4f)
                {
                    var corner = CornerBetween(rect, previousPoint, p);
                    int k = mesh.AddVertex(corner, UvOf(corner));
                    mesh.AddTriangle(centre, previous, k);
                    previous = k;
                    previousPoint = corner;
                }
            }

            int v = mesh.AddVertex(p, UvOf(p));
            if (previous >= 0)
                mesh.AddTriangle(centre, previous, v);
            previous = v;
            previousPoint = p;
        }
    }

    private static Vector2 OnOutline(Rect rect, Vector2 c, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float hx = rect.Width * 0.5f, hy = rect.Height * 0.5f;
        float tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        return c + d * MathF.Min(tx, ty);
    }

    private static Vector2 CornerBetween(Rect rect, Vector2 a, Vector2 b)
    {
        // The shared corner: the x of whichever point lies on a vertical side and the y of the other.
        bool aOnVertical = MathF.Abs(a.X - rect.XMin) < 1e-3f || MathF.Abs(a.X - rect.XMax) < 1e-3f;
        return aOnVertical ? new Vector2(a.X, b.Y) : new Vector2(b.X, a.Y);
    }
}
