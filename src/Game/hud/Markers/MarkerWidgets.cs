/*
 * Assembles HUD marker objects from rects, images and texts and hands their parts to the
 * components that drive them. CreateMarkers makes a full-size layer and gives it two factory
 * delegates, so enemy and zone markers are built on demand under whatever parent the layer passes.
 * Both marker kinds share the Marker root, ArrowPivot and Label, and start inactive.
 * CreateSpottedLight is separate and builds its single indicator at once.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>Builds the edge and zone markers' layer and the spotted light, with their looks drawn in code.</summary>
public static class MarkerWidgets
{
    /// <summary>
    /// Side of the square marker; the arrow's distance from the centre scales with it, but the role
    /// icons and label have fixed sizes.
    /// </summary>
    public const float MarkerSize = 40f;

    public static readonly Color EnemyColor = new(1f, 0.3f, 0.25f);

    public static OffscreenSpottedIndicator CreateMarkers(RectTransform canvas, HudSprites sprites)
    {
        var layer = RectTransform.Create("Offscreen Spotted Indicator", canvas.Transform);
        layer.FillParent();
        var markers = layer.SceneObject.AddComponent<OffscreenSpottedIndicator>();
        // The delegates capture the sprites, so the layer needs only a parent to make another
        // marker.
        markers.SpottedIndicator = parent => CreateEnemyMarker(parent, sprites);
        markers.CaptureZoneIndicator = parent => CreateZoneMarker(parent, sprites);
        return markers;
    }

    public static SpottedIndicator CreateSpottedLight(RectTransform canvas, HudSprites sprites)
    {
        var root = RectTransform.Create("Spotted Indicator", canvas.Transform);
        // Hangs from the top centre of the canvas, 76 units down.
        root.AnchorMin = root.AnchorMax = root.Pivot = new Vector2(0.5f, 1f);
        root.AnchoredPosition = new Vector2(0f, -76f);
        root.SizeDelta = new Vector2(180f, 30f);
        var light = root.SceneObject.AddComponent<SpottedIndicator>();
        var eye = RectTransform.Create("Image", root.Transform);
        eye.AnchorMin = eye.AnchorMax = eye.Pivot = new Vector2(0f, 0.5f);
        eye.SizeDelta = new Vector2(30f, 30f);
        light.Image = eye.SceneObject.AddComponent<Image>();
        light.Image.Sprite = sprites.Eye;
        light.Image.Color = new Color(1f, 0.75f, 0.2f);
        light.Image.RaycastTarget = false;
        var text = RectTransform.Create("Spotted Text", root.Transform);
        text.AnchorMin = new Vector2(0f, 0f);
        text.AnchorMax = new Vector2(1f, 1f);
        // Starts the text 36 units in, past the 30 unit eye with a gap of 6; of the 180 unit
        // width, 144 remain for the word.
        text.OffsetMin = new Vector2(36f, 0f);
        text.OffsetMax = Vector2.Zero;
        var label = text.SceneObject.AddComponent<Text>();
        label.Content = "SPOTTED";
        label.FontSize = 20f;
        label.FontStyle = FontStyle.Bold;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Color = light.Image.Color;
        label.RaycastTarget = false;
        light.SpottedText = text.SceneObject;
        // Called last, once Image and SpottedText are assigned, so the light begins in its
        // unspotted state.
        light.ShowSpotted(false);
        return light;
    }

    public static UISpotterIndicatorElement CreateEnemyMarker(Transform parent, HudSprites sprites)
    {
        var root = Marker("Spotted Indicator", parent);
        // The group covers the whole marker: its alpha fades disc, icons, arrow and label together
        // through GrpTransparency, and none of them block the pointer.
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var back = root.SceneObject.AddComponent<Image>();
        back.Sprite = sprites.Disc;
        back.Color = new Color(0.05f, 0.07f, 0.1f, 0.6f);
        back.RaycastTarget = false;
        var element = root.SceneObject.AddComponent<UISpotterIndicatorElement>();
        element.GrpTransparency = group;
        // The three role icons are stacked on the same centre and all built enabled, so the
        // element has to leave just one visible.
        element.ImgRifle = RoleImage(root, sprites.Role(Role.Rifle));
        element.ImgRezava = RoleImage(root, sprites.Role(Role.Rezava));
        element.ImgScout = RoleImage(root, sprites.Role(Role.Scout));
        // The arrow's image is discarded because its colour is settled here; a zone marker keeps
        // its own as ArrowImage.
        element.Arrow = ArrowPivot(root, sprites, EnemyColor, out _);
        element.TxtDistance = Label(root, EnemyColor);
        // Hidden until the routine shows it for a spotted or firing enemy off screen.
        root.SceneObject.SetActive(false);
        return element;
    }

    public static UICaptureZoneIndicatorElement CreateZoneMarker(Transform parent, HudSprites sprites)
    {
        var root = Marker("Capture Zone Indicator", parent);
        root.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var element = root.SceneObject.AddComponent<UICaptureZoneIndicatorElement>();
        // The three images fill the same square, so just one may be enabled at a time. Attacking
        // is the starting one, and the arrow and distance take its colour to match.
        element.AttackingImage = ZoneImage(root, "Attacking", sprites, MinimapCaptureZone.AttackColor, true);
        element.DefendingImage = ZoneImage(root, "Defending", sprites, MinimapCaptureZone.DefendColor, false);
        element.NeutralImage = ZoneImage(root, "Neutral", sprites, MinimapCaptureZone.NeutralColor, false);
        element.Arrow = ArrowPivot(root, sprites, MinimapCaptureZone.AttackColor, out Image arrow);
        element.ArrowImage = arrow;
        element.Distance = Label(root, MinimapCaptureZone.AttackColor);
        root.SceneObject.SetActive(false);
        return element;
    }

    private static RectTransform Marker(string name, Transform parent)
    {
        var root = RectTransform.Create(name, parent);
        // Anchored to the parent's lower left corner with a centred pivot, so AnchoredPosition is
        // the marker's centre measured from that corner: (100, 50) lies 100 right and 50 up.
        root.AnchorMin = root.AnchorMax = Vector2.Zero;
        root.Pivot = new Vector2(0.5f, 0.5f);
        root.SizeDelta = new Vector2(MarkerSize, MarkerSize);
        return root;
    }

    private static Image RoleImage(RectTransform root, Sprite sprite)
    {
        var rect = RectTransform.Create("Role", root.Transform);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        // An icon of 26 within the 40 unit marker leaves a rim of 7 on each side.
        rect.SizeDelta = new Vector2(26f, 26f);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = EnemyColor;
        image.RaycastTarget = false;
        return image;
    }

    private static Image ZoneImage(RectTransform root, string name, HudSprites sprites, Color color, bool enabled)
    {
        var rect = RectTransform.Create(name, root.Transform);
        rect.FillParent();
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprites.Zone;
        image.Color = color;
        image.RaycastTarget = false;
        // Only the image is switched, not its object, so the zone states can change by toggling
        // Enabled.
        image.Enabled = enabled;
        return image;
    }

    // The arrow stands off the marker's top; turning the pivot points it at the side the marker sits on.
    private static RectTransform ArrowPivot(RectTransform root, HudSprites sprites, Color color, out Image image)
    {
        // The pivot shares the marker's centre, so rotating it carries the arrow around the
        // marker. Callers get this pivot, not the arrow itself, since turning the arrow's own rect
        // would spin it in place.
        var pivot = RectTransform.Create("Arrow", root.Transform);
        pivot.AnchorMin = pivot.AnchorMax = pivot.Pivot = new Vector2(0.5f, 0.5f);
        pivot.SizeDelta = new Vector2(MarkerSize, MarkerSize);
        var arrow = RectTransform.Create("Arrow Image", pivot.Transform);
        arrow.AnchorMin = arrow.AnchorMax = arrow.Pivot = new Vector2(0.5f, 0.5f);
        // With a marker of 40 this is 28.8 above the centre. The 20 unit arrow then spans 18.8 to
        // 38.8, its base just overlapping the marker's edge at 20. A turn of 90 degrees, which
        // MarkerSide.Layout gives for the left side, brings it to the left.
        arrow.AnchoredPosition = new Vector2(0f, MarkerSize * 0.72f);
        arrow.SizeDelta = new Vector2(20f, 20f);
        image = arrow.SceneObject.AddComponent<Image>();
        image.Sprite = sprites.EdgeArrow;
        image.Color = color;
        image.RaycastTarget = false;
        return pivot;
    }

    /// <summary>
    /// Builds the distance text centred on the marker and without content; MarkerSide.Layout holds
    /// the offsets and alignments that move it clear of the icon.
    /// </summary>
    private static Text Label(RectTransform root, Color color)
    {
        var rect = RectTransform.Create("Distance", root.Transform);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(70f, 22f);
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = 16f;
        text.FontStyle = FontStyle.Bold;
        text.Color = color;
        // A distance wider than the 70 unit box runs past it instead of wrapping to a second line.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.RaycastTarget = false;
        return text;
    }
}
