/*
 * Builds the training's screen layer in code and hands back its three working components. Create
 * makes the canvas, then the look check, the edge arrows and the progress row, and fills in each
 * component's fields before returning. Icons, arrows and the section template are created
 * inactive; the components show them or copy them later. The caller must still call
 * LookCheck.Init, add progress sections and give the indicator a target, and TutorialLevelDriver
 * waits one frame first so that the components have woken.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.Loading;

namespace VeskCo.Osk.Tutorial;

/// <summary>
/// The basic training's screen layer: the look check's eye and impact icons, the two edge arrows of the
/// offscreen indicator and the progress row with its section template. The pictures come from the "assets"
/// bundle; without them plain shapes stand in.
/// </summary>
public sealed class TutorialOverlay : Behaviour
{
    public const string ObjectName = "Tutorial Overlay";
    /// <summary>
    /// These names are the keys given to the sprite lookup, so with the default lookup they must
    /// match the bundle's asset names.
    /// </summary>
    public const string EyeSprite = "tutorial_eye";
    public const string ImpactSprite = "tutorial_impact";
    public const string ArrowSprite = "tutorial_edge_arrow";

    /// <summary>
    /// May refer to a destroyed object: the indicator removes itself in Start when no tutorial is
    /// running or another one is active.
    /// </summary>
    public TutorialOffscreenIndicator? OffscreenIndicator;

    public TutorialLookCheck? LookCheck;

    public TutorialProgressBar? ProgressBar;

    /// <summary>The overlay on a canvas of its own above the match's; its components remove themselves outside the tutorial.</summary>
    public static TutorialOverlay Create(Func<string, Sprite?>? sprites = null)
    {
        sprites ??= BundleSprite;
        var canvas = RectTransform.Create(ObjectName);
        canvas.SceneObject.AddComponent<Canvas>().SortingOrder = 20;
        // Sizes and offsets below are in units of this 1280 by 720 layout, not device pixels.
        canvas.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280f, 720f);
        var overlay = canvas.SceneObject.AddComponent<TutorialOverlay>();

        var look = canvas.SceneObject.AddComponent<TutorialLookCheck>();
        look.Eye = Icon("Eye", canvas.Transform, sprites(EyeSprite), new Color(1f, 1f, 1f, 0.9f), 64f);
        look.Impact = Icon("Impact", canvas.Transform, sprites(ImpactSprite), new Color(1f, 0.85f, 0.2f, 0.95f), 96f);
        overlay.LookCheck = look;

        // The indicator gets a child object of its own because its Start may destroy the object it
        // sits on; on the canvas it would take the look check and progress row with it.
        var indicatorObject = RectTransform.Create("Offscreen Indicator", canvas.Transform);
        indicatorObject.FillParent();
        var indicator = indicatorObject.SceneObject.AddComponent<TutorialOffscreenIndicator>();
        indicator.leftArrow = EdgeArrow("Left Arrow", indicatorObject.Transform, sprites(ArrowSprite), left: true);
        indicator.rightArrow = EdgeArrow("Right Arrow", indicatorObject.Transform, sprites(ArrowSprite), left: false);
        overlay.OffscreenIndicator = indicator;

        var row = RectTransform.Create("Progress Row", canvas.Transform);
        // Anchor and pivot share the top centre, so the offset of -12 leaves a gap of 12 units
        // above the row.
        row.AnchorMin = row.AnchorMax = row.Pivot = new Vector2(0.5f, 1f);
        row.AnchoredPosition = new Vector2(0f, -12f);
        row.SizeDelta = new Vector2(520f, 14f);
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 8f;
        layout.ChildForceExpandWidth = true;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        var bar = row.SceneObject.AddComponent<TutorialProgressBar>();
        bar.MiniBarTemplate = SectionTemplate(row.Transform);
        overlay.ProgressBar = bar;
        return overlay;
    }

    private static SceneObject Icon(string name, Transform parent, Sprite? sprite, Color tint, float size)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(size, size);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = tint;
        // Touches pass through the picture to the controls beneath it.
        image.RaycastTarget = false;
        // No position is set here, since a running look check places the icon each frame.
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }

    private static SceneObject EdgeArrow(string name, Transform parent, Sprite? sprite, bool left)
    {
        var rect = RectTransform.Create(name, parent);
        float x = left ? 0f : 1f;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(x, 0.5f);
        rect.AnchoredPosition = new Vector2(left ? 24f : -24f, 0f);
        rect.SizeDelta = new Vector2(72f, 72f);
        // One picture points right; the left arrow is its mirror.
        rect.LocalScale = new Vector3(left ? -1f : 1f, 1f, 1f);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = new Color(0.39f, 0.75f, 0.04f, 0.9f);
        image.RaycastTarget = false;
        // The indicator switches both arrows every update: with a half view of 45 degrees, yaw 90
        // shows the right one, 300 the left and 20 neither.
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }

    private static SceneObject SectionTemplate(Transform row)
    {
        var back = RectTransform.Create("Section", row);
        var background = back.SceneObject.AddComponent<Image>();
        background.Color = new Color(0f, 0f, 0f, 0.5f);
        background.RaycastTarget = false;
        var fill = RectTransform.Create("Fill", back.Transform);
        fill.FillParent();
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Color = new Color(0.39f, 0.75f, 0.04f, 1f);
        fillImage.RaycastTarget = false;
        var slider = back.SceneObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.FillRect = fill;
        slider.MinValue = 0f;
        // The range matches the completed fraction that TutorialMiniProgressBar writes: one step
        // of two gives 0.5.
        slider.MaxValue = 1f;
        slider.Value = 0f;
        // Must sit on the section's root, where AddSectionToProgressBar looks for it; a copy
        // without it is destroyed.
        back.SceneObject.AddComponent<TutorialMiniProgressBar>().Bar = slider;
        // The template stays out of the row's layout; copies are made active.
        back.SceneObject.SetActive(false);
        return back.SceneObject;
    }

    /// <summary>
    /// Gives null when there is no asset manager, which leaves the image with its tint alone.
    /// </summary>
    private static Sprite? BundleSprite(string name) =>
        AssetManager.Instance?.GetAsset<Sprite>(TutorialTargetController.TargetBundle, name);
}
