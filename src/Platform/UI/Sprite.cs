using System.Numerics;

namespace Ostrelan.Platform.UI;

/// <summary>
/// A region of a texture drawn by images: its rectangle in texture pixels (bottom-left origin), a pivot and
/// the borders (left, bottom, right, top pixels) that stay unstretched when an image is sliced.
/// </summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, Vector4 border, string name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
        Name = name;
    }

    public Texture2D Texture { get; }

    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    public Vector4 Border { get; }

    public string Name { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>A sprite over <paramref name="rect"/> of the texture (the whole texture by default), clipped to it.</summary>
    public static Sprite Create(Texture2D texture, Rect? rect = null, Vector2? pivot = null, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var full = new Rect(0, 0, texture.Width, texture.Height);
        var r = rect is { } given ? given.Intersect(full) : full;
        return new Sprite(texture, r, pivot ?? new Vector2(0.5f, 0.5f), Vector4.Max(border, Vector4.Zero), name ?? texture.Name);
    }

    /// <summary>A sprite of a whole image file; null (logged) when it cannot be read.</summary>
    public static Sprite? Load(string path, Vector4 border = default)
    {
        var texture = Texture2D.Load(path);
        return texture is null ? null : Create(texture, border: border);
    }

    /// <summary>A sprite of a whole encoded image (a bundle asset's bytes); null (logged) when it is not an image.</summary>
    public static Sprite? FromEncoded(byte[] data, string name, Vector4 border = default)
    {
        var texture = Texture2D.FromEncoded(data, name);
        return texture is null ? null : Create(texture, border: border, name: name);
    }
}
