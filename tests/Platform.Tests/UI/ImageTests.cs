/*
 * Checks the geometry an Image produces when filled, sliced or kept to its sprite's aspect, and
 * also sprite decoding, texture pixels and headless captures. The mesh tests take an image from
 * NewImage, set its type and fill properties, and only then call BuildMesh on a new UIMesh, whose
 * positions, uvs or area they compare. The bar and sliced tests first move the pivot to zero, so
 * that local positions count from the rectangle's low corner.
 */
using System.Numerics;
using Ostrelan.Platform.UI;

namespace Ostrelan.Platform.Tests.UI;

public sealed class ImageTests : UITest
{
    /// <summary>
    /// Makes a canvas for each call and returns the Image that Box puts on the new rectangle. No
    /// sprite is set, so a test that needs one assigns it.
    /// </summary>
    private Image NewImage(float w, float h)
    {
        var root = NewCanvas();
        var rect = Box("image", root, 0, 0, w, h);
        return rect.SceneObject.GetComponent<Image>()!;
    }

    /// <summary>
    /// The amounts are multiples of one eighth because only there does angle match area: an octant
    /// is a triangle of 50 × 50 / 2 = 1250, an eighth of 10000. A sixteenth of a turn would sweep
    /// about 518, not 625.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.375f)]
    [InlineData(0.5f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void A_radial_fill_of_a_square_covers_its_fraction_of_the_area(float amount)
    {
        var image = NewImage(100, 100);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Top;
        image.FillAmount = amount;
        var mesh = new UIMesh();

        image.BuildMesh(mesh);

        // At whole octants the swept part of a square is exactly that fraction of it.
        Assert.Equal(amount * 10000f, mesh.Area(), 0);
    }

    [Fact]
    public void A_radial_fill_starts_at_its_origin_and_turns_clockwise()
    {
        var image = NewImage(100, 100);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Top;
        image.FillAmount = 0.25f;
        var mesh = new UIMesh();
        image.BuildMesh(mesh);

        // Clockwise from the top for a quarter turn covers the upper-right quadrant only.
        Assert.All(mesh.Positions, p => Assert.True(p.X >= -1e-3f && p.Y >= -1e-3f, $"{p} lies outside the upper-right quadrant."));
    }

    /// <summary>
    /// At an amount of 0.3 a bar is 30 units long, so one starting from the right or the top
    /// occupies 70..100 on its axis.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0f, 0f, 30f, 100f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 70f, 0f, 100f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0f, 0f, 100f, 30f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0f, 70f, 100f, 100f)]
    public void Bar_fills_cover_the_amount_from_their_origin(FillMethod method, FillOrigin origin, float x0, float y0, float x1, float y1)
    {
        var image = NewImage(100, 100);
        image.RectTransform.Pivot = Vector2.Zero;
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.3f;
        var mesh = new UIMesh();
        image.BuildMesh(mesh);

        var bounds = Rect.Bounds(mesh.Positions.ToArray());
        Assert.Equal(x0, bounds.XMin, 3);
        Assert.Equal(y0, bounds.YMin, 3);
        Assert.Equal(x1, bounds.XMax, 3);
        Assert.Equal(y1, bounds.YMax, 3);
        var uv = Rect.Bounds(mesh.Uvs.ToArray());
        // Uvs are cut along with the positions: a fill from the right starts at u = 0.7, so the
        // picture is uncovered in place and not squeezed into the bar.
        Assert.Equal(new Vector2(x0, y0) / 100f, uv.Min);
    }

    [Fact]
    public void Preserve_aspect_centres_the_sprite_at_its_own_shape()
    {
        var image = NewImage(200, 100);
        image.Sprite = Sprite.Create(new Texture2D(40, 80));
        image.PreserveAspect = true;

        // The sprite is 1:2, so the full height of 100 allows a width of 50, and the 150 left over
        // is split into 75 on each side.
        var r = image.DrawRect();

        Assert.Equal(new Rect(75, 0, 50, 100), r);
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_borders_and_stretches_the_middle()
    {
        var image = NewImage(300, 60);
        image.RectTransform.Pivot = Vector2.Zero;
        image.Sprite = Sprite.Create(new Texture2D(32, 32), border: new Vector4(8, 8, 8, 8));
        image.Type = ImageType.Sliced;
        var mesh = new UIMesh();
        image.BuildMesh(mesh);

        // Nine patches, each made of two triangles with three indices apiece, give 54.
        Assert.Equal(9 * 6, mesh.Indices.Count);
        // The 8-unit borders keep their size, so the inner corners sit at (8, 8) and (300 - 8, 60
        // - 8). In the texture the far inner corner is at (32 - 8) / 32.
        Assert.Contains(new Vector2(8, 8), mesh.Positions);
        Assert.Contains(new Vector2(292, 52), mesh.Positions);
        Assert.Contains(new Vector2(24f / 32f, 24f / 32f), mesh.Uvs);
    }

    [Fact]
    public void Encoded_images_give_their_size_and_anything_else_is_refused()
    {
        // A PNG header for a 3×2 image.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 3, 0, 0, 0, 2, 8, 6, 0, 0, 0];
        // The bytes end with the header and hold no pixel data, so the size has to come from the
        // header fields alone.
        var sprite = Sprite.FromEncoded(png, "icon");
        Assert.NotNull(sprite);
        Assert.Equal(new Rect(0, 0, 3, 2), sprite!.Rect);
        Assert.False(sprite.Texture.IsReadable);

        // Undecodable bytes and a missing file both return null instead of throwing, and each
        // leaves one logged error, hence the count of 2.
        Assert.Null(Sprite.FromEncoded([1, 2, 3], "junk"));
        Assert.Null(Sprite.Load("/nonexistent/ostrelan.png"));
        Assert.Equal(2, Errors.Count());
    }

    [Fact]
    public void Pixel_textures_keep_what_the_code_sets_and_count_their_changes()
    {
        var texture = new Texture2D(4, 2);
        texture.SetPixel(3, 1, Color.Red);
        // (9, 9) lies outside the 4 × 2 texture, and the write must pass without an exception.
        texture.SetPixel(9, 9, Color.Green);
        texture.Apply();

        Assert.Equal(Color.Red, texture.GetPixel(3, 1));
        Assert.Equal(Color.Clear, texture.GetPixel(0, 0));
        // Two SetPixel calls and one Apply leave the version at 1, so it does not rise with every
        // call.
        Assert.Equal(1, texture.Version);
        // A 4 × 2 texture needs 8 colours, so an array of 3 is rejected.
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new Color[3]));
    }

    [Fact]
    public void Headless_screen_captures_are_black_pictures_of_the_screen_size()
    {
        Screen.SetSize(320, 200);
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal((320, 200), (shot.Width, shot.Height));
        Assert.Equal(Color.Black, shot.GetPixel(10, 10));
    }
}
