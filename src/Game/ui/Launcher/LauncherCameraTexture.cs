using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.UI.Views;

namespace VeskCo.Osk.UI;

/// <summary>
/// On a raw image: shows the launcher cameras' shared texture while enabled, at once when it exists, else when
/// the first launcher camera comes, and the new one after the window changes size.
/// </summary>
public sealed class LauncherCameraTexture : Behaviour
{
    private LauncherCameraEvent? _handler;

    public RawImage? Image { get; private set; }

    protected override void Awake()
    {
        Image = GetComponent<RawImage>() ?? SceneObject.AddComponent<RawImage>();
        _handler = OnInit;
    }

    protected override void OnEnable()
    {
        _handler ??= OnInit;
        LauncherCamera.OnInit += _handler;
    }

    protected override void OnDisable()
    {
        if (_handler is not null)
            LauncherCamera.OnInit -= _handler;
    }

    /// <summary>Shows <paramref name="texture"/> and switches the image on.</summary>
    public void OnInit(RenderTexture texture)
    {
        if (IsDestroyed)
            return;
        if (GetComponent<TextureImage>() is { } view)
        {
            view.DrawTexture(texture);
            return;
        }

        Image ??= GetComponent<RawImage>() ?? SceneObject.AddComponent<RawImage>();
        Image.Texture = texture;
        Image.Enabled = true;
    }
}
