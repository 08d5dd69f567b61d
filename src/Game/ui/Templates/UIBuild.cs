/*
 * Makes the basic elements that the templates compose: bare rectangles, images, texts, and views
 * built on top of them. Box and View place an element by its centre and size, while Fill and
 * FillView stretch it over its parent. Label, PanelView, Button and CloseButton combine these into
 * finished pieces. The class keeps no state besides shared colours and the centre point, and click
 * listeners are left to the caller.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Views;

namespace VeskCo.Osk.UI;

/// <summary>Small makers of the elements the shell's templates are built from, in reference pixels.</summary>
public static class UIBuild
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static readonly Color Panel = Color.FromBytes(24, 31, 44, 248);
    public static readonly Color PanelEdge = Color.FromBytes(58, 74, 100);
    public static readonly Color TextColor = Color.FromBytes(236, 240, 246);
    public static readonly Color MutedText = Color.FromBytes(182, 192, 208);

    /// <summary>An element centred at <paramref name="position"/> from its parent's centre, of <paramref name="size"/>.</summary>
    public static RectTransform Box(Component parent, string name, Vector2 position, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent.Transform);
        // With both anchors on one point, SizeDelta is the element's real size; with anchors apart
        // it would be added to the parent's span.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Centre;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// Makes a bare element that covers its parent; a caller can inset it afterwards through its
    /// offsets, as PanelView does.
    /// </summary>
    public static RectTransform Fill(Component parent, string name)
    {
        var rect = RectTransform.Create(name, parent.Transform);
        rect.FillParent();
        return rect;
    }

    /// <summary>
    /// Adds a new component on each call. Pass raycast false for decoration, or the image takes
    /// pointer input meant for what lies behind it.
    /// </summary>
    public static Image Image(RectTransform rect, Color color, Sprite? sprite = null, bool raycast = true)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Text Text(RectTransform rect, string content, float size, Color color, FontStyle style = FontStyle.Normal,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.FontStyle = style;
        text.Alignment = alignment;
        // Text never takes pointer input, so a caption over a button leaves the click to the
        // button.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A centred position-and-size view of type T.</summary>
    public static T View<T>(Component parent, string id, Vector2 position, Vector2 size) where T : View, new() =>
        ViewFactory.Create<T>(parent, id, v =>
        {
            v.RectTransform.AnchorMin = v.RectTransform.AnchorMax = v.RectTransform.Pivot = Centre;
            v.RectTransform.AnchoredPosition = position;
            v.RectTransform.SizeDelta = size;
        });

    public static T FillView<T>(Component parent, string id) where T : View, new() =>
        ViewFactory.Create<T>(parent, id, v => v.RectTransform.FillParent());

    /// <summary>
    /// Creates the label without text; the caller sets its Text field.
    /// </summary>
    public static Label Label(Component parent, string id, Vector2 position, Vector2 size, float fontSize, Color color,
        FontStyle style = FontStyle.Normal, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = View<Label>(parent, id, position, size);
        var text = label.TextComponent;
        text.FontSize = fontSize;
        text.FontStyle = style;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        // The colour goes through the view's field rather than the text component, so the field
        // holds the colour too.
        label.FontColor.Value = color;
        return label;
    }

    /// <summary>A panel with a thin lighter edge and a coloured strip along its top.</summary>
    public static View PanelView(Component parent, string id, Vector2 size, Color accent)
    {
        var panel = View<Region>(parent, id, Vector2.Zero, size);
        // The edge fills the whole panel and must come before the body, which covers all but a
        // thin frame of it.
        Image(Fill(panel, "Edge"), PanelEdge);
        var body = Fill(panel, "Body");
        // Pulls each side in by 3: a 600 by 400 panel gets a 594 by 394 body.
        body.OffsetMin = new Vector2(3f, 3f);
        body.OffsetMax = new Vector2(-3f, -3f);
        Image(body, Panel);
        var strip = RectTransform.Create("Accent", panel.Transform);
        // The anchors span the parent's top edge, so a width delta of 0 means full width. The
        // pivot at the top makes the 10-unit strip hang down into the panel.
        strip.AnchorMin = new Vector2(0f, 1f);
        strip.AnchorMax = new Vector2(1f, 1f);
        strip.Pivot = new Vector2(0.5f, 1f);
        strip.SizeDelta = new Vector2(0f, 10f);
        Image(strip, accent);
        return panel;
    }

    /// <summary>A slanted button with a bold label.</summary>
    public static TrapezoidBackground Button(Component parent, string id, Vector2 position, Vector2 size, out Label label, float fontSize = 40f)
    {
        var button = View<TrapezoidBackground>(parent, id, position, size);
        // The label is as large as the button but ignores the pointer, so it does not block
        // clicks.
        label = Label(button, "Label", Vector2.Zero, size, fontSize, Color.White, FontStyle.Bold);
        return button;
    }

    /// <summary>A round close button with a cross.</summary>
    public static View CloseButton(Component parent, string id, Vector2 position)
    {
        var close = View<Region>(parent, id, position, new Vector2(84f, 84f));
        // The disc keeps its default raycast, which gives the Button added below a surface to be
        // hit on.
        Image(close.RectTransform, Color.FromBytes(52, 62, 80), UIArt.Disc);
        close.SceneObject.AddComponent<Button>();
        Text(Fill(close, "Cross"), "\u00D7", 60f, TextColor, FontStyle.Bold);
        return close;
    }
}
