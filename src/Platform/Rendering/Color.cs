/*
 * Holds a colour as four floats and converts it to and from bytes and hex text. Construction does
 * not clamp, so products and unclamped blends can leave 0 to 1; the range is enforced only when a
 * component is read as a byte. Text written by ToHtmlRgba parses back to the same four bytes.
 */
using System.Globalization;

namespace Ostrelan.Platform;

/// <summary>A linear RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public byte R8 => ToByte(R);

    public byte G8 => ToByte(G);

    public byte B8 => ToByte(B);

    public byte A8 => ToByte(A);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Parses "#RGB", "#RRGGBB", "#RRGGBBAA" (the '#' optional) or a few colour names.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // Failed parses leave all four components zero, alpha included, because default bypasses
        // the constructor's A = 1.
        color = default;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        var s = text.Trim();
        switch (s.ToLowerInvariant())
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "red": color = Red; return true;
            case "green": color = Green; return true;
            case "blue": color = Blue; return true;
            case "yellow": color = Yellow; return true;
            case "grey" or "gray": color = Grey; return true;
            case "clear": color = Clear; return true;
        }

        if (s[0] == '#')
            s = s[1..];
        // Short forms double each digit, so "F80" becomes "FF8800"; a fourth digit is alpha.
        if (s.Length == 3 || s.Length == 4)
            s = string.Concat(s.Select(c => new string(c, 2)));
        if (s.Length != 6 && s.Length != 8)
            return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
            return false;
        // Six digits carry no alpha, so shift them up a byte and append FF: FF8800 becomes
        // FF8800FF, matching the eight-digit layout unpacked below.
        if (s.Length == 6)
            value = (value << 8) | 0xFF;
        color = FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    public string ToHtmlRgba() => string.Create(CultureInfo.InvariantCulture, $"#{R8:X2}{G8:X2}{B8:X2}{A8:X2}");

    /// <summary>
    /// Clamping before the byte cast makes 1.2 (306) give 255 instead of wrapping to 50. Ties round
    /// to even, so 0.5 (127.5) gives 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
