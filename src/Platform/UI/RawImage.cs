namespace Ostrelan.Platform.UI;

/// <summary>A texture drawn in the element's rectangle through <see cref="UvRect"/> (texture fractions, bottom-left origin).</summary>
public sealed class RawImage : Graphic
{
    /// <summary>A pixel texture, or a texture the renderer fills (drawn once the renderer knows it).</summary>
    public Texture? Texture { get; set; }

    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override float PreferredWidth => Texture?.Width ?? 0f;

    public override float PreferredHeight => Texture?.Height ?? 0f;

    public void BuildMesh(UIMesh mesh)
    {
        mesh.Clear();
        mesh.AddQuad(RectTransform.Rect, UvRect);
    }
}
