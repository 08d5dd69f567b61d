using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace VeskCo.Osk.UI;

/// <summary>
/// A full-size launcher image behind a screen's contents: while it is enabled the launcher scene exists and turns
/// under its camera; while it is hidden (a match, another screen) the scene is switched off, so its camera costs
/// nothing.
/// </summary>
public sealed class LauncherBackdrop : Behaviour
{
    private SceneObject? _scene;

    /// <summary>Adds the backdrop, filling <paramref name="parent"/>, as its first child so everything else draws over it.</summary>
    public static LauncherBackdrop AddTo(Component parent)
    {
        var rect = RectTransform.Create("Launcher Image", parent.Transform);
        rect.FillParent();
        rect.Transform.SetSiblingIndex(0);
        var image = rect.SceneObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        image.Enabled = false;
        rect.SceneObject.AddComponent<LauncherCameraTexture>();
        return rect.SceneObject.AddComponent<LauncherBackdrop>();
    }

    /// <summary>The launcher scene while the backdrop shows, else null.</summary>
    public SceneObject? Scene => _scene is { IsDestroyed: false } scene ? scene : null;

    protected override void OnEnable()
    {
        // A match's scene load takes the launcher scene with it: it is made again on the way back.
        _scene = Scene ?? LauncherScene.Create();
        _scene.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (Scene is { } scene)
            scene.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Scene is { } scene)
            Destroy(scene);
    }
}
