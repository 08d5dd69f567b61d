namespace Ostrelan.Platform;

public enum RenderTextureFormat
{
    Default,
    ARGB32,
    RGB565,
    ARGBHalf,
    DefaultHDR,
    Depth,
    R8,
}

/// <summary>
/// A picture the renderer draws into: a camera's target, shown on the canvas by a raw image, copied into with
/// <see cref="Graphics.Blit(Texture, RenderTexture, System.Numerics.Vector2, System.Numerics.Vector2)"/> and read
/// back with <see cref="ReadPixels"/>. The GPU side exists from <see cref="Create"/> (or first use) until
/// <see cref="Release"/>. Headless there is no GPU: read-backs give transparent black.
/// </summary>
public sealed class RenderTexture : Texture
{
    private readonly int _width;
    private readonly int _height;

    public RenderTexture(int width, int height, int depth = 24, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture of {width}×{height} pixels cannot be made.");
        if (depth is not (0 or 16 or 24 or 32))
            throw new ArgumentOutOfRangeException(nameof(depth), $"Depth buffers have 0, 16, 24 or 32 bits, not {depth}.");
        _width = width;
        _height = height;
        Depth = depth;
        _format = format;
    }

    public override int Width => _width;

    public override int Height => _height;

    /// <summary>Bits of the depth buffer (0 for none).</summary>
    public int Depth { get; }

    /// <summary>The colour format; changing it frees the GPU side, which is made again in the new format on next use.</summary>
    public RenderTextureFormat Format
    {
        get => _format;
        set
        {
            if (_format == value)
                return;
            Release();
            _format = value;
        }
    }

    private RenderTextureFormat _format;

    /// <summary>
    /// Samples per pixel the device draws with before resolving into the texture: 1 (none), 2, 4 or 8. Set before
    /// the texture is first used; a device that cannot multisample draws with one.
    /// </summary>
    public int AntiAliasing
    {
        get => _antiAliasing;
        set => _antiAliasing = value switch { >= 8 => 8, >= 4 => 4, >= 2 => 2, _ => 1 };
    }

    private int _antiAliasing = 1;

    public bool IsCreated { get; private set; }

    /// <summary>Grows each time something is drawn into the texture.</summary>
    public int Version { get; private set; }

    /// <summary>Makes the GPU side (the renderer also does it on first use); false when the format is not supported.</summary>
    public bool Create()
    {
        if (!SupportsFormat(Format))
        {
            PlatformLog.LogError($"The render texture format {Format} is not supported on this device.");
            return false;
        }

        IsCreated = true;
        return true;
    }

    /// <summary>Frees the GPU side; the texture can be created again.</summary>
    public void Release()
    {
        if (!IsCreated)
            return;
        IsCreated = false;
        // A GPU side made again holds none of the old pixels.
        _contentRect = null;
        _background = null;
        RenderDevice.Current?.Release(this);
    }

    /// <summary>
    /// Whether every texel is fully opaque since the last draw (an opaque clear of the whole texture and nothing
    /// blended over it), so what the UI draws beneath a picture of it that covers the screen cannot show.
    /// </summary>
    internal bool IsOpaque { get; private set; }

    /// <summary>
    /// The pixels (origin bottom left) outside which every texel is transparent black since the last draw, so a
    /// picture of the texture need only draw that part; the whole texture when that is not known.
    /// </summary>
    internal UI.Rect ContentRect => _background is { A8: 0 } && _contentRect is { } r ? r : new UI.Rect(0f, 0f, _width, _height);

    private UI.Rect? _contentRect;
    private Color? _background;

    /// <summary>Whether <see cref="ContentRect"/> leaves part of the texture out.</summary>
    internal bool HasClearBorder => _background is { A8: 0 } && _contentRect is { } r && (r.X > 0f || r.Y > 0f || r.XMax < _width || r.YMax < _height);

    /// <summary>
    /// The pixels outside which every texel holds <paramref name="background"/> (to the byte) since the last draw,
    /// so clearing to it again need touch only those; the whole texture when that is not known.
    /// </summary>
    internal UI.Rect DrawnRectOver(Color background)
    {
        if (_background is { } kept && _contentRect is { } r && Same(kept, background))
            return r;
        return new UI.Rect(0f, 0f, _width, _height);
    }

    /// <summary>
    /// When known, the colour every texel outside <paramref name="drawn"/> (origin bottom left) holds since the
    /// last draw, so a copy of the texture need only take that part over a clear to the colour.
    /// </summary>
    internal bool TryGetBackground(out Color background, out UI.Rect drawn)
    {
        background = _background ?? default;
        drawn = _contentRect ?? default;
        return _background is not null && _contentRect is not null;
    }

    private static bool Same(Color a, Color b) => a.R8 == b.R8 && a.G8 == b.G8 && a.B8 == b.B8 && a.A8 == b.A8;

    /// <param name="opaque">Every texel is opaque.</param>
    /// <param name="content">
    /// The pixels the draw may have touched, all else holding <paramref name="background"/> (transparent black when
    /// not given); null for the whole texture.
    /// </param>
    /// <param name="background">The colour of every texel outside <paramref name="content"/>.</param>
    internal void MarkDrawn(bool opaque = false, UI.Rect? content = null, Color? background = null)
    {
        IsCreated = true;
        IsOpaque = opaque;
        _contentRect = content;
        _background = content is null ? null : background ?? new Color(0f, 0f, 0f, 0f);
        Version++;
    }

    /// <summary>Whether the device can draw into textures of <paramref name="format"/>.</summary>
    public static bool SupportsFormat(RenderTextureFormat format) =>
        RenderDevice.Current?.SupportsFormat(format) ?? format is RenderTextureFormat.Default or RenderTextureFormat.ARGB32
            or RenderTextureFormat.RGB565 or RenderTextureFormat.Depth;

    /// <summary>
    /// Copies the texture's pixels into <paramref name="destination"/> (a readable texture of the same size or
    /// smaller; its bottom-left pixel takes this one's), then applies it. Headless it fills transparent black.
    /// </summary>
    public void ReadPixels(Texture2D destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (!destination.IsReadable)
            throw new ArgumentException("Read-backs go into a readable texture.", nameof(destination));
        if (RenderDevice.Current is not { } device || !IsCreated || !device.ReadPixels(this, destination))
            destination.Fill(Color.Clear);
        destination.Apply();
    }

    /// <summary>A new readable texture of this one's size holding its pixels.</summary>
    public Texture2D ToTexture2D()
    {
        var texture = new Texture2D(Width, Height) { Name = Name };
        ReadPixels(texture);
        return texture;
    }
}
