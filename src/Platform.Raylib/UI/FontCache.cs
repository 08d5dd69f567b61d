using Ostrelan.Platform.UI;
using RFont = Raylib_cs.Font;
using RL = Raylib_cs.Raylib;
using Raylib_cs;

namespace Ostrelan.Platform.Raylib.UI;

/// <summary>
/// Glyph atlases of the font faces, one per face and pixel size, so text is rasterised at the size it is shown
/// and stays crisp at any window size. The atlases hold Latin-1 and common punctuation at first; a character
/// met in a text that is not yet in them is added and the atlases are made again. The least recently used
/// atlases are freed past a limit. Main thread.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int MaxAtlases = 40;

    private readonly Dictionary<(FontFace Face, int Size), Atlas> _atlases = new();
    private readonly Dictionary<FontFace, byte[]> _files = new(ReferenceEqualityComparer.Instance);
    private readonly SortedSet<int> _codepoints = new();
    private int[] _codepointArray = [];
    private bool _codepointsChanged;
    private long _use;

    public FontCache()
    {
        for (int c = 32; c < 127; c++)
            _codepoints.Add(c);
        for (int c = 160; c < 256; c++)
            _codepoints.Add(c);
        foreach (int c in "–—‘’‚“”„†•…‰‹›€™−×÷°±²³·№∞≤≥←↑→↓▲▼●○■□★☆✓✔✕✖")
            _codepoints.Add(c);
        _codepointArray = _codepoints.ToArray();
    }

    public sealed class Atlas
    {
        public RFont Font;
        public long LastUsed;
        public int AscentPixels;
    }

    /// <summary>Makes sure the atlases will hold this character from the next frame on.</summary>
    public void Require(int codepoint)
    {
        if (codepoint < 32 || _codepoints.Contains(codepoint))
            return;
        _codepoints.Add(codepoint);
        _codepointsChanged = true;
    }

    /// <summary>Called once a frame before drawing: rebuilds the atlases when new characters were met.</summary>
    public void BeginFrame()
    {
        if (!_codepointsChanged)
            return;
        _codepointsChanged = false;
        _codepointArray = _codepoints.ToArray();
        foreach (var atlas in _atlases.Values)
            RL.UnloadFont(atlas.Font);
        _atlases.Clear();
    }

    public Atlas? Get(FontFace face, int pixelSize)
    {
        var key = (face, pixelSize);
        if (_atlases.TryGetValue(key, out var atlas))
        {
            atlas.LastUsed = ++_use;
            return atlas;
        }

        if (!_files.TryGetValue(face, out var file))
        {
            file = face.Data.ToArray();
            _files[face] = file;
        }

        var font = RL.LoadFontFromMemory(".ttf", file, pixelSize, _codepointArray, _codepointArray.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            PlatformLog.LogError($"The font '{face.Name}' could not be rasterised at {pixelSize} pixels.");
            return null;
        }

        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        atlas = new Atlas
        {
            Font = font,
            LastUsed = ++_use,
            // The renderer places glyphs below the line top by this many pixels, as raylib computes it.
            AscentPixels = (int)(face.Ascender * (pixelSize / (float)(face.Ascender - face.Descender))),
        };
        _atlases[key] = atlas;
        if (_atlases.Count > MaxAtlases)
            EvictOldest();
        return atlas;
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values)
            RL.UnloadFont(atlas.Font);
        _atlases.Clear();
    }

    private void EvictOldest()
    {
        var oldest = _atlases.MinBy(kv => kv.Value.LastUsed);
        RL.UnloadFont(oldest.Value.Font);
        _atlases.Remove(oldest.Key);
    }
}
