using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>A view that shows a texture (a camera's picture, a captured screen); hidden until one is drawn.</summary>
public class TextureImage : View
{
    public RawImage Image => SceneObject.GetComponent<RawImage>() ?? SceneObject.AddComponent<RawImage>();

    public override void SetDefaultValues()
    {
        base.SetDefaultValues();
        _ = Image;
        IsActive.Value = false;
    }

    /// <summary>Shows <paramref name="texture"/> and the view.</summary>
    public void DrawTexture(Texture texture)
    {
        Image.Texture = texture;
        IsActive.Value = true;
    }
}
