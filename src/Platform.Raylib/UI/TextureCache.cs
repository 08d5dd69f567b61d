using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ostrelan.Platform.Raylib.UI;

/// <summary>
/// GPU copies of the engine's textures, uploaded on first use and again after each <see cref="Texture2D.Apply"/>.
/// Copies not drawn for a while are freed, so textures the game drops do not pile up on the GPU. With a mip
/// limit each level halves the uploaded size (the scene's texture-quality setting). Main thread.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Func<int>? _mipLimit;

    /// <param name="mipLimit">Levels to drop from every upload, read on each use; null uploads full size.</param>
    public TextureCache(Func<int>? mipLimit = null) => _mipLimit = mipLimit;

    /// <summary>Frames a copy may go undrawn before it is freed.</summary>
    private const int IdleFrames = 600;

    private readonly Dictionary<Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture2D> _failed = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _stale = new();
    private long _frame;

    private sealed class Entry
    {
        public Raylib_cs.Texture2D Gpu;
        public int Version;
        public int Limit;
        public long LastUsed;
    }

    /// <summary>The GPU texture id of <paramref name="texture"/>, or 0 when it cannot be drawn.</summary>
    public uint Get(Texture2D texture)
    {
        if (texture.IsReleased)
        {
            Forget(texture);
            return 0;
        }

        if (_failed.Contains(texture))
            return 0;
        // A texture without mipmaps is never drawn reduced.
        int limit = texture.MipChain ? Math.Clamp(_mipLimit?.Invoke() ?? 0, 0, 8) : 0;
        if (_entries.TryGetValue(texture, out var existing) && existing.Limit != limit)
            Forget(texture);
        if (!_entries.TryGetValue(texture, out var entry))
        {
            var gpu = Upload(texture, limit);
            if (gpu.Id == 0)
            {
                _failed.Add(texture);
                PlatformLog.LogError($"The texture '{texture.Name}' could not be loaded for drawing.");
                return 0;
            }

            entry = new Entry { Gpu = gpu, Version = texture.Version, Limit = limit };
            _entries[texture] = entry;
        }
        else if (entry.Version != texture.Version)
        {
            entry.Version = texture.Version;
            if (texture.HasPixels && limit == 0)
                UpdatePixels(entry.Gpu, texture);
            else if (texture.HasPixels)
            {
                // A reduced copy is remade from the new pixels.
                Forget(texture);
                return Get(texture);
            }
        }

        entry.LastUsed = _frame;
        return entry.Gpu.Id;
    }

    /// <summary>Ends a frame: frees copies that have gone unused.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
            return;
        _stale.Clear();
        foreach (var (texture, entry) in _entries)
        {
            if (_frame - entry.LastUsed > IdleFrames)
                _stale.Add(texture);
        }

        foreach (var texture in _stale)
            Forget(texture);
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            RL.UnloadTexture(entry.Gpu);
        _entries.Clear();
        _failed.Clear();
    }

    private void Forget(Texture2D texture)
    {
        if (_entries.Remove(texture, out var entry))
            RL.UnloadTexture(entry.Gpu);
    }

    private static unsafe Raylib_cs.Texture2D Upload(Texture2D texture, int limit)
    {
        Raylib_cs.Texture2D gpu;
        if (texture.HasPixels && limit == 0)
        {
            var flipped = Flip(texture);
            fixed (byte* p = flipped)
            {
                var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = RL.LoadTextureFromImage(image);
            }
        }
        else
        {
            Image image;
            if (texture.HasPixels)
            {
                var flipped = Flip(texture);
                fixed (byte* p = flipped)
                {
                    // A copy in raylib's own memory: resizing frees and replaces the pixel buffer.
                    var view = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    image = RL.ImageCopy(view);
                }
            }
            else
            {
                image = RL.LoadImageFromMemory(texture.EncodedFileType ?? ".png", texture.EncodedData!);
            }

            if (image.Data == null)
                return default;
            if (limit > 0)
                RL.ImageResize(ref image, Math.Max(1, image.Width >> limit), Math.Max(1, image.Height >> limit));
            gpu = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
        }

        if (gpu.Id != 0)
        {
            RL.SetTextureFilter(gpu, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            RL.SetTextureWrap(gpu, texture.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        }

        return gpu;
    }

    private static unsafe void UpdatePixels(Raylib_cs.Texture2D gpu, Texture2D texture)
    {
        var flipped = Flip(texture);
        fixed (byte* p = flipped)
            RL.UpdateTexture(gpu, p);
        RL.SetTextureFilter(gpu, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
    }

    /// <summary>The engine keeps row 0 at the bottom, the GPU upload expects it at the top.</summary>
    private static byte[] Flip(Texture2D texture)
    {
        var source = texture.RawPixels;
        int stride = texture.Width * 4;
        var flipped = new byte[source.Length];
        for (int y = 0; y < texture.Height; y++)
            source.Slice(y * stride, stride).CopyTo(flipped.AsSpan((texture.Height - 1 - y) * stride, stride));
        return flipped;
    }
}
