/*
 * Builds the two widgets at the centre of a match canvas in code and returns both to the caller.
 * Create makes the dispersion circle and its four cross bars first, then the reload indicator with
 * its radial fill and time text, and last hands the circle to the reload widget. Both draw with
 * one ring sprite, which is made on first use and kept in the state object fetched from
 * GameSession.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Core;

/// <summary>The centre of the match canvas: the dispersion circle with its cross, and the reload indicator.</summary>
public static class AimWidgets
{
    private sealed class State : GameSession.IOutlivesRestart
    {
        public Sprite? Ring;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>A thin white ring with soft edges, for the circle and the reload fill.</summary>
    public static Sprite Ring => S.Ring ??= RoundSprites.Ring(128, thickness: 3f);

    public static (DispersionCircle Circle, Crosshair Reload) Create(RectTransform canvas)
    {
        var circleRect = Centred("Dispersion Circle", canvas.Transform, new Vector2(100f, 100f));
        var circle = circleRect.SceneObject.AddComponent<DispersionCircle>();
        var ringImage = circleRect.SceneObject.AddComponent<Image>();
        ringImage.Sprite = Ring;
        circle.DispersionCircleImage = ringImage;
        var cross = new List<Image>();
        // Each pair is an anchor and a size. The anchor also serves as the pivot, so a bar starts
        // at the middle of one edge and reaches inwards: (0.5, 1) with 2 by 10 covers the top 10
        // units of the 100-unit circle, and it stays on that edge when the circle's rectangle
        // changes size.
        foreach (var (anchor, size) in new[]
                 {
                     (new Vector2(0.5f, 1f), new Vector2(2f, 10f)), (new Vector2(0.5f, 0f), new Vector2(2f, 10f)),
                     (new Vector2(0f, 0.5f), new Vector2(10f, 2f)), (new Vector2(1f, 0.5f), new Vector2(10f, 2f)),
                 })
        {
            var part = RectTransform.Create("Cross", circleRect.Transform);
            part.AnchorMin = part.AnchorMax = part.Pivot = anchor;
            part.SizeDelta = size;
            cross.Add(part.SceneObject.AddComponent<Image>());
        }
        circle.DispersionCross = [.. cross];
        // The widgets only show: touches go through them to the controls.
        ringImage.RaycastTarget = false;
        foreach (Image part in cross)
            part.RaycastTarget = false;
        // Hidden until the watched soldier's weapon says which parts show.
        circle.ShowCircle(false);
        circle.ShowCross(false);

        var reloadRect = Centred("Reload Indicator", canvas.Transform, new Vector2(64f, 64f));
        var reload = reloadRect.SceneObject.AddComponent<Crosshair>();
        var fill = reloadRect.SceneObject.AddComponent<Image>();
        fill.Sprite = Ring;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        // Starts empty, so no part of the ring is drawn until a fill amount is set.
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        fill.Color = new Color(1f, 1f, 1f, 0.8f);
        reload.ReloadIndicator = fill;
        var textRect = Centred("Reload Time", reloadRect.Transform, new Vector2(64f, 64f));
        var text = textRect.SceneObject.AddComponent<Text>();
        text.FontSize = 24f;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(0.96f, 0.94f, 0.88f);
        text.RaycastTarget = false;
        reload.ReloadTime = text;
        reload.DispersionCircle = circle;
        return (circle, reload);
    }

    /// <summary>
    /// With both anchors on the same point, SizeDelta is the real size, and the shared middle pivot
    /// keeps the rectangle centred however large its parent is.
    /// </summary>
    private static RectTransform Centred(string name, Transform parent, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        return rect;
    }
}
