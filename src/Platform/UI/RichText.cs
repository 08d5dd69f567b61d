using System.Globalization;

namespace Ostrelan.Platform.UI;

/// <summary>
/// A stretch of text in one style. A null colour or size means the element's own; a positive size is in canvas
/// units and a negative one is a fraction of the element's size (from a percentage).
/// </summary>
public readonly record struct TextRun(string Text, Color? Color, float? Size, bool Bold, bool Italic);

/// <summary>
/// Splits text with the markup tags <c>&lt;color=…&gt;</c> (an HTML colour or a name), <c>&lt;size=N&gt;</c>
/// (canvas units, or N% of the current size), <c>&lt;b&gt;</c> and <c>&lt;i&gt;</c>, each closed by its end tag,
/// into runs. Anything that is not a well-formed known tag, and an end tag with nothing to close, stays as text,
/// so no input is lost or throws.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.FromBytes(0, 255, 255), ["cyan"] = Color.FromBytes(0, 255, 255),
        ["black"] = Color.Black, ["blue"] = Color.FromBytes(0, 0, 255), ["brown"] = Color.FromBytes(165, 42, 42),
        ["darkblue"] = Color.FromBytes(0, 0, 160), ["fuchsia"] = Color.FromBytes(255, 0, 255), ["magenta"] = Color.FromBytes(255, 0, 255),
        ["green"] = Color.FromBytes(0, 128, 0), ["grey"] = Color.FromBytes(128, 128, 128), ["gray"] = Color.FromBytes(128, 128, 128),
        ["lightblue"] = Color.FromBytes(173, 216, 230), ["lime"] = Color.FromBytes(0, 255, 0), ["maroon"] = Color.FromBytes(128, 0, 0),
        ["navy"] = Color.FromBytes(0, 0, 128), ["olive"] = Color.FromBytes(128, 128, 0), ["orange"] = Color.FromBytes(255, 165, 0),
        ["purple"] = Color.FromBytes(128, 0, 128), ["red"] = Color.FromBytes(255, 0, 0), ["silver"] = Color.FromBytes(192, 192, 192),
        ["teal"] = Color.FromBytes(0, 128, 128), ["white"] = Color.White, ["yellow"] = Color.FromBytes(255, 255, 0),
    };

    /// <summary>Parses markup into runs; with <paramref name="enabled"/> false the whole text is one plain run.</summary>
    public static List<TextRun> Parse(string? text, bool enabled = true)
    {
        var runs = new List<TextRun>();
        Parse(text, enabled, runs);
        return runs;
    }

    public static void Parse(string? text, bool enabled, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text))
            return;
        if (!enabled)
        {
            runs.Add(new TextRun(text, null, null, false, false));
            return;
        }

        var colors = new Stack<Color>();
        var sizes = new Stack<float?>();
        int bold = 0, italic = 0;
        float? size = null;
        var pending = new System.Text.StringBuilder();

        void Flush()
        {
            if (pending.Length == 0)
                return;
            runs.Add(new TextRun(pending.ToString(), colors.Count > 0 ? colors.Peek() : null, size, bold > 0, italic > 0));
            pending.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            int close = ch == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                pending.Append(ch);
                i++;
                continue;
            }

            var tag = text.AsSpan(i + 1, close - i - 1);
            if (!TryApply(tag, colors, sizes, ref size, ref bold, ref italic, Flush))
            {
                pending.Append(ch);
                i++;
                continue;
            }

            i = close + 1;
        }

        Flush();
    }

    /// <summary>The text without its markup, as it would be drawn.</summary>
    public static string Strip(string? text)
    {
        var runs = Parse(text);
        return string.Concat(runs.Select(r => r.Text));
    }

    private static bool TryApply(ReadOnlySpan<char> tag, Stack<Color> colors, Stack<float?> sizes, ref float? size, ref int bold, ref int italic, Action flush)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            bold++;
            return true;
        }

        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            italic++;
            return true;
        }

        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (bold == 0)
                return false;
            flush();
            bold--;
            return true;
        }

        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            if (italic == 0)
                return false;
            flush();
            italic--;
            return true;
        }

        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count == 0)
                return false;
            flush();
            colors.Pop();
            return true;
        }

        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizes.Count == 0)
                return false;
            flush();
            size = sizes.Pop();
            return true;
        }

        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(tag[6..]);
            if (!TryParseColor(value, out var color))
                return false;
            flush();
            colors.Push(color);
            return true;
        }

        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(tag[5..]);
            bool percent = value.EndsWith('%');
            if (percent)
                value = value[..^1];
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || !float.IsFinite(n) || n <= 0f)
                return false;
            flush();
            sizes.Push(size);
            if (percent)
            {
                // A percentage scales the size in force; with none in force it stays a fraction (negative) of the element's size.
                float f = n / 100f;
                size = size is { } current ? current * f : -f;
            }
            else
            {
                size = n;
            }

            return true;
        }

        return false;
    }

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (Names.TryGetValue(value.ToString(), out color))
            return true;
        if (value.Length > 0 && value[0] == '#')
            return Color.TryParseHtml(value.ToString(), out color);
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0])
            v = v[1..^1];
        return v;
    }
}
