using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.Modern.Views;

/// <summary>
/// An image that always covers its layout root: on its first frame it scales its sprite, keeping the aspect
/// ratio, until both sides reach the root's; what lies beyond the root is left to the layout (a mask).
/// </summary>
public class EnvelopedImage : View
{
    [ChangeHandler(nameof(SizeChanged))]
    public readonly ViewField<float> Width = new(0f);

    [ChangeHandler(nameof(SizeChanged))]
    public readonly ViewField<float> Height = new(0f);

    private bool _fitted;

    public Image Image => SceneObject.GetComponent<Image>() ?? SceneObject.AddComponent<Image>();

    /// <summary>The area to cover; the outermost view above this one unless set.</summary>
    public RectTransform? Root { get; set; }

    /// <summary>The whole-pixel size that covers a root of <paramref name="root"/> with a sprite of <paramref name="sprite"/> (truncated).</summary>
    public static (int Width, int Height) CoverSize(Vector2 root, Vector2 sprite)
    {
        if (sprite.X <= 0f || sprite.Y <= 0f)
            return (0, 0);
        float scale = MathF.Max(root.X / sprite.X, root.Y / sprite.Y);
        return ((int)(sprite.X * scale), (int)(sprite.Y * scale));
    }

    public void SetAspectRatio()
    {
        var sprite = Image.Sprite;
        var root = Root ?? OutermostView()?.RectTransform;
        if (sprite is null || root is null)
            return;
        var (w, h) = CoverSize(root.Rect.Size, sprite.Rect.Size);
        Width.Value = w;
        Height.Value = h;
        SizeChanged();
    }

    public void SizeChanged() => RectTransform.SizeDelta = new Vector2(Width.Value, Height.Value);

    protected override void Update()
    {
        if (_fitted)
            return;
        _fitted = true;
        SetAspectRatio();
    }

    private View? OutermostView()
    {
        View? top = null;
        for (var view = LayoutParent; view is not null; view = view.LayoutParent)
            top = view;
        return top;
    }
}
