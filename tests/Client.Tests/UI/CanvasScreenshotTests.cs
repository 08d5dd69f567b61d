/*
 * Builds a small canvas tree in known colours, runs it for three frames in a 640×360 window and
 * checks single pixels twice: in the texture Catcher captures while the host runs, and in the PNG
 * written to ScreenshotPath. Element places each piece purely by anchor fractions of its parent,
 * and Left, BarY and SliderY turn the same fractions into screen pixels, so layout and sample
 * points have to change together. The engine is reset before the tree is built and again in
 * Dispose, which also deletes the picture.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Raylib;
using Ostrelan.Platform.UI;
using RL = Raylib_cs.Raylib;
using UIImage = Ostrelan.Platform.UI.Image;
using UIText = Ostrelan.Platform.UI.Text;

namespace Ostrelan.Client.Tests.UI;

/// <summary>
/// Draws a canvas panel in a real window (a virtual screen under CI) and reads the screenshot back. Under CI a
/// missing display fails the test; elsewhere the test is skipped when there is no display to open.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CanvasScreenshotTests : IDisposable
{
    /// <summary>
    /// The five colours differ pairwise by at least 40 in some channel, far beyond the tolerance of
    /// 6 in AssertNear, so a sample that lands on the wrong element cannot pass. Keep that distance
    /// when changing one.
    /// </summary>
    private static readonly Color PanelColor = Color.FromBytes(20, 40, 90);
    private static readonly Color ImageColor = Color.FromBytes(230, 30, 30);
    private static readonly Color BarColor = Color.FromBytes(30, 220, 60);
    private static readonly Color TrackColor = Color.FromBytes(60, 60, 60);
    private static readonly Color ButtonColor = Color.FromBytes(240, 200, 20);

    private readonly string _path = Path.Combine(Path.GetTempPath(), $"ostrelan-canvas-{Guid.NewGuid():N}.png");

    public CanvasScreenshotTests() => Engine.Reset(manualClock: true);

    public void Dispose()
    {
        Engine.Reset();
        File.Delete(_path);
    }

    [SkippableFact]
    public void Panel_draws_text_image_filled_bar_slider_and_button_where_laid_out()
    {
        bool ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (!ci)
            Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display to open a window on.");

        // Laid out for 1280×720 and shown at 640×360: every canvas unit is half a pixel.
        var root = RectTransform.Create("Canvas");
        root.SceneObject.AddComponent<Canvas>();
        root.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);

        var panel = Element("Panel", root, new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f));
        panel.SceneObject.AddComponent<UIImage>().Color = PanelColor;

        var title = Element("Title", panel, new Vector2(0f, 0.8f), new Vector2(1f, 1f));
        var text = title.SceneObject.AddComponent<UIText>();
        text.Content = "<b>Ostrelan</b> <color=#FFD700FF>canvas</color>";
        text.FontSize = 64;
        text.Alignment = TextAnchor.MiddleCenter;

        var picture = Element("Picture", panel, new Vector2(0.05f, 0.3f), new Vector2(0.25f, 0.7f));
        var texture = new Texture2D(8, 8);
        texture.Fill(ImageColor);
        texture.Apply();
        // No tint is set here, so the red at the sample point has to come from the texture's own
        // pixels.
        picture.SceneObject.AddComponent<UIImage>().Sprite = Sprite.Create(texture);

        var barBack = Element("BarBack", panel, new Vector2(0.35f, 0.55f), new Vector2(0.95f, 0.7f));
        barBack.SceneObject.AddComponent<UIImage>().Color = TrackColor;
        var bar = Element("Bar", barBack, Vector2.Zero, Vector2.One);
        var fill = bar.SceneObject.AddComponent<UIImage>();
        fill.Color = BarColor;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Half of a bar that spans 0.35 to 0.95 of the panel ends at 0.35 + 0.5 × 0.6 = 0.65. The
        // checks sample 0.40 for the filled part and 0.90 for the bare track.
        fill.FillAmount = 0.5f;

        var sliderRect = Element("Slider", panel, new Vector2(0.35f, 0.3f), new Vector2(0.95f, 0.4f));
        sliderRect.SceneObject.AddComponent<UIImage>().Color = TrackColor;
        var fillArea = Element("Fill", sliderRect, Vector2.Zero, Vector2.One);
        fillArea.SceneObject.AddComponent<UIImage>().Color = BarColor;
        var slider = sliderRect.SceneObject.AddComponent<Slider>();
        slider.FillRect = fillArea;
        // The fill starts out stretched over the whole track, so the slider has to shrink it for
        // the track to show. A quarter ends at 0.35 + 0.25 × 0.6 = 0.50, between the samples at
        // 0.37 and 0.80.
        slider.Value = 0.25f;

        var button = Element("Button", panel, new Vector2(0.35f, 0.05f), new Vector2(0.65f, 0.2f));
        button.SceneObject.AddComponent<UIImage>().Color = ButtonColor;
        button.SceneObject.AddComponent<Button>();
        var label = Element("Label", button, Vector2.Zero, Vector2.One);
        var labelText = label.SceneObject.AddComponent<UIText>();
        labelText.Content = "PLAY";
        labelText.FontSize = 40;
        labelText.Color = Color.Black;
        labelText.Alignment = TextAnchor.MiddleCenter;

        // A capture at the end of a frame sees that frame as drawn (the backdrop of a popup is made this way).
        var catcher = new SceneObject("catcher").AddComponent<Catcher>();

        using (var host = new RaylibHost(new WindowOptions { Title = "canvas test", Width = 640, Height = 360, Resizable = false, FrameLimit = 3, ScreenshotPath = _path }))
        {
            host.Open();
            // The sample coordinates below are fixed numbers for this window size; another size
            // would make them point at the wrong elements.
            Assert.Equal((640, 360), (Screen.Width, Screen.Height));
            host.Run();
        }

        // Null here means the coroutine did not reach its capture before the frame limit ended the
        // run.
        Assert.NotNull(catcher.Shot);
        Assert.Equal((640, 360), (catcher.Shot!.Width, catcher.Shot.Height));
        // Texture rows run from the bottom: screen row 300 from the top is row 59.
        AssertNear(PanelColor, Raylib(catcher.Shot.GetPixel(70, 359 - 300)));
        // The picture spans x 89.6 to 192 and is centred on y 180, so (145, 180) lies well inside
        // it.
        AssertNear(ImageColor, Raylib(catcher.Shot.GetPixel(64 + 51 + 30, 359 - 180)));

        Assert.True(File.Exists(_path), "No screenshot was written.");
        // Kept for a look when the test fails.
        File.Copy(_path, Path.Combine(Path.GetTempPath(), "ostrelan-canvas-last.png"), overwrite: true);
        // The image lives in unmanaged memory, which the finally block has to release even when an
        // assertion throws.
        var shot = RL.LoadImage(_path);
        try
        {
            Assert.Equal(640, shot.Width);
            // Screen pixels from the top-left; the panel spans 64..576 × 36..324.
            AssertNear(PanelColor, Pixel(shot, 70, 300));
            AssertNear(ImageColor, Pixel(shot, 64 + 51 * 1 + 30, 180));
            AssertNear(BarColor, Pixel(shot, Left(0.40f), BarY()));
            AssertNear(TrackColor, Pixel(shot, Left(0.90f), BarY()));
            AssertNear(BarColor, Pixel(shot, Left(0.37f), SliderY()));
            AssertNear(TrackColor, Pixel(shot, Left(0.80f), SliderY()));

            // The title and the label draw glyphs: bright pixels on the panel, dark pixels on the button.
            Assert.True(CountMatching(shot, 64, 36, 576, 94, c => c.R > 200 && c.G > 150) > 100, "The title drew no text.");
            Assert.True(CountMatching(shot, Left(0.35f), 280, Left(0.65f), 310, c => c.R < 80 && c.G < 80) > 30, "The button label drew no text.");
            // Just inside the button's left edge and near its bottom, away from the centred
            // label's glyphs.
            AssertNear(ButtonColor, Pixel(shot, Left(0.36f), 306));
        }
        finally
        {
            RL.UnloadImage(shot);
        }
    }

    private sealed class Catcher : Behaviour
    {
        public Texture2D? Shot;

        protected override void Start() => StartCoroutine(Capture());

        private System.Collections.IEnumerator Capture()
        {
            // Lets one frame pass first, so the capture needs a second frame; the frame limit must
            // leave room for it.
            yield return null;
            yield return new WaitForEndOfFrame();
            Shot = ScreenCapture.CaptureScreenshotAsTexture();
        }
    }

    private static Raylib_cs.Color Raylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    // Panel-relative fraction of its 512-pixel width, to screen x.
    private static int Left(float fraction) => 64 + (int)(512 * fraction);

    /// <summary>
    /// Middle of the bar: 0.625 lies halfway between its anchors 0.55 and 0.7. Anchors count from
    /// the bottom and image rows from the top, hence the 1 minus: 36 + 288 × 0.375 = 144.
    /// </summary>
    private static int BarY() => 36 + (int)(288 * (1 - 0.625f));

    /// <summary>
    /// Middle of the slider's anchors 0.3 and 0.4, turned over in the same way: 36 + 187 = 223
    /// after truncation.
    /// </summary>
    private static int SliderY() => 36 + (int)(288 * (1 - 0.35f));

    private static RectTransform Element(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rect = RectTransform.Create(name, parent.Transform);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        // With no extra size the rectangle is exactly the area between its anchors, which the
        // pixel arithmetic relies on.
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    private static Raylib_cs.Color Pixel(Raylib_cs.Image image, int x, int y) => RL.GetImageColor(image, x, y);

    /// <summary>
    /// Counts the matching pixels of a rectangle whose right and bottom edges are excluded.
    /// </summary>
    private static int CountMatching(Raylib_cs.Image image, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (match(RL.GetImageColor(image, x, y)))
                    n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Each channel may be off by up to 6, and alpha is not compared: for an expected red of 20, 26
    /// passes and 27 fails.
    /// </summary>
    private static void AssertNear(Color expected, Raylib_cs.Color actual)
    {
        bool near = Math.Abs(expected.R8 - actual.R) <= 6 && Math.Abs(expected.G8 - actual.G) <= 6 && Math.Abs(expected.B8 - actual.B) <= 6;
        Assert.True(near, $"Expected about ({expected.R8}, {expected.G8}, {expected.B8}), got ({actual.R}, {actual.G}, {actual.B}).");
    }
}
