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

    /// <summary>
    /// The quad cut down to <paramref name="content"/> (texture fractions) when the texture is transparent black
    /// outside it: the rest would blend to nothing. A mirrored or repeating uv rectangle keeps the whole quad.
    /// </summary>
    internal void BuildMesh(UIMesh mesh, Rect content)
    {
        var uv = UvRect;
        if (!(uv.Width > 0f && uv.Height > 0f) || uv.XMin < 0f || uv.YMin < 0f || uv.XMax > 1f || uv.YMax > 1f)
        {
            BuildMesh(mesh);
            return;
        }

        mesh.Clear();
        var part = uv.Intersect(content);
        if (part.Width <= 0f || part.Height <= 0f)
            return;
        var rect = RectTransform.Rect;
        float sx = rect.Width / uv.Width, sy = rect.Height / uv.Height;
        mesh.AddQuad(new Rect(rect.X + (part.X - uv.X) * sx, rect.Y + (part.Y - uv.Y) * sy, part.Width * sx, part.Height * sy), part);
    }
}
