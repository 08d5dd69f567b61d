namespace Ostrelan.Platform.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at the rectangle's width.</summary>
    Wrap,

    /// <summary>Lines run past the rectangle.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the rectangle's height are dropped.</summary>
    Truncate,

    /// <summary>Lines run past the rectangle.</summary>
    Overflow,
}

/// <summary>
/// A text element: <see cref="Content"/> laid out in the element's rectangle with the font, size, style,
/// alignment and wrapping set here, and with markup (<see cref="RichText"/>) unless switched off. With
/// <see cref="BestFit"/> the size shrinks, down to <see cref="MinSize"/>, until the text fits.
/// The layout is cached and made again only when something it depends on changes.
/// </summary>
public class Text : Graphic
{
    private TextLayout _layout = new();
    private TextLayout _measure = new();
    private readonly List<TextRun> _runs = new();
    private LayoutKey _layoutKey;
    private LayoutKey _measureKey;
    private string? _parsedContent;
    private bool _parsedRich;

    public string Content { get; set; } = string.Empty;

    public Font Font { get; set; } = Font.Default;

    /// <summary>The font size in canvas units (ascender to descender).</summary>
    public float FontSize { get; set; } = 24f;

    public FontStyle FontStyle { get; set; } = FontStyle.Normal;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Overflow;

    public bool RichText { get; set; } = true;

    public float LineSpacing { get; set; } = 1f;

    public bool BestFit { get; set; }

    public float MinSize { get; set; } = 10f;

    public float MaxSize { get; set; } = 40f;

    /// <summary>The width the text needs on one line per paragraph (no wrapping).</summary>
    public override float PreferredWidth => Measure(float.PositiveInfinity, wrap: false).Width;

    /// <summary>The height the text needs at the rectangle's current width.</summary>
    public override float PreferredHeight => Measure(RectTransform.Rect.Width, HorizontalOverflow == HorizontalWrapMode.Wrap).Height;

    /// <summary>The text as laid out in the rectangle now.</summary>
    public TextLayout Layout
    {
        get
        {
            var rect = RectTransform.Rect;
            var key = KeyFor(rect, HorizontalOverflow == HorizontalWrapMode.Wrap, VerticalOverflow == VerticalWrapMode.Truncate, FontSize);
            if (key != _layoutKey)
            {
                _layoutKey = key;
                float size = BestFit ? FitSize(rect) : FontSize;
                _layout.Build(Runs(), Settings(rect, size, key.Wrap, key.Truncate));
            }

            return _layout;
        }
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        // The copy shares the original's layouts until given its own.
        _layout = new TextLayout();
        _measure = new TextLayout();
        _layoutKey = default;
        _measureKey = default;
        _parsedContent = null;
    }

    private TextLayout Measure(float width, bool wrap)
    {
        var rect = new Rect(0, 0, width, float.PositiveInfinity);
        var key = KeyFor(rect, wrap, false, FontSize);
        if (key != _measureKey)
        {
            _measureKey = key;
            _measure.Build(Runs(), Settings(rect, FontSize, wrap, false));
        }

        return _measure;
    }

    private float FitSize(Rect rect)
    {
        float lo = MathF.Max(1f, MathF.Min(MinSize, MaxSize)), hi = MathF.Max(lo, MaxSize);
        bool wrap = HorizontalOverflow == HorizontalWrapMode.Wrap;
        bool Fits(float size)
        {
            _measure.Build(Runs(), Settings(rect, size, wrap, false));
            return _measure.Height <= rect.Height + 0.01f && _measure.Width <= rect.Width + 0.01f;
        }

        _measureKey = default;
        if (Fits(hi))
            return hi;
        // Whole sizes, largest that fits; the smallest when none does.
        int a = (int)MathF.Ceiling(lo), b = (int)MathF.Floor(hi);
        int best = a;
        while (a <= b)
        {
            int mid = (a + b) / 2;
            if (Fits(mid))
            {
                best = mid;
                a = mid + 1;
            }
            else
            {
                b = mid - 1;
            }
        }

        return best;
    }

    private List<TextRun> Runs()
    {
        if (!ReferenceEquals(_parsedContent, Content) || _parsedRich != RichText)
        {
            _parsedContent = Content;
            _parsedRich = RichText;
            UI.RichText.Parse(Content, RichText, _runs);
        }

        return _runs;
    }

    private TextSettings Settings(Rect rect, float size, bool wrap, bool truncate) =>
        new(Font, size, FontStyle, Alignment, wrap, truncate, LineSpacing, rect);

    private LayoutKey KeyFor(Rect rect, bool wrap, bool truncate, float size) =>
        new(Content, Font, size, FontStyle, Alignment, wrap, truncate, LineSpacing, RichText, BestFit, MinSize, MaxSize, rect);

    private readonly record struct LayoutKey(
        string? Content,
        Font? Font,
        float Size,
        FontStyle Style,
        TextAnchor Alignment,
        bool Wrap,
        bool Truncate,
        float LineSpacing,
        bool Rich,
        bool BestFit,
        float MinSize,
        float MaxSize,
        Rect Rect);
}
