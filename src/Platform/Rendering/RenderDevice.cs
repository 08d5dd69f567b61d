using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>What the drawing side does for the headless models on the GPU. Set by the window host.</summary>
public interface IRenderDevice
{
    bool SupportsFormat(RenderTextureFormat format);

    /// <summary>Copies the texture's pixels (bottom row first) into <paramref name="destination"/>.</summary>
    bool ReadPixels(RenderTexture source, Texture2D destination);

    /// <summary>Draws <paramref name="source"/> over all of <paramref name="destination"/>, sampling uv × scale + offset.</summary>
    bool Blit(Texture source, RenderTexture destination, Vector2 scale, Vector2 offset);

    void Release(RenderTexture texture);
}

/// <summary>The process's render device: null headless.</summary>
public static class RenderDevice
{
    public static IRenderDevice? Current { get; set; }
}
