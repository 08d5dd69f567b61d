using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Modern.Views;

namespace Ostrelan.Game.Tests.UI;

/// <summary>The cover fit: the sprite keeps its aspect and covers the root, each side truncated to whole pixels.</summary>
public sealed class EnvelopedImageTests : GameTest
{
    [Theory]
    [InlineData(1000f, 500f, 200, 200, 1000, 1000)]
    [InlineData(300f, 900f, 400, 300, 1200, 900)]
    // Scale 4/3 over 301 pixels is 401.33: truncated, not rounded.
    [InlineData(400f, 100f, 300, 301, 400, 401)]
    public void The_image_covers_its_root_on_its_first_frame(float rootW, float rootH, int spriteW, int spriteH, int w, int h)
    {
        var root = ViewFactory.Create<Region>(null, "Root", v => v.RectTransform.SizeDelta = new Vector2(rootW, rootH));
        var image = ViewFactory.Create<EnvelopedImage>(root, "Cover");
        image.Image.Sprite = Sprite.Create(new Texture2D(spriteW, spriteH));
        Assert.Equal((w, h), EnvelopedImage.CoverSize(new Vector2(rootW, rootH), new Vector2(spriteW, spriteH)));

        Frame();
        Assert.Equal((float)w, image.Width.Value);
        Assert.Equal((float)h, image.Height.Value);
        Assert.Equal(new Vector2(w, h), image.RectTransform.Rect.Size);
    }
}
