using System.Numerics;

namespace Ostrelan.Platform.UI;

/// <summary>Finds where the UI's drawing can start: at the last picture that hides the whole screen.</summary>
internal static class ScreenCover
{
    /// <summary>
    /// The index of the last item that hides the whole <paramref name="width"/> × <paramref name="height"/> screen
    /// (an opaque rendered picture, unfaded, upright, unclipped and covering every pixel), else 0.
    /// </summary>
    public static int LastIndex(IReadOnlyList<UIDrawItem> items, float width, float height)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            if (Covers(items[i], width, height))
                return i;
        }

        return 0;
    }

    /// <summary>Whether <paramref name="item"/> hides the whole screen.</summary>
    public static bool Covers(in UIDrawItem item, float width, float height)
    {
        if (item.Graphic is not RawImage { Texture: RenderTexture { IsOpaque: true } } raw || raw.IsDestroyed || item.Alpha < 1f)
            return false;
        if ((raw.Color * raw.StateTint).A < 1f)
            return false;
        if (item.Clip is { } clip && (clip.XMin > 0f || clip.YMin > 0f || clip.XMax < width || clip.YMax < height))
            return false;
        var uv = raw.UvRect;
        if (uv.XMin < 0f || uv.YMin < 0f || uv.XMax > 1f || uv.YMax > 1f)
            return false;
        var m = item.LocalToScreen;
        if (m.M12 != 0f || m.M21 != 0f)
            return false;
        var r = raw.RectTransform.Rect;
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        return MathF.Min(a.X, b.X) <= 0f && MathF.Min(a.Y, b.Y) <= 0f && MathF.Max(a.X, b.X) >= width && MathF.Max(a.Y, b.Y) >= height;
    }
}
