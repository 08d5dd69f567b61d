/*
 * Parses a TrueType file's table directory once, then answers metric and character questions
 * straight from the kept bytes. Parse runs the private constructor, which finds the tables, checks
 * the metrics and picks one character map. Advance then goes from codepoint to GlyphIndex, through
 * that map to a glyph, and on to the glyph's width record. Numbers are read big-endian through
 * U16, I16 and U32, whose bounds check throws; Parse turns that into InvalidDataException,
 * GlyphIndex into the missing glyph. After construction only the two concurrent caches change.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace Ostrelan.Platform.UI;

/// <summary>
/// The metrics of one TrueType face, read from its file: vertical metrics and each character's advance, so
/// text is measured and laid out alike headless and on screen. Glyph pictures are left to the renderer. Safe to share between threads.
/// </summary>
public sealed class FontFace
{
    /// <summary>
    /// Held by reference, not copied: whoever passed the array to Parse must not change it
    /// afterwards.
    /// </summary>
    private readonly byte[] _data;
    private readonly int _hmtx;
    private readonly int _numberOfHMetrics;
    private readonly int _numGlyphs;
    private readonly int _cmapSubtable;
    private readonly int _cmapFormat;
    /// <summary>
    /// Widths in font units rather than pixels, so one entry serves every font size.
    /// </summary>
    private readonly ConcurrentDictionary<int, float> _advances = new();
    private readonly ConcurrentDictionary<int, int> _glyphs = new();

    private FontFace(byte[] data, string name)
    {
        _data = data;
        Name = name;
        int numTables = U16(4);
        int head = -1, hhea = -1, maxp = -1, cmap = -1;
        _hmtx = -1;
        for (int i = 0; i < numTables; i++)
        {
            // Directory records are 16 bytes each after a 12-byte header, so record 2 starts at
            // byte 44.
            int record = 12 + i * 16;
            Need(record + 16);
            var tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
            // An offset too large for int throws here instead of wrapping to a negative that would
            // pass for a missing table.
            int offset = checked((int)U32(record + 8));
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "maxp": maxp = offset; break;
                case "cmap": cmap = offset; break;
                case "hmtx": _hmtx = offset; break;
            }
        }

        if (head < 0 || hhea < 0 || maxp < 0 || cmap < 0 || _hmtx < 0)
            throw new InvalidDataException($"The font '{name}' lacks one of the tables head, hhea, maxp, cmap, hmtx.");
        UnitsPerEm = U16(head + 18);
        Ascender = I16(hhea + 4);
        Descender = I16(hhea + 6);
        LineGap = I16(hhea + 8);
        _numberOfHMetrics = U16(hhea + 34);
        _numGlyphs = U16(maxp + 4);
        // Scale divides by the ascender-descender span and Advance needs at least one width
        // record, so neither may be zero.
        if (UnitsPerEm == 0 || Ascender - Descender <= 0 || _numberOfHMetrics == 0)
            throw new InvalidDataException($"The font '{name}' has invalid metrics.");
        // Checks the whole run of 4-byte width records up front, so the clamped index in Advance
        // stays inside the file.
        Need(_hmtx + _numberOfHMetrics * 4);
        (_cmapSubtable, _cmapFormat) = FindCmap(cmap);
        if (_cmapSubtable < 0)
            throw new InvalidDataException($"The font '{name}' has no Unicode character map.");
    }

    public string Name { get; }

    /// <summary>The file's bytes, for the renderer to rasterise.</summary>
    public ReadOnlyMemory<byte> Data => _data;

    public int UnitsPerEm { get; }

    /// <summary>Font units above the baseline (positive).</summary>
    public int Ascender { get; }

    /// <summary>Font units below the baseline (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>Reads a TrueType file; throws <see cref="InvalidDataException"/> when it is not one.</summary>
    public static FontFace Parse(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            return new FontFace(data, name);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            throw new InvalidDataException($"The font '{name}' is truncated or malformed.", e);
        }
    }

    /// <summary>Pixels per font unit at a font size; the size is the height from the highest ascender to the lowest descender.</summary>
    public float Scale(float fontSize) => fontSize / (Ascender - Descender);

    /// <summary>The height of a line at a font size, before line spacing.</summary>
    public float LineHeight(float fontSize) => (Ascender - Descender + LineGap) * Scale(fontSize);

    public float AscentAt(float fontSize) => Ascender * Scale(fontSize);

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The horizontal advance of a character at a font size; a missing one advances as the missing-glyph box.</summary>
    public float Advance(int codepoint, float fontSize)
    {
        if (!_advances.TryGetValue(codepoint, out float units))
        {
            int glyph = GlyphIndex(codepoint);
            // Glyphs past the last width record share its advance: with 3 records, glyph 10 reads
            // record 2.
            int metric = Math.Min(glyph, _numberOfHMetrics - 1);
            units = U16(_hmtx + metric * 4);
            _advances[codepoint] = units;
        }

        // With ascender 1900, descender -500 and size 24, a 1200-unit advance gives 1200 * 24 /
        // 2400 = 12 pixels.
        return units * Scale(fontSize);
    }

    public int GlyphIndex(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out int glyph))
            return glyph;
        // A map entry that points outside the file counts as a missing character, so measuring
        // text goes on.
        try
        {
            glyph = _cmapFormat == 12 ? LookUp12(codepoint) : LookUp4(codepoint);
        }
        catch (ArgumentOutOfRangeException)
        {
            glyph = 0;
        }

        if (glyph >= _numGlyphs)
            glyph = 0;
        // Misses are stored as 0 too, so an absent character is searched for only once.
        _glyphs[codepoint] = glyph;
        return glyph;
    }

    private (int Offset, int Format) FindCmap(int cmap)
    {
        int count = U16(cmap + 2);
        int best = -1, bestFormat = 0, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int offset = cmap + checked((int)U32(rec + 4));
            int format = U16(offset);
            // Format 12 ranks highest because it reaches codepoints above 0xFFFF, which format 4
            // cannot. On equal rank the first record listed wins.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
                bestFormat = format;
            }
        }

        return bestRank < 0 ? (-1, 0) : (best, bestFormat);
    }

    private int LookUp4(int c)
    {
        if (c > 0xFFFF || c < 0)
            return 0;
        int t = _cmapSubtable;
        // The file stores the segment count doubled.
        int segCount = U16(t + 6) / 2;
        int ends = t + 14;
        // The extra 2 skips a padding word between the end codes and the start codes.
        int starts = ends + segCount * 2 + 2;
        int deltas = starts + segCount * 2;
        int rangeOffsets = deltas + segCount * 2;
        // Segments are sorted by end code: binary search for the first that ends at or after c.
        int lo = 0, hi = segCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (U16(ends + mid * 2) < c)
                lo = mid + 1;
            else
                hi = mid;
        }

        int start = U16(starts + lo * 2);
        // The search stops on a segment without testing it: c may lie past the last end or in the
        // gap before this start.
        if (U16(ends + lo * 2) < c || start > c)
            return 0;
        int delta = I16(deltas + lo * 2);
        int rangeOffset = U16(rangeOffsets + lo * 2);
        // The sum wraps at 16 bits: c = 65 with delta -29 gives glyph 36.
        if (rangeOffset == 0)
            return (c + delta) & 0xFFFF;
        // The range offset counts bytes from its own entry's position, not from the start of the
        // table.
        int glyph = U16(rangeOffsets + lo * 2 + rangeOffset + 2 * (c - start));
        // A stored 0 means missing and must not be shifted by the delta into a real glyph.
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    /// <summary>
    /// Binary search over sorted 12-byte groups of first character, last character and first glyph.
    /// A group starting at 0x1F600 with glyph 500 maps 0x1F602 to 502.
    /// </summary>
    private int LookUp12(int c)
    {
        int t = _cmapSubtable;
        long groups = U32(t + 12);
        long lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) / 2;
            int g = checked((int)(t + 16 + mid * 12));
            long startChar = U32(g), endChar = U32(g + 4);
            if (c < startChar)
                hi = mid - 1;
            else if (c > endChar)
                lo = mid + 1;
            else
                return checked((int)(U32(g + 8) + (c - startChar)));
        }

        return 0;
    }

    /// <summary>
    /// Takes the exclusive end of a read; the negative test catches offset sums that overflowed
    /// int.
    /// </summary>
    private void Need(int end)
    {
        if (end > _data.Length || end < 0)
            throw new ArgumentOutOfRangeException(nameof(end));
    }

    private int U16(int at)
    {
        Need(at + 2);
        return BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));
    }

    private int I16(int at)
    {
        Need(at + 2);
        return BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));
    }

    private uint U32(int at)
    {
        Need(at + 4);
        return BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
    }
}
