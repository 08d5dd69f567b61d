/*
 * Checks how the menu backdrop gets its blurred picture. The first test supplies a screen capture
 * through ScreenCapture.Provider, lets the blur coroutine reduce it to a small texture over
 * several frames, compares sample pixels and then turns the blur off. The second checks when a
 * fixed picture is used instead. The capture provider and the headless flag are static, so each
 * test puts its own back in a finally block and later tests don't inherit it.
 */
using VeskCo.Osk.Setting;
using Ostrelan.Platform;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.UI;

public sealed class BlurBackgroundTests : GameTest
{
    [Fact]
    public void A_full_hd_capture_becomes_240_by_135_block_centres_over_three_frames()
    {
        var capture = new Texture2D(1920, 1080);
        // Neighbouring pixels differ in colour, so a sample taken one pixel off fails the
        // comparison below.
        for (int y = 0; y < 1080; y++)
            for (int x = 0; x < 1920; x++)
                capture.SetPixel(x, y, Color.FromBytes((byte)(x % 251), (byte)(y % 241), (byte)((x + y) % 7 * 30)));
        capture.Apply();
        ScreenCapture.Provider = () => capture;
        try
        {
            var ui = ViewFactory.Create<UserInterface>(null, "UI");
            var blur = OverlayTemplates.Backdrop(ui);
            ViewFactory.InitializeTree(ui);

            blur.StartCoroutine(blur.MakeDownsampledBlurTextureAndApply());
            var texture = blur.BlurredTexture!;
            Assert.Equal((240, 135), (texture.Width, texture.Height));
            Assert.Equal(TextureFormat.RGB24, texture.Format);
            Assert.False(texture.MipChain);
            Assert.True(blur.IsMakingBlurTexture());
            Frame();
            Assert.True(blur.IsMakingBlurTexture());
            Frame();
            Assert.False(blur.IsMakingBlurTexture());

            Assert.False(texture.IsReadable);
            Assert.True(blur.BlurScreenshot!.IsActive.Value);
            Assert.False(blur.BlurImage!.IsActive.Value);
            // An even split of the 32,400 pixels over three frames gives 10,800 each, so 10,799,
            // 10,800 and 21,600 lie at the seams.
            foreach (int i in new[] { 0, 1, 239, 240, 10_799, 10_800, 21_600, 32_399 })
            {
                // Each output pixel takes the pixel at offset 4 of its 8 by 8 block. Index 240
                // reads column 4, row 12; the last, 32,399, reads column 1916, row 1076.
                int column = i % 240 * 8 + 4, row = i / 240 * 8 + 4;
                var expected = capture.GetPixel(column, row);
                var pixels = texture.RawPixels;
                Assert.Equal((expected.R8, expected.G8, expected.B8, (byte)255),
                    (pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2], pixels[i * 4 + 3]));
            }

            blur.TurnOffBlurTexture();
            Assert.True(texture.IsReleased);
            Assert.Null(blur.BlurredTexture);
            Assert.True(blur.BlurImage.IsActive.Value);
        }
        finally
        {
            ScreenCapture.Provider = null;
        }
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(0, true)]
    public void The_two_lowest_graphics_levels_and_windowless_runs_show_the_fixed_picture(int level, bool fixedPicture)
    {
        VeskCo.Utils.Settings.SetInt(GraphicsSettings.PrefsKeyPlayerQualityLevel, level, localOnly: true);
        Application.IsHeadless = false;
        try
        {
            Assert.Equal(fixedPicture, BlurBackground.UsesFixedImage());
        }
        finally
        {
            Application.IsHeadless = true;
        }

        // Headless wins over the level: rows 3 and 2 gave false above and give true here.
        Assert.True(BlurBackground.UsesFixedImage());
    }
}
