using System.Buffers.Binary;

namespace Ostrelan.Platform;

/// <summary>How a texture keeps its pixels: with alpha, or opaque colour only (its alpha always 1).</summary>
public enum TextureFormat
{
    RGBA32,
    RGB24,
}

public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>What sampling outside 0..1 reads: the picture again, or its edge.</summary>
public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>A picture the canvas can show: a <see cref="Texture2D"/>, or a texture the renderer fills (a camera's target).</summary>
public abstract class Texture
{
    public string Name { get; set; } = string.Empty;

    public abstract int Width { get; }

    public abstract int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;
}

/// <summary>
/// A picture for the canvas and the renderer: either pixels the code sets (RGBA, row 0 at the bottom) or an
/// encoded PNG or JPEG image whose size is read from its header and whose pixels the renderer decodes.
/// Changes to pixels reach the screen after <see cref="Apply"/>. Main thread only.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly byte[]? _pixels;
    private readonly int _width;
    private readonly int _height;
    private bool _locked;

    public Texture2D(int width, int height, FilterMode filter = FilterMode.Bilinear)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width}×{height} pixels cannot be made.");
        _width = width;
        _height = height;
        FilterMode = filter;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// A pixel texture of a format, with or without a mipmap chain. An <see cref="TextureFormat.RGB24"/> texture
    /// starts opaque black and keeps every pixel opaque; one without mipmaps is drawn at its full size always.
    /// </summary>
    public Texture2D(int width, int height, TextureFormat format, bool mipChain, FilterMode filter = FilterMode.Bilinear)
        : this(width, height, filter)
    {
        Format = format;
        MipChain = mipChain;
        if (format == TextureFormat.RGB24)
            Fill(Color.Black);
    }

    private Texture2D(int width, int height, byte[] encoded, string fileType)
    {
        _width = width;
        _height = height;
        EncodedData = encoded;
        EncodedFileType = fileType;
    }

    internal Texture2D(PngDecoder.Image image)
    {
        _width = image.Width;
        _height = image.Height;
        _pixels = image.Pixels;
        Format = image.HasAlpha ? TextureFormat.RGBA32 : TextureFormat.RGB24;
    }

    public override int Width => _width;

    public override int Height => _height;

    public TextureFormat Format { get; } = TextureFormat.RGBA32;

    /// <summary>Whether the renderer may draw reduced copies of it; false keeps it at full size.</summary>
    public bool MipChain { get; } = true;

    /// <summary>Levels of the mipmap chain: 1 without one.</summary>
    public int MipmapCount => MipChain ? 1 + (int)Math.Log2(Math.Max(Width, Height)) : 1;

    /// <summary>Whether the code can read and write pixels (false for an encoded image, or once made unreadable).</summary>
    public bool IsReadable => _pixels is not null && !_locked;

    /// <summary>Whether the texture holds pixels for the renderer (readable or not).</summary>
    internal bool HasPixels => _pixels is not null;

    /// <summary>The encoded image (PNG or JPEG file contents), or null for a pixel texture.</summary>
    public byte[]? EncodedData { get; }

    /// <summary>".png" or ".jpg" for an encoded image.</summary>
    public string? EncodedFileType { get; }

    /// <summary>Grows by one with each <see cref="Apply"/>; the renderer uploads again when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Set by <see cref="Release"/>: the renderer frees its copy and draws nothing for it.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>The pixels as RGBA bytes, bottom row first; null for an encoded image.</summary>
    public ReadOnlySpan<byte> RawPixels => _pixels;

    /// <summary>The pixel bytes for the renderer's read-backs (call <see cref="Apply"/> after writing).</summary>
    internal Span<byte> WritablePixels => RequirePixels();

    public void SetPixel(int x, int y, Color color)
    {
        var pixels = RequirePixels();
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        int i = (y * Width + x) * 4;
        pixels[i] = color.R8;
        pixels[i + 1] = color.G8;
        pixels[i + 2] = color.B8;
        pixels[i + 3] = Format == TextureFormat.RGB24 ? (byte)255 : color.A8;
    }

    public Color GetPixel(int x, int y)
    {
        var pixels = RequirePixels();
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>The colour at texture coordinates (u, v) (0..1, origin bottom left), blended from the four nearest pixels.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        RequirePixels();
        if (!float.IsFinite(u) || !float.IsFinite(v))
            return GetPixel(0, 0);
        float x = u * Width - 0.5f, y = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var bottom = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), fx);
        var top = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), fx);
        return Color.LerpUnclamped(bottom, top, fy);
    }

    /// <summary>Sets every pixel, row by row from the bottom-left; the array must hold exactly Width × Height colours.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        var pixels = RequirePixels();
        if (colors.Length != Width * Height)
            throw new ArgumentException($"Expected {Width * Height} colours, got {colors.Length}.", nameof(colors));
        for (int i = 0; i < colors.Length; i++)
        {
            var c = colors[i];
            pixels[i * 4] = c.R8;
            pixels[i * 4 + 1] = c.G8;
            pixels[i * 4 + 2] = c.B8;
            pixels[i * 4 + 3] = Format == TextureFormat.RGB24 ? (byte)255 : c.A8;
        }
    }

    public void Fill(Color color)
    {
        var pixels = RequirePixels();
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = color.R8;
            pixels[i + 1] = color.G8;
            pixels[i + 2] = color.B8;
            pixels[i + 3] = Format == TextureFormat.RGB24 ? (byte)255 : color.A8;
        }
    }

    /// <summary>Publishes the pixel changes to the renderer.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// Publishes the pixel changes; with <paramref name="makeNoLongerReadable"/> the code can no longer read or
    /// set its pixels (the renderer still draws them). Mipmaps are the renderer's business, so
    /// <paramref name="updateMipmaps"/> only documents the caller's wish.
    /// </summary>
    public void Apply(bool updateMipmaps, bool makeNoLongerReadable)
    {
        _ = updateMipmaps;
        Version++;
        if (makeNoLongerReadable && _pixels is not null)
            _locked = true;
    }

    /// <summary>Frees the renderer's copy; the texture draws nothing afterwards.</summary>
    public void Release() => IsReleased = true;

    /// <summary>Wraps an encoded PNG or JPEG image; null (with a logged error) when the data is not one.</summary>
    public static Texture2D? FromEncoded(byte[] data, string name = "") => FromEncoded(data, name, readable: false);

    /// <summary>
    /// An encoded image; with <paramref name="readable"/> a PNG is decoded into pixels the code can read. An image
    /// that cannot be decoded (damaged, truncated, or a JPEG) is logged and stays encoded, so it is not readable.
    /// </summary>
    public static Texture2D? FromEncoded(byte[] data, string name, bool readable)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (readable)
        {
            try
            {
                return ImageConversion.DecodePng(data, name);
            }
            catch (InvalidDataException e)
            {
                PlatformLog.LogError($"The image '{name}' cannot be made readable: {e.Message}.");
            }
        }

        if (TryReadPngSize(data, out int w, out int h))
            return new Texture2D(w, h, data, ".png") { Name = name };
        if (TryReadJpegSize(data, out w, out h))
            return new Texture2D(w, h, data, ".jpg") { Name = name };
        PlatformLog.LogError($"The image '{name}' is neither a PNG nor a JPEG file.");
        return null;
    }

    /// <summary>Loads an image file; null (with a logged error) when it cannot be read or is not an image.</summary>
    public static Texture2D? Load(string path)
    {
        var data = ContentFile.ReadAll(path, "image");
        return data is null ? null : FromEncoded(data, Path.GetFileNameWithoutExtension(path));
    }

    private byte[] RequirePixels()
    {
        if (_pixels is null)
            throw new InvalidOperationException($"The texture '{Name}' is an encoded image; its pixels cannot be read or set.");
        if (_locked)
            throw new InvalidOperationException($"The texture '{Name}' was made unreadable; its pixels cannot be read or set.");
        return _pixels;
    }

    private static bool TryReadPngSize(ReadOnlySpan<byte> d, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (d.Length < 24 || !d[..8].SequenceEqual(signature) || !d.Slice(12, 4).SequenceEqual("IHDR"u8))
            return false;
        uint w = BinaryPrimitives.ReadUInt32BigEndian(d.Slice(16, 4));
        uint h = BinaryPrimitives.ReadUInt32BigEndian(d.Slice(20, 4));
        if (w == 0 || h == 0 || w > 16384 || h > 16384)
            return false;
        width = (int)w;
        height = (int)h;
        return true;
    }

    private static bool TryReadJpegSize(ReadOnlySpan<byte> d, out int width, out int height)
    {
        width = height = 0;
        if (d.Length < 4 || d[0] != 0xFF || d[1] != 0xD8)
            return false;
        int i = 2;
        while (i + 9 < d.Length)
        {
            if (d[i] != 0xFF)
                return false;
            byte marker = d[i + 1];
            int length = BinaryPrimitives.ReadUInt16BigEndian(d.Slice(i + 2, 2));
            // Start-of-frame markers carry the size; C4, C8 and CC are other segments in that range.
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                height = BinaryPrimitives.ReadUInt16BigEndian(d.Slice(i + 5, 2));
                width = BinaryPrimitives.ReadUInt16BigEndian(d.Slice(i + 7, 2));
                return width > 0 && height > 0;
            }

            if (length < 2)
                return false;
            i += 2 + length;
        }

        return false;
    }
}
