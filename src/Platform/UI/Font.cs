namespace Ostrelan.Platform.UI;

public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldItalic = 3,
}

/// <summary>
/// A font family: a face for each style (a missing style falls back to the regular face). The game's own
/// font ships inside this assembly (DejaVu Sans, under its licence in content/fonts).
/// </summary>
public sealed class Font
{
    private static Font? _default;
    private readonly FontFace?[] _faces = new FontFace?[4];

    public Font(string name, FontFace regular, FontFace? bold = null, FontFace? italic = null, FontFace? boldItalic = null)
    {
        Name = name;
        _faces[0] = regular ?? throw new ArgumentNullException(nameof(regular));
        _faces[1] = bold;
        _faces[2] = italic;
        _faces[3] = boldItalic;
    }

    public string Name { get; }

    /// <summary>The shipped font; loaded once per process (it is immutable, so sharing it across worlds is safe).</summary>
    public static Font Default => _default ??= LoadShipped();

    /// <summary>The face that draws a style; bold-italic falls back to bold, then italic, then regular.</summary>
    public FontFace Face(FontStyle style) => style switch
    {
        FontStyle.BoldItalic => _faces[3] ?? _faces[1] ?? _faces[2] ?? _faces[0]!,
        FontStyle.Bold => _faces[1] ?? _faces[0]!,
        FontStyle.Italic => _faces[2] ?? _faces[0]!,
        _ => _faces[0]!,
    };

    /// <summary>Loads a family from TrueType files; null paths leave a style to the regular face.</summary>
    public static Font Load(string name, string regularPath, string? boldPath = null, string? italicPath = null, string? boldItalicPath = null)
    {
        static FontFace? Read(string? path) => path is null ? null : FontFace.Parse(File.ReadAllBytes(path), Path.GetFileName(path));
        return new Font(name, Read(regularPath)!, Read(boldPath), Read(italicPath), Read(boldItalicPath));
    }

    private static Font LoadShipped()
    {
        static FontFace Read(string file)
        {
            var assembly = typeof(Font).Assembly;
            using var stream = assembly.GetManifestResourceStream("Ostrelan.Fonts." + file)
                               ?? throw new InvalidOperationException($"The shipped font '{file}' is missing from the build.");
            using var memory = new MemoryStream();
            stream.CopyTo(memory);
            return FontFace.Parse(memory.ToArray(), file);
        }

        return new Font(
            "DejaVu Sans",
            Read("DejaVuSans.ttf"),
            Read("DejaVuSans-Bold.ttf"),
            Read("DejaVuSans-Oblique.ttf"),
            Read("DejaVuSans-BoldOblique.ttf"));
    }
}
