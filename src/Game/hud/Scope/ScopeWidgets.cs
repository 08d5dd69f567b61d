/*
 * Builds the vignette and the scope under a given canvas and draws the vignette's texture in code.
 * Create sets up rects, images and widget fields; after that the late updates of Vignette and
 * Scope resize the pictures and decide when they show. The vignette sprite is drawn on first use
 * and then reused from the session's State.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Core;

/// <summary>The first-person overlays of the match canvas: the vignette and, over it, a sniper's scope picture.</summary>
public static class ScopeWidgets
{
    private const int VignetteSize = 256;

    private sealed class State : GameSession.IOutlivesRestart
    {
        public Sprite? Vignette;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>Clear in the middle, darkening toward the edge of the circle and beyond it.</summary>
    public static Sprite VignetteSprite => S.Vignette ??= MakeVignette();

    public static (Vignette Vignette, Scope Scope) Create(RectTransform canvas)
    {
        var vignetteRect = RectTransform.Create("Vignette", canvas.Transform);
        vignetteRect.AnchorMin = vignetteRect.AnchorMax = vignetteRect.Pivot = new Vector2(0.5f, 0.5f);
        // A square a screen high; the widget scales it past the screen's width by the aspect ratio.
        vignetteRect.AnchorMin = new Vector2(0.5f, 0f);
        vignetteRect.AnchorMax = new Vector2(0.5f, 1f);
        // The vertical anchors are apart, so a height of 0 here means the parent's full height,
        // while the width is absolute. A canvas without a height gets 720 until
        // Vignette.UpdateLate sets the width again.
        vignetteRect.SizeDelta = new Vector2(canvas.Height > 0f ? canvas.Height : 720f, 0f);
        var vignette = vignetteRect.SceneObject.AddComponent<Vignette>();
        vignette.Image = vignetteRect.SceneObject.AddComponent<Image>();
        vignette.Image.Sprite = VignetteSprite;
        vignette.Image.RaycastTarget = false;
        vignette.Show(false);

        var scopeRoot = RectTransform.Create("Scope", canvas.Transform);
        scopeRoot.FillParent();
        var scope = scopeRoot.SceneObject.AddComponent<Scope>();
        var picture = RectTransform.Create("Scope Picture", scopeRoot.Transform);
        picture.AnchorMin = new Vector2(0.5f, 0f);
        picture.AnchorMax = new Vector2(0.5f, 1f);
        picture.Pivot = new Vector2(0.5f, 0.5f);
        // A starting width only: Scope.FitToScreen replaces it with the parent's height before the
        // scope is shown.
        picture.SizeDelta = new Vector2(720f, 0f);
        scope.Image = picture.SceneObject.AddComponent<Image>();
        scope.Image.RaycastTarget = false;
        var covers = new List<Image>();
        // Left half first, then right half. Scope.FitToScreen takes index 0 as the left cover, so
        // this order must stay.
        foreach (var (min, max) in new[] { (Vector2.Zero, new Vector2(0.5f, 1f)), (new Vector2(0.5f, 0f), Vector2.One) })
        {
            var cover = RectTransform.Create("Scope Cover", scopeRoot.Transform);
            cover.AnchorMin = min;
            cover.AnchorMax = max;
            cover.OffsetMin = cover.OffsetMax = Vector2.Zero;
            var image = cover.SceneObject.AddComponent<Image>();
            image.RaycastTarget = false;
            covers.Add(image);
        }
        scope.Covers = [.. covers];
        scope.Show(false);
        return (vignette, scope);
    }

    private static Sprite MakeVignette()
    {
        var texture = new Texture2D(VignetteSize, VignetteSize) { Name = "vignette", WrapMode = TextureWrapMode.Clamp };
        float half = VignetteSize / 2f;
        for (int y = 0; y < VignetteSize; y++)
        {
            for (int x = 0; x < VignetteSize; x++)
            {
                // Measured from the pixel's centre and scaled so that the circle's edge is 1: x =
                // 0 gives -127.5 / 128, about -0.996. Corners reach about 1.41.
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // Clear to half the radius, then a smooth rise to full at the circle.
                float t = Math.Clamp((r - 0.45f) / 0.55f, 0f, 1f);
                // White, so that the image's colour alone sets the tint; only alpha varies. At r =
                // 0.725, t is 0.5 and alpha 0.5; at r = 0.5875, t is 0.25 and alpha about 0.16.
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, t * t * (3f - 2f * t)));
            }
        }
        texture.Apply();
        return Sprite.Create(texture, name: "vignette");
    }
}
