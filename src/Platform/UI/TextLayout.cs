using System.Numerics;
using System.Text;

namespace Ostrelan.Platform.UI;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// One character placed: its pen position on the baseline (rectangle space, y up), size, face style and the
/// colour its markup gives it (null: the element's colour). Colours are left to drawing, so fading a text does
/// not lay it out again.
/// </summary>
public readonly record struct PlacedGlyph(int Codepoint, Vector2 Position, float Size, FontStyle Style, Color? RunColor)
{
    /// <summary>The colour to draw with for an element of colour <paramref name="element"/>: markup colours keep the element's alpha too.</summary>
    public Color ColorFor(Color element) => RunColor is { } c ? c with { A = c.A * element.A } : element;
}

/// <summary>A laid-out line: its width without trailing spaces, height, the y of its top and baseline, and its glyphs.</summary>
public readonly record struct TextLine(float Width, float Height, float Top, float Baseline, int FirstGlyph, int GlyphCount);

/// <summary>What a layout is made from.</summary>
public readonly record struct TextSettings(
    Font Font,
    float FontSize,
    FontStyle Style,
    TextAnchor Alignment,
    bool Wrap,
    bool TruncateVertically,
    float LineSpacing,
    Rect Rect);

/// <summary>
/// Text broken into lines and placed in a rectangle: wrapping at spaces (a word longer than a line breaks
/// between characters), newlines, alignment on both axes and per-run sizes and styles. Pure arithmetic on
/// the font's metrics, so the same text measures the same headless and on screen.
/// </summary>
public sealed class TextLayout
{
    private readonly List<Item> _items = new();
    private readonly List<(int Start, int End)> _lineRanges = new();

    public List<PlacedGlyph> Glyphs { get; } = new();

    public List<TextLine> Lines { get; } = new();

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    /// <summary>The sum of the line heights.</summary>
    public float Height { get; private set; }

    /// <summary>Where a caret after the last character sits: pen x and baseline y.</summary>
    public Vector2 CaretPosition { get; private set; }

    public float CaretHeight { get; private set; }

    /// <summary>The element's font size the layout was made at (after best fit).</summary>
    public float FontSize { get; private set; }

    private readonly record struct Item(int Codepoint, float Advance, float Size, FontStyle Style, Color? Color, float Ascent, float LineHeight)
    {
        public bool IsSpace => Codepoint is ' ' or '\t' or 0x3000;
    }

    public void Build(IReadOnlyList<TextRun> runs, in TextSettings s)
    {
        Glyphs.Clear();
        Lines.Clear();
        _items.Clear();
        _lineRanges.Clear();
        FontSize = s.FontSize;
        float baseSize = s.FontSize > 0f && float.IsFinite(s.FontSize) ? s.FontSize : 1f;
        float spacing = s.LineSpacing > 0f && float.IsFinite(s.LineSpacing) ? s.LineSpacing : 1f;

        foreach (var run in runs)
        {
            float size = run.Size switch
            {
                > 0f => run.Size.Value,
                < 0f => -run.Size.Value * baseSize,
                _ => baseSize,
            };
            var style = s.Style | (run.Bold ? FontStyle.Bold : 0) | (run.Italic ? FontStyle.Italic : 0);
            var face = s.Font.Face(style);
            var color = run.Color;
            float ascent = face.AscentAt(size), lineHeight = face.LineHeight(size) * spacing;
            foreach (var rune in run.Text.EnumerateRunes())
            {
                int cp = rune.Value;
                if (cp == '\r')
                    continue;
                float advance = cp switch
                {
                    '\n' => 0f,
                    '\t' => face.Advance(' ', size) * 4f,
                    _ => face.Advance(cp, size),
                };
                _items.Add(new Item(cp, advance, size, style, color, ascent, lineHeight));
            }
        }

        BreakLines(s.Wrap ? s.Rect.Width : float.PositiveInfinity);
        Place(s, baseSize, spacing);
    }

    private void BreakLines(float maxWidth)
    {
        int start = 0;
        float width = 0f;
        int lastSpace = -1;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Codepoint == '\n')
            {
                _lineRanges.Add((start, i));
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }

            width += item.Advance;
            // A small tolerance so that text measured to fit exactly is not broken by rounding.
            if (width <= maxWidth + 0.01f || i == start)
            {
                if (item.IsSpace)
                    lastSpace = i;
                continue;
            }

            if (item.IsSpace)
            {
                // Spaces hang past the edge; the next word starts the new line.
                _lineRanges.Add((start, i));
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }

            int breakAt = lastSpace >= 0 ? lastSpace : i;
            _lineRanges.Add((start, breakAt));
            start = lastSpace >= 0 ? lastSpace + 1 : i;
            width = 0f;
            for (int k = start; k <= i; k++)
                width += _items[k].Advance;
            lastSpace = -1;
        }

        _lineRanges.Add((start, _items.Count));
    }

    private void Place(in TextSettings s, float baseSize, float spacing)
    {
        var rect = s.Rect;
        var baseFace = s.Font.Face(s.Style);
        float emptyAscent = baseFace.AscentAt(baseSize), emptyHeight = baseFace.LineHeight(baseSize) * spacing;

        var metrics = new List<(float Width, float Ascent, float Height)>(_lineRanges.Count);
        float total = 0f, widest = 0f;
        foreach (var (start, end) in _lineRanges)
        {
            float ascent = 0f, height = 0f, w = 0f, visible = 0f;
            for (int k = start; k < end; k++)
            {
                var item = _items[k];
                ascent = MathF.Max(ascent, item.Ascent);
                height = MathF.Max(height, item.LineHeight);
                w += item.Advance;
                if (!item.IsSpace)
                    visible = w;
            }

            if (end == start)
            {
                ascent = emptyAscent;
                height = emptyHeight;
            }

            if (s.TruncateVertically && metrics.Count > 0 && total + height > rect.Height + 0.01f)
                break;
            metrics.Add((visible, ascent, height));
            total += height;
            widest = MathF.Max(widest, visible);
        }

        Width = widest;
        Height = total;
        int column = (int)s.Alignment % 3, row = (int)s.Alignment / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.YMax - (rect.Height - total) * 0.5f,
            _ => rect.YMin + total,
        };

        CaretPosition = new Vector2(AlignX(rect, column, 0f), top - emptyAscent);
        CaretHeight = emptyHeight;
        for (int li = 0; li < metrics.Count; li++)
        {
            var (start, end) = _lineRanges[li];
            var (w, ascent, height) = metrics[li];
            float x = AlignX(rect, column, w);
            float baseline = top - ascent;
            int first = Glyphs.Count;
            for (int k = start; k < end; k++)
            {
                var item = _items[k];
                Glyphs.Add(new PlacedGlyph(item.Codepoint, new Vector2(x, baseline), item.Size, item.Style, item.Color));
                x += item.Advance;
            }

            Lines.Add(new TextLine(w, height, top, baseline, first, Glyphs.Count - first));
            CaretPosition = new Vector2(x, baseline);
            CaretHeight = height;
            top -= height;
        }
    }

    private static float AlignX(Rect rect, int column, float width) => column switch
    {
        0 => rect.XMin,
        1 => rect.XMin + (rect.Width - width) * 0.5f,
        _ => rect.XMax - width,
    };

    /// <summary>The characters of a line (spaces included, markup not); for tests and diagnostics.</summary>
    public string LineText(int line)
    {
        var l = Lines[line];
        var sb = new StringBuilder();
        for (int i = l.FirstGlyph; i < l.FirstGlyph + l.GlyphCount; i++)
            sb.Append(char.ConvertFromUtf32(Glyphs[i].Codepoint));
        return sb.ToString();
    }
}
