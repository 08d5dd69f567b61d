using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>Immediate GPU operations on textures.</summary>
public static class Graphics
{
    public static void Blit(Texture source, RenderTexture destination) => Blit(source, destination, Vector2.One, Vector2.Zero);

    /// <summary>
    /// Fills <paramref name="destination"/> with <paramref name="source"/> sampled at uv × <paramref name="scale"/> +
    /// <paramref name="offset"/> (so scale ½ and offset ¼ show the middle of the source). Nothing happens headless.
    /// </summary>
    public static void Blit(Texture source, RenderTexture destination, Vector2 scale, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (RenderDevice.Current is { } device && device.Blit(source, destination, scale, offset))
            destination.MarkDrawn();
    }
}
