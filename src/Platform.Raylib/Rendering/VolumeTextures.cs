namespace Ostrelan.Platform.Raylib.Rendering;

/// <summary>
/// The GPU copies of volume textures (the fog's look-up tables): made on first use, made again when the volume
/// is applied anew, freed when it is released or when the renderer closes. Without the GL entry points there are
/// none, logged once, and the look-up fog draws with the two-colour formula. Main thread.
/// </summary>
internal sealed unsafe class VolumeTextures : IDisposable
{
    private const int Texture3D = 0x806F, Rgba = 0x1908, UnsignedByte = 0x1401, Rgba8 = 0x8058;
    private const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601;
    private const int WrapS = 0x2802, WrapT = 0x2803, WrapR = 0x8072, ClampToEdge = 0x812F;
    private const int TextureUnit0 = 0x84C0;

    private readonly Dictionary<Texture3D, (uint Id, int Version)> _gpu = new(ReferenceEqualityComparer.Instance);
    private bool _warned;

    /// <summary>The GPU name of <paramref name="volume"/>, uploading it when needed; 0 when it cannot be drawn.</summary>
    public uint Get(Texture3D volume)
    {
        if (volume.IsReleased)
        {
            Free(volume);
            return 0;
        }

        if (_gpu.TryGetValue(volume, out var entry) && entry.Version == volume.Version)
            return entry.Id;
        var gl = GlInfo.Gl;
        if (!gl.CanVolume)
        {
            if (!_warned)
                PlatformLog.LogWarning("Volume textures cannot be uploaded on this device; the look-up fog draws as two-colour fog.");
            _warned = true;
            return 0;
        }

        uint id = entry.Id;
        if (id == 0)
            gl.GenTextures(1, &id);
        var bytes = new byte[volume.Width * volume.Height * volume.Depth * 4];
        int i = 0;
        for (int z = 0; z < volume.Depth; z++)
        {
            for (int y = 0; y < volume.Height; y++)
            {
                for (int x = 0; x < volume.Width; x++)
                {
                    var c = volume.GetPixel(x, y, z);
                    bytes[i++] = c.R8;
                    bytes[i++] = c.G8;
                    bytes[i++] = c.B8;
                    bytes[i++] = c.A8;
                }
            }
        }

        gl.BindTexture(Texture3D, id);
        fixed (byte* data = bytes)
            gl.TexImage3D(Texture3D, 0, Rgba8, volume.Width, volume.Height, volume.Depth, 0, Rgba, UnsignedByte, data);
        gl.TexParameteri(Texture3D, MinFilter, Linear);
        gl.TexParameteri(Texture3D, MagFilter, Linear);
        gl.TexParameteri(Texture3D, WrapS, ClampToEdge);
        gl.TexParameteri(Texture3D, WrapT, ClampToEdge);
        gl.TexParameteri(Texture3D, WrapR, ClampToEdge);
        gl.BindTexture(Texture3D, 0);
        _gpu[volume] = (id, volume.Version);
        return id;
    }

    /// <summary>Binds a volume to a texture unit (0 unbinds it), leaving unit 0 active as raylib expects.</summary>
    public static void Bind(int unit, uint id)
    {
        var gl = GlInfo.Gl;
        if (!gl.CanVolume)
            return;
        gl.ActiveTexture(TextureUnit0 + unit);
        gl.BindTexture(Texture3D, id);
        gl.ActiveTexture(TextureUnit0);
    }

    private void Free(Texture3D volume)
    {
        if (!_gpu.Remove(volume, out var entry) || entry.Id == 0 || !GlInfo.Gl.CanVolume)
            return;
        uint id = entry.Id;
        GlInfo.Gl.DeleteTextures(1, &id);
    }

    public void Dispose()
    {
        foreach (var volume in _gpu.Keys.ToArray())
            Free(volume);
    }
}
