namespace Ostrelan.Platform;

/// <summary>
/// A volume of RGBA pixels (x, then y, then z), for look-up tables set as shader globals. The built-in shaders
/// do not sample volumes; the model keeps the pixels for shaders and tools that do. Main thread only.
/// </summary>
public sealed class Texture3D : Texture
{
    private readonly Color[] _pixels;
    private readonly int _width;
    private readonly int _height;

    public Texture3D(int width, int height, int depth)
    {
        if (width <= 0 || height <= 0 || depth <= 0 || (long)width * height * depth > 16L * 1024 * 1024)
            throw new ArgumentOutOfRangeException(nameof(width), $"A volume of {width}×{height}×{depth} pixels cannot be made.");
        _width = width;
        _height = height;
        Depth = depth;
        _pixels = new Color[width * height * depth];
    }

    public override int Width => _width;

    public override int Height => _height;

    public int Depth { get; }

    /// <summary>Grows by one with each <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    public bool IsReleased { get; private set; }

    public Color GetPixel(int x, int y, int z)
    {
        x = Math.Clamp(x, 0, _width - 1);
        y = Math.Clamp(y, 0, _height - 1);
        z = Math.Clamp(z, 0, Depth - 1);
        return _pixels[(z * _height + y) * _width + x];
    }

    /// <summary>Sets every pixel; the span must hold exactly Width × Height × Depth colours.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != _pixels.Length)
            throw new ArgumentException($"Expected {_pixels.Length} colours, got {colors.Length}.", nameof(colors));
        colors.CopyTo(_pixels);
    }

    public void Apply() => Version++;

    public void Release() => IsReleased = true;
}
