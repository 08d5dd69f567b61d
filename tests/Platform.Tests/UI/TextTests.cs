/*
 * Checks text from markup to placed lines, and the layout groups that size themselves by it.
 * RichText.Parse and the font faces are tested alone; the other tests build a canvas, add labels
 * through Label and read the Layout or PreferredWidth computed from them. Only the two layout
 * group tests run a Frame, because their rectangles are set during it. Expected positions are
 * computed from the same font measures, so the tests don't depend on exact glyph widths.
 */
using System.Numerics;
using Ostrelan.Platform.UI;

namespace Ostrelan.Platform.Tests.UI;

public sealed class TextTests : UITest
{
    private static string Describe(IEnumerable<TextRun> runs) => string.Join("", runs.Select(r =>
        $"{r.Text}[{r.Color?.ToHtmlRgba()}{(r.Size is { } s ? "@" + s.ToString(System.Globalization.CultureInfo.InvariantCulture) : "")}{(r.Bold ? "b" : "")}{(r.Italic ? "i" : "")}]"));

    /// <summary>
    /// A percentage inside another size is resolved at once, so 50% within 40 gives 20. With no
    /// size around it the factor is kept as a negative number, 150% giving -1.5, and a size written
    /// as -3 is refused and stays text. A stray closing tag, a bad colour and an unknown tag stay
    /// text as well, while a tag left open still styles the rest.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain[]")]
    [InlineData("<b>bold</b> x", "bold[b] x[]")]
    [InlineData("<i><b>both</b></i>", "both[bi]")]
    [InlineData("<color=#FF000080>red</color>", "red[#FF000080]")]
    [InlineData("<color=#c0c0c0ff>grey</color>", "grey[#C0C0C0FF]")]
    [InlineData("<color=aqua>a</color>", "a[#00FFFFFF]")]
    [InlineData("<color=\"#00FF00\">q</color>", "q[#00FF00FF]")]
    [InlineData("<size=60>big</size>small", "big[@60]small[]")]
    [InlineData("<size=150%>x</size>", "x[@-1.5]")]
    [InlineData("<size=40><size=50%>h</size></size>", "h[@20]")]
    [InlineData("<color=#00FF00FF>g<color=#0000FFFF>b</color>g</color>", "g[#00FF00FF]b[#0000FFFF]g[#00FF00FF]")]
    [InlineData("a</b>c", "a</b>c[]")]
    [InlineData("<color=#zz>x</color>", "<color=#zz>x</color>[]")]
    [InlineData("<size=-3>x", "<size=-3>x[]")]
    [InlineData("1 < 2 > 0 <", "1 < 2 > 0 <[]")]
    [InlineData("<unknown>t", "<unknown>t[]")]
    [InlineData("<b>open", "open[b]")]
    [InlineData("", "")]
    public void Markup_splits_into_styled_runs_and_anything_else_stays_text(string markup, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(markup)));
    }

    [Fact]
    public void Markup_is_plain_text_when_rich_text_is_off()
    {
        Assert.Equal("<b>x</b>[]", Describe(RichText.Parse("<b>x</b>", enabled: false)));
    }

    [Fact]
    public void The_shipped_font_measures_wide_letters_wider_and_scales_with_size()
    {
        var face = Font.Default.Face(FontStyle.Normal);
        Assert.True(face.Advance('W', 20) > face.Advance('i', 20));
        // Advances grow in proportion to the size, which the doubled width of the 48 label further
        // down also relies on.
        Assert.Equal(face.Advance('W', 20) * 2, face.Advance('W', 40), 3);
        Assert.True(face.HasGlyph('Ж'));
        Assert.NotSame(face, Font.Default.Face(FontStyle.Bold));
        Assert.True(Font.Default.Face(FontStyle.Bold).Advance('m', 20) > face.Advance('m', 20));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(200)]
    public void A_truncated_font_file_is_rejected_with_a_clear_error(int length)
    {
        // The data is copied before it is cut, so the shared default font stays whole for the
        // other tests. Length 10 is less than the 12 byte header of a TrueType file, while 200
        // gets past that header and must fail later.
        var data = Font.Default.Face(FontStyle.Normal).Data.ToArray()[..length];
        Assert.Throws<InvalidDataException>(() => FontFace.Parse(data, "broken.ttf"));
    }

    [Fact]
    public void Text_wraps_at_spaces_breaks_long_words_and_keeps_newlines()
    {
        var root = NewCanvas();
        var text = Label(root, "aaa bbb ccc\n\nxxxxxxxxxxxxxxxxxxxxxxxx");
        float twoWords = Width("aaa bbb", text);
        // One unit more than two words leaves no room for a third, so the first break must come
        // before ccc. The height of 500 is ample for the lines.
        text.RectTransform.SizeDelta = new Vector2(twoWords + 1, 500);

        var layout = text.Layout;
        // The space at which a line breaks belongs to neither line, so no trailing blank is
        // expected here.
        Assert.Equal("aaa bbb", layout.LineText(0));
        Assert.Equal("ccc", layout.LineText(1));
        Assert.Equal("", layout.LineText(2));
        // Two wrapped lines and the empty one come first, and the long word needs at least two
        // more, hence five.
        Assert.True(layout.Lines.Count >= 5, "The long word should break over several lines.");
        Assert.All(layout.Lines, l => Assert.True(l.Width <= twoWords + 1.01f));
        Assert.Equal("xxxxxxxxxxxxxxxxxxxxxxxx", string.Concat(Enumerable.Range(3, layout.Lines.Count - 3).Select(layout.LineText)));
    }

    /// <summary>
    /// fx is the share of the free width left of the text and fy the share of the free height below
    /// it. Y grows upwards, so UpperLeft has fy 1 and its top lies at YMax, while MiddleCenter
    /// lowers the top by half the free height.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void Alignment_places_the_lines_in_the_rectangle(TextAnchor anchor, float fx, float fy)
    {
        var root = NewCanvas();
        var text = Label(root, "Hi");
        text.Alignment = anchor;
        text.RectTransform.SizeDelta = new Vector2(400, 200);

        var layout = text.Layout;
        var rect = text.RectTransform.Rect;
        float left = layout.Glyphs[0].Position.X;
        float top = layout.Lines[0].Top;
        Assert.Equal(rect.XMin + (rect.Width - layout.Width) * fx, left, 2);
        Assert.Equal(rect.YMax - (rect.Height - layout.Height) * (1 - fy), top, 2);
    }

    [Fact]
    public void Preferred_width_counts_markup_sizes_but_not_the_tags()
    {
        var root = NewCanvas();
        var plain = Label(root, "score");
        var sized = Label(root, "<size=48>score</size>");
        var bold = Label(root, "<b>score</b>");

        // Label sets size 24, so a markup size of 48 must double the width exactly; tags counted
        // as letters would break the ratio.
        Assert.Equal(plain.PreferredWidth * 2, sized.PreferredWidth, 2);
        Assert.True(bold.PreferredWidth > plain.PreferredWidth);
        Assert.True(bold.PreferredWidth < sized.PreferredWidth);
    }

    [Fact]
    public void Best_fit_shrinks_the_size_until_the_text_fits()
    {
        var root = NewCanvas();
        var text = Label(root, "A rather long caption");
        text.BestFit = true;
        text.MinSize = 8;
        text.MaxSize = 80;
        // Overflow rules out wrapping, so shrinking the font is the only way to get within the
        // width of 150.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.RectTransform.SizeDelta = new Vector2(150, 100);

        var layout = text.Layout;
        Assert.True(layout.FontSize < 80 && layout.FontSize >= 8);
        Assert.True(layout.Width <= 150.01f);
        // Going one above the size found shows that the search stopped at the largest that fits,
        // and not merely at some size that does.
        text.FontSize = layout.FontSize + 1;
        Assert.True(text.PreferredWidth > 150, "One size larger should no longer fit.");
    }

    [Fact]
    public void A_vertical_layout_stacks_children_by_preferred_size_and_a_fitter_wraps_it()
    {
        var root = NewCanvas();
        var list = Box("list", root, 0, 0, 300, 10, image: false);
        // With the pivot at the top the upper edge stays put, and the list grows downwards when
        // the fitter changes its height.
        list.Pivot = new Vector2(0, 1);
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 5, 5);
        group.Spacing = 4;
        group.ChildForceExpandHeight = false;
        list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var heights = new[] { 30f, 50f, 20f };
        var items = heights.Select((h, i) =>
        {
            var item = RectTransform.Create($"item{i}", list.Transform);
            item.SceneObject.AddComponent<LayoutElement>().PreferredHeight = h;
            return item;
        }).ToArray();
        var label = RectTransform.Create("label", list.Transform).SceneObject.AddComponent<Text>();
        label.Content = "grows";

        Frame();

        // The fixed parts are 10 of padding, 100 of items and three gaps of 4, which is 122 plus
        // the label's own height. The starting height of 10 must be replaced.
        Assert.Equal(5 + 30 + 4 + 50 + 4 + 20 + 4 + label.PreferredHeight + 5, list.Height, 2);
        // The corners run from lower left over upper left to upper right, so index 1 gives the top
        // edge; the 5 is the top padding.
        float y = list.GetScreenCorners()[1].Y - 5;
        foreach (var (item, h) in items.Zip(heights))
        {
            var c = item.GetScreenCorners();
            Assert.Equal(y, c[1].Y, 2);
            Assert.Equal(y - h, c[0].Y, 2);
            Assert.Equal(10, c[0].X, 2);
            // The items ask for no width yet fill the row: 300 less 10 of padding on either side
            // puts their right edge at 290.
            Assert.Equal(290, c[2].X, 2);
            y -= h + 4;
        }

        // A hidden item must give up its gap along with its height, so the list shrinks by 50 + 4.
        items[1].SceneObject.SetActive(false);
        Frame();
        Assert.Equal(5 + 30 + 4 + 20 + 4 + label.PreferredHeight + 5, list.Height, 2);
    }

    /// <summary>
    /// The fixed item takes 100 of the 400, and the remaining 300 is split 1 to 2. So a gets 100
    /// and b gets 200, starting at x = 200.
    /// </summary>
    [Fact]
    public void A_horizontal_layout_shares_the_surplus_by_flexible_size()
    {
        var root = NewCanvas();
        var row = Box("row", root, 0, 0, 400, 50, image: false);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        var fixedItem = RectTransform.Create("fixed", row.Transform);
        fixedItem.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 100;
        var a = RectTransform.Create("a", row.Transform);
        a.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var b = RectTransform.Create("b", row.Transform);
        b.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 2;

        Frame();

        Assert.Equal(100, fixedItem.Width, 2);
        Assert.Equal(100, a.Width, 2);
        Assert.Equal(200, b.Width, 2);
        Assert.Equal(200, b.GetScreenCorners()[0].X, 2);
    }

    private static Text Label(RectTransform root, string content)
    {
        var rect = RectTransform.Create("label", root.Transform);
        var text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = 24;
        return text;
    }

    /// <summary>
    /// Adds up the advances in the label's own face and size, so the sum can be compared with the
    /// line widths its layout reports.
    /// </summary>
    private static float Width(string s, Text like)
    {
        var face = like.Font.Face(like.FontStyle);
        return s.Sum(c => face.Advance(c, like.FontSize));
    }
}
