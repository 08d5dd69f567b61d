/*
 * Puts a background, a picture and a button on a 1280 by 720 canvas in that order and asks
 * ScreenCover.LastIndex for the last draw item that covers the screen. Each Case other than Covers
 * spoils a single property of the picture, so a failing row names the condition that was missed.
 */
using Ostrelan.Platform.UI;

namespace Ostrelan.Platform.Tests.UI;

/// <summary>Which drawn picture hides everything under it: only an opaque render over the whole screen.</summary>
public sealed class ScreenCoverTests : UITest
{
    public enum Case
    {
        Covers,
        NotOpaque,
        Faded,
        Tinted,
        Smaller,
        Rotated,
        UvBeyondTexture,
    }

    [Theory]
    [InlineData(Case.Covers, true)]
    [InlineData(Case.NotOpaque, false)]
    [InlineData(Case.Faded, false)]
    [InlineData(Case.Tinted, false)]
    [InlineData(Case.Smaller, false)]
    [InlineData(Case.Rotated, false)]
    [InlineData(Case.UvBeyondTexture, false)]
    public void A_full_screen_opaque_render_hides_what_was_drawn_before_it(Case which, bool covers)
    {
        Screen.SetSize(1280, 720);
        var canvas = NewCanvas();
        Box("Background", canvas, 0, 0, 1280, 720);
        // Smaller keeps the full size but moves the picture 10 to the right, which leaves a strip
        // uncovered at the left edge.
        var picture = Box("Picture", canvas, which == Case.Smaller ? 10 : 0, 0, 1280, 720, image: false);
        var raw = picture.SceneObject.AddComponent<RawImage>();
        var texture = new RenderTexture(1280, 720);
        texture.MarkDrawn(opaque: which != Case.NotOpaque);
        raw.Texture = texture;
        if (which == Case.Tinted)
            raw.Color = new Color(1f, 1f, 1f, 0.5f);
        if (which == Case.UvBeyondTexture)
            raw.UvRect = new Rect(0f, 0f, 2f, 1f);
        if (which == Case.Rotated)
            picture.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, 0.1f);
        if (which == Case.Faded)
            picture.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
        Box("Button", canvas, 100, 100, 200, 80);

        var ui = UISystem.Ensure();
        // No frame runs in this test, so Prepare is called by hand before the draw items are read.
        ui.Prepare();
        int index = ScreenCover.LastIndex(ui.DrawItems, Screen.Width, Screen.Height);

        var names = ui.DrawItems.Select(i => i.Graphic.Name).ToList();
        // When nothing qualifies the answer is 0, the first item, and not -1.
        Assert.Equal(covers ? names.IndexOf("Picture") : 0, index);
    }
}
