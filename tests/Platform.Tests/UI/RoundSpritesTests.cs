/*
 * Checks the alpha of the disc and ring pictures that RoundSprites makes, by reading single pixels
 * back from a 64 by 64 texture. Each test builds one sprite and samples its centre, points just
 * inside the rim and the points from Corners. Row turns a line of pixels into alphas, so a blended
 * edge can be searched for without knowing which pixel it falls on.
 */
using Ostrelan.Platform.UI;

namespace Ostrelan.Platform.Tests.UI;

public sealed class RoundSpritesTests
{
    private const int Size = 64;

    [Fact]
    public void A_disc_is_opaque_inside_clear_at_the_corners_and_partial_on_its_edge()
    {
        var texture = RoundSprites.Disc(Size).Texture;

        Assert.True(texture.IsReadable);
        Assert.Equal(1f, texture.GetPixel(Size / 2, Size / 2).A, 3);
        Assert.Equal(1f, texture.GetPixel(Size / 2, 2).A, 3);
        foreach (var (x, y) in Corners())
            Assert.Equal(0f, texture.GetPixel(x, y).A, 3);
        // Along a row the edge passes through at least one pixel neither clear nor opaque.
        Assert.Contains(Row(texture, Size / 2 + 7), a => a is > 0.05f and < 0.95f);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), texture.GetPixel(Size / 2, Size / 2));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    public void A_ring_is_opaque_on_its_rim_and_its_inside_holds_the_fill(float fill)
    {
        var texture = RoundSprites.Ring(Size, thickness: 6f, fill: fill).Texture;

        Assert.Equal(fill, texture.GetPixel(Size / 2, Size / 2).A, 3);
        Assert.Equal(1f, texture.GetPixel(Size / 2, 2).A, 3);
        Assert.Equal(1f, texture.GetPixel(2, Size / 2).A, 3);
        foreach (var (x, y) in Corners())
            Assert.Equal(0f, texture.GetPixel(x, y).A, 3);
        // The inner edge blends between the rim and the fill too.
        Assert.Contains(Row(texture, Size / 2).Take(Size / 2), a => a > fill + 0.05f && a < 0.95f);
    }

    /// <summary>
    /// The point (4, 4) is about 39 from the centre, beyond the radius of 32, so it must be clear
    /// too.
    /// </summary>
    private static (int X, int Y)[] Corners() => [(0, 0), (Size - 1, 0), (0, Size - 1), (Size - 1, Size - 1), (4, 4)];

    private static float[] Row(Texture2D texture, int y) =>
        Enumerable.Range(0, Size).Select(x => texture.GetPixel(x, y).A).ToArray();
}
