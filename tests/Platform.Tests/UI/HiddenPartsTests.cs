using System.Numerics;
using Ostrelan.Platform.UI;

namespace Ostrelan.Platform.Tests.UI;

/// <summary>
/// A plain rectangle drawn under opaque plain rectangles keeps only what shows: every pixel centre it covers
/// and no cover hides lands in exactly one of its parts, and anything that could show through keeps it whole.
/// </summary>
public sealed class HiddenPartsTests : UITest
{
    public enum Cover
    {
        Tabs,
        CoverDrawnFirst,
        Translucent,
        Faded,
        Sprite,
        Rotated,
        Clipped,
        HidesAll,
        TooManyPieces,
    }

    // A 91 % opaque bar 0..640 × 0..100 (edges off whole pixels), and what is drawn over it.
    [Theory]
    [InlineData(Cover.Tabs, true)]
    [InlineData(Cover.CoverDrawnFirst, false)]
    [InlineData(Cover.Translucent, false)]
    [InlineData(Cover.Faded, false)]
    [InlineData(Cover.Sprite, false)]
    [InlineData(Cover.Rotated, false)]
    [InlineData(Cover.Clipped, false)]
    [InlineData(Cover.HidesAll, true)]
    [InlineData(Cover.TooManyPieces, false)]
    public void Only_what_no_later_opaque_rectangle_paints_over_is_kept(Cover which, bool cut)
    {
        Screen.SetSize(640, 360);
        var canvas = NewCanvas();
        var covers = new List<RectTransform>();
        if (which == Cover.CoverDrawnFirst)
            covers.Add(Box("Cover", canvas, 10f, 0f, 200f, 100f));
        var bar = Box("Bar", canvas, 0.25f, 0.5f, 639.5f, 99.25f);
        bar.SceneObject.GetComponent<Image>()!.Color = new Color(0.1f, 0.1f, 0.2f, 0.91f);
        switch (which)
        {
            case Cover.Tabs:
                // Tabs of full height with gaps, one shorter than the bar, one reaching past its end, and a
                // translucent one that hides nothing; a text between them changes nothing.
                covers.Add(Box("Tab A", canvas, 0f, 0f, 150.4f, 100f));
                Box("Label", canvas, 20f, 20f, 100f, 40f, image: false).SceneObject.AddComponent<Text>().Content = "RANKS";
                covers.Add(Box("Tab B", canvas, 154.6f, 0f, 200f, 89.7f));
                covers.Add(Box("Tab C", canvas, 500.1f, 10f, 200f, 100f));
                var glass = Box("Glass", canvas, 350f, 0f, 100f, 100f);
                glass.SceneObject.GetComponent<Image>()!.Color = new Color(1f, 1f, 1f, 0.5f);
                break;
            case Cover.Translucent:
                covers.Add(Box("Cover", canvas, 10f, 0f, 200f, 100f));
                covers[0].SceneObject.GetComponent<Image>()!.Color = new Color(1f, 1f, 1f, 0.99f);
                break;
            case Cover.Faded:
                covers.Add(Box("Cover", canvas, 10f, 0f, 200f, 100f));
                covers[0].SceneObject.AddComponent<CanvasGroup>().Alpha = 0.99f;
                break;
            case Cover.Sprite:
                covers.Add(Box("Cover", canvas, 10f, 0f, 200f, 100f));
                covers[0].SceneObject.GetComponent<Image>()!.Sprite = Sprite.Create(new Texture2D(4, 4));
                break;
            case Cover.Rotated:
                covers.Add(Box("Cover", canvas, 10f, 0f, 200f, 100f));
                covers[0].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.01f);
                break;
            case Cover.Clipped:
                var mask = Box("Mask", canvas, 0f, 0f, 100f, 100f, image: false);
                mask.SceneObject.AddComponent<RectMask2D>();
                covers.Add(Box("Cover", mask, 10f, 0f, 200f, 100f));
                break;
            case Cover.HidesAll:
                covers.Add(Box("Left", canvas, -5f, 0f, 325f, 100f));
                covers.Add(Box("Right", canvas, 320f, 0f, 400f, 100f));
                break;
            case Cover.TooManyPieces:
                for (int i = 0; i < 20; i++)
                    covers.Add(Box($"Dot {i}", canvas, 20f + 30f * i, 40f, 10f, 10f));
                break;
        }

        var ui = UISystem.Ensure();
        ui.Prepare();
        var items = ui.DrawItems;
        int index = Index(items, "Bar");
        var parts = new List<HiddenParts.Box>();
        Assert.Equal(cut, HiddenParts.VisibleParts(items, index, parts));
        if (!cut)
        {
            Assert.Empty(parts);
            return;
        }

        Assert.True(HiddenParts.IsPlainRect(items[index], out var whole));
        var hiding = new List<HiddenParts.Box>();
        for (int j = index + 1; j < items.Count; j++)
        {
            if (HiddenParts.IsOpaquePlainRect(items[j], out var box))
                hiding.Add(box);
        }

        Assert.Equal(which == Cover.Tabs ? 3 : 2, hiding.Count);
        for (float y = 0.5f; y < 360f; y += 1f)
        {
            for (float x = 0.5f; x < 640f; x += 1f)
            {
                bool drawn = In(whole, x, y) && !hiding.Any(h => In(h, x, y));
                int inParts = parts.Count(p => In(p, x, y));
                Assert.True(inParts == (drawn ? 1 : 0), $"pixel ({x}, {y}) is in {inParts} parts; shown: {drawn}");
            }
        }

        // Every edge is the bar's or a cover's own, to the bit: shared edges meet exactly.
        var edges = hiding.Append(whole).SelectMany(b => new[] { b.XMin, b.XMax, b.YMin, b.YMax }).ToHashSet();
        Assert.All(parts, p => Assert.True(edges.Contains(p.XMin) && edges.Contains(p.XMax) && edges.Contains(p.YMin) && edges.Contains(p.YMax), $"{p}"));
    }

    [Fact]
    public void A_backdrop_blur_reads_what_is_drawn_so_everything_stays_whole()
    {
        var canvas = NewCanvas();
        Box("Bar", canvas, 0f, 0f, 300f, 50f);
        var ui = UISystem.Ensure();
        ui.Prepare();
        Assert.False(HiddenParts.AnyReadsScreen(ui.DrawItems));

        Box("Blur", canvas, 0f, 100f, 300f, 50f).SceneObject.GetComponent<Image>()!.BackdropBlur = true;
        ui.Prepare();
        Assert.True(HiddenParts.AnyReadsScreen(ui.DrawItems));
    }

    private static int Index(IReadOnlyList<UIDrawItem> items, string name)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Graphic.Name == name)
                return i;
        }

        throw new InvalidOperationException($"{name} is not drawn");
    }

    // The rasteriser's rule for an upright rectangle: a pixel centre on its low edge is in, on its high edge out.
    private static bool In(HiddenParts.Box b, float x, float y) => x >= b.XMin && x < b.XMax && y >= b.YMin && y < b.YMax;
}
