/*
 * Checks that an RGB24 texture forces alpha to full for single and bulk writes, and that applying
 * it as no longer readable blocks GetPixel while RawPixels still works.
 */
namespace Ostrelan.Platform.Tests.Rendering;

public sealed class OpaqueTextureTests
{
    [Fact]
    public void An_rgb_texture_without_mipmaps_stays_opaque_and_locks_its_pixels_when_asked()
    {
        var texture = new Texture2D(4, 2, TextureFormat.RGB24, mipChain: false);
        Assert.Equal(1, texture.MipmapCount);
        Assert.Equal(Color.Black, texture.GetPixel(3, 1));
        texture.SetPixel(1, 1, new Color(1f, 0f, 0f, 0.2f));
        Assert.Equal(1f, texture.GetPixel(1, 1).A);
        texture.SetPixels(Enumerable.Repeat(new Color(0f, 1f, 0f, 0f), 8).ToArray());
        Assert.Equal(new Color(0f, 1f, 0f), texture.GetPixel(0, 0));

        int version = texture.Version;
        texture.Apply(updateMipmaps: false, makeNoLongerReadable: true);
        Assert.Equal(version + 1, texture.Version);
        Assert.False(texture.IsReadable);
        Assert.Throws<InvalidOperationException>(() => texture.GetPixel(0, 0));
        // Index 3 holds 255 only because RGB24 pixels also take four bytes, the fourth being
        // alpha.
        Assert.Equal(255, texture.RawPixels[3]);
        // 16 x 8 halves through 8 x 4, 4 x 2 and 2 x 1 to 1 x 1.
        Assert.Equal(5, new Texture2D(16, 8).MipmapCount);
    }
}
