using System.Numerics;

namespace Ostrelan.Platform.UI;

/// <summary>
/// Finds what of a plain coloured rectangle in the UI's draw list stays visible under the opaque plain
/// rectangles drawn after it: software GL pays for every pixel blended, also for those painted over later.
/// </summary>
internal static class HiddenParts
{
    /// <summary>A rectangle on the screen by its edges, kept as given: rebuilt from a size they may move by a rounding.</summary>
    public readonly record struct Box(float XMin, float YMin, float XMax, float YMax)
    {
        public bool Overlaps(Box b) => XMin < b.XMax && b.XMin < XMax && YMin < b.YMax && b.YMin < YMax;
    }

    // More pieces than this cost more in draws than they save in pixels.
    private const int MaxParts = 16;

    /// <summary>
    /// Whether <paramref name="item"/> draws one upright quad of a single colour (an image without a sprite, not
    /// filled, not blurring what lies behind it), with its corners on the screen.
    /// </summary>
    public static bool IsPlainRect(in UIDrawItem item, out Box screen)
    {
        screen = default;
        if (item.Graphic is not Image { Sprite: null, BackdropBlur: false } image || image.Type == ImageType.Filled || image.IsDestroyed)
            return false;
        var m = item.LocalToScreen;
        if (m.M12 != 0f || m.M21 != 0f)
            return false;
        var r = image.DrawRect();
        // The corners as the canvas transforms them to draw: the same floats, so shared edges meet exactly.
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        screen = new Box(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return screen.XMin < screen.XMax && screen.YMin < screen.YMax && float.IsFinite(screen.XMax - screen.XMin) && float.IsFinite(screen.YMax - screen.YMin);
    }

    /// <summary>Whether every pixel <paramref name="item"/> covers ends up exactly its own colour.</summary>
    public static bool IsOpaquePlainRect(in UIDrawItem item, out Box screen)
    {
        if (item.Clip is not null || item.Alpha < 1f || !IsPlainRect(item, out screen))
        {
            screen = default;
            return false;
        }

        var c = item.Graphic.Color * item.Graphic.StateTint;
        return (c with { A = c.A * item.Alpha }).A8 == 255;
    }

    /// <summary>
    /// The parts of the plain rectangle at <paramref name="index"/> that no later opaque plain rectangle paints
    /// over, into <paramref name="parts"/>; false when it is to be drawn whole (nothing hides it, it is no plain
    /// rectangle, or the pieces would be too many). No parts means it is hidden entirely.
    /// </summary>
    public static bool VisibleParts(IReadOnlyList<UIDrawItem> items, int index, List<Box> parts)
    {
        parts.Clear();
        if (!IsPlainRect(items[index], out var whole))
            return false;
        parts.Add(whole);
        bool cut = false;
        for (int j = index + 1; j < items.Count && parts.Count > 0; j++)
        {
            if (!IsOpaquePlainRect(items[j], out var cover) || !whole.Overlaps(cover))
                continue;
            for (int p = parts.Count - 1; p >= 0; p--)
            {
                var part = parts[p];
                if (!part.Overlaps(cover))
                    continue;
                parts.RemoveAt(p);
                Subtract(part, cover, parts);
                cut = true;
            }

            if (parts.Count > MaxParts)
            {
                parts.Clear();
                return false;
            }
        }

        if (!cut)
            parts.Clear();
        return cut;
    }

    /// <summary>Whether any item reads back what is drawn before it, so that pixels painted over later still count.</summary>
    public static bool AnyReadsScreen(IReadOnlyList<UIDrawItem> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Graphic is Image { BackdropBlur: true })
                return true;
        }

        return false;
    }

    // What of a lies outside b, as bands below and above b and pieces left and right of it; each edge is one of
    // theirs, so the pieces and b share their edges exactly and every pixel centre falls in just one of them.
    private static void Subtract(Box a, Box b, List<Box> into)
    {
        float y0 = MathF.Max(a.YMin, b.YMin), y1 = MathF.Min(a.YMax, b.YMax);
        if (a.YMin < b.YMin)
            into.Add(new Box(a.XMin, a.YMin, a.XMax, b.YMin));
        if (b.YMax < a.YMax)
            into.Add(new Box(a.XMin, b.YMax, a.XMax, a.YMax));
        if (a.XMin < b.XMin)
            into.Add(new Box(a.XMin, y0, b.XMin, y1));
        if (b.XMax < a.XMax)
            into.Add(new Box(b.XMax, y0, a.XMax, y1));
    }
}
