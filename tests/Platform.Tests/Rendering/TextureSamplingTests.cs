/*
 * Checks how textures answer reads on the CPU side: blending and clamping in 2D, the pixel order
 * of a volume, and what render textures return, refuse or ignore when no graphics device is behind
 * them.
 */
using System.Numerics;

namespace Ostrelan.Platform.Tests.Rendering;

public sealed class TextureSamplingTests : EngineTest
{
    // 2 × 1 texture: black on the left, white on the right; pixel centres at u = 0.25 and 0.75.
    [Theory]
    [InlineData(0.25f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.625f, 0.75f)]
    [InlineData(0.75f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    public void Bilinear_sampling_blends_neighbouring_pixels_and_clamps_at_the_edges(float u, float expected)
    {
        // The sample position in pixels is u * 2 - 0.5, so u = 0.625 gives 0.75: a quarter black
        // and three quarters white. Positions left of 0 or right of 1 take the edge pixel.
        var texture = new Texture2D(2, 1);
        texture.SetPixels([Color.Black, Color.White]);
        Assert.Equal(expected, texture.GetPixelBilinear(u, 0.5f).R, 1e-4f);
    }

    [Fact]
    public void Headless_read_backs_are_transparent_black_and_copies_do_nothing()
    {
        var target = new RenderTexture(4, 4);
        Assert.True(target.Create());
        var source = new Texture2D(4, 4);
        source.Fill(Color.Red);
        Graphics.Blit(source, target, new Vector2(0.5f, 0.5f), new Vector2(0.25f, 0.25f));
        var back = target.ToTexture2D();
        // The source was solid red, so a clear pixel shows that the blit wrote nothing.
        Assert.Equal(Color.Clear, back.GetPixel(2, 2));
        Assert.Throws<ArgumentException>(() => target.ReadPixels(Texture2D.FromEncoded(GltfModelTests.TinyPng())!));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(16, 16, depth: 8));
        Assert.False(RenderTexture.SupportsFormat(RenderTextureFormat.ARGBHalf));
    }

    [Fact]
    public void Volumes_keep_their_pixels_x_then_y_then_z_and_clamp_reads()
    {
        var volume = new Texture3D(2, 2, 2);
        var colors = Enumerable.Range(0, 8).Select(i => new Color(i / 8f, 0, 0, 0)).ToArray();
        volume.SetPixels(colors);
        Assert.Equal(colors[1], volume.GetPixel(1, 0, 0));
        Assert.Equal(colors[2], volume.GetPixel(0, 1, 0));
        Assert.Equal(colors[4], volume.GetPixel(0, 0, 1));
        // Pixel (x, y, z) sits at x + 2y + 4z; reading (5, 5, 5) clamps to (1, 1, 1), which is
        // index 7.
        Assert.Equal(colors[7], volume.GetPixel(5, 5, 5));
        Assert.Throws<ArgumentException>(() => volume.SetPixels(colors.AsSpan(1)));
        Shader.SetGlobalTexture("_LUTTextureRayleighMie3D", volume);
        Assert.Same(volume, Shader.GetGlobalTexture("_LUTTextureRayleighMie3D"));
    }
}
