/*
 * Opens one showcase popup per test case in a 1280×720 window and checks the final picture for
 * panel colour, text and button colours at fixed points. Opener asks the showcase for the popup
 * from inside the running frame loop, and the frame limit ends the run. Sample points are offsets
 * from the window's centre (640, 360), given mostly in layout units and multiplied by Scale. They
 * follow the popups' layout, so moving a button or title there means moving its point here.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.Raylib;
using VeskCo.Osk;
using VeskCo.Osk.UI;
using RL = Raylib_cs.Raylib;

namespace Ostrelan.Client.Tests.UI;

/// <summary>
/// The menus' popups drawn in a real window (a virtual screen under CI) from the developers' showcase scene.
/// Each picture is kept in the temporary folder as ostrelan-popup-{name}.png for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PopupScreenshotTests : IDisposable
{
    // 1280 × 720 shows the 1920 × 1080 layout at two thirds.
    private const float Scale = 2f / 3f;

    /// <summary>
    /// xUnit makes a new instance for each InlineData row, so each popup starts from a freshly
    /// reset engine.
    /// </summary>
    public PopupScreenshotTests()
    {
        Engine.Reset(manualClock: false);
        GameAssembly.Register();
    }

    public void Dispose() => Engine.Reset();

    private sealed class Opener : Behaviour
    {
        public string Entry = string.Empty;
        private int _frames;

        // Made before the scene loads, it must outlive the switch.
        protected override void Awake() => DontDestroyOnLoad(SceneObject);

        protected override void Update()
        {
            // The equality makes this fire once, on the third update, when the showcase scene has
            // had time to replace the previous one. A name the showcase does not open fails the
            // assertion.
            if (++_frames == 3)
                Assert.True(UIShowcaseScene.Open(Entry));
        }
    }

    [SkippableTheory]
    [InlineData("Info popup")]
    [InlineData("Question")]
    [InlineData("Countdown")]
    [InlineData("Level-up popup")]
    [InlineData("Rate-app popup")]
    public void Popups_draw_centred_readable_and_with_coloured_buttons(string entry)
    {
        bool ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (!ci)
            Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display to open a window on.");
        // Spaces become hyphens and letters lower case: "Level-up popup" gives
        // ostrelan-popup-level-up-popup.png.
        string path = Path.Combine(Path.GetTempPath(), $"ostrelan-popup-{entry.Replace(' ', '-').ToLowerInvariant()}.png");
        // Removes the picture of an earlier run, which would otherwise satisfy the existence check
        // below.
        File.Delete(path);

        using (var host = new RaylibHost(new WindowOptions { Title = "popups", Width = 1280, Height = 720, Resizable = false, FrameLimit = 70, ScreenshotPath = path, ShadowMapSize = 0 }))
        {
            host.Open();
            SceneManager.LoadScene(UIShowcaseScene.SceneName);
            new SceneObject("Opener").AddComponent<Opener>().Entry = entry;
            host.Run();
        }

        Assert.True(File.Exists(path), "No screenshot was written.");
        var shot = RL.LoadImage(path);
        try
        {
            var panel = UIBuild.Panel;
            // An entry without a case here is checked for nothing but a written picture, so a new
            // InlineData row needs its own case.
            switch (entry)
            {
                case "Info popup":
                    AssertNear(panel, Pixel(shot, 640 - 300, 360 + 60));
                    AssertBrightText(shot, 640, 360 - (int)(270 * Scale));
                    // The blue button is sampled at (540, 571): 150 layout units left of the
                    // centre make 100 pixels, 280 below make 186, and 25 more pixels are added on
                    // screen.
                    AssertNear(Colour(MenuResources.Blue), Pixel(shot, 640 - (int)(150 * Scale), 360 + (int)(280 * Scale) + 25));
                    break;
                case "Question":
                    AssertNear(panel, Pixel(shot, 640 - 300, 360 + 60));
                    AssertBrightText(shot, 640, 360 - (int)(255 * Scale));
                    // Two buttons side by side, red at x 387 and green at x 893, both on row 571.
                    AssertNear(Colour(MenuResources.Red), Pixel(shot, 640 - (int)(380 * Scale), 360 + (int)(280 * Scale) + 25));
                    AssertNear(Colour(MenuResources.Green), Pixel(shot, 640 + (int)(380 * Scale), 360 + (int)(280 * Scale) + 25));
                    break;
                case "Level-up popup":
                    AssertBrightText(shot, 640, 360 - (int)(290 * Scale));
                    // The level badge, green, and the green confirm button under the message.
                    AssertNear(VeskCo.Osk.UI.RankTemplates.Green, Pixel(shot, 640 + (int)(42 * Scale), 360 - (int)(40 * Scale)));
                    AssertNear(Colour(MenuResources.Green), Pixel(shot, 640 - (int)(150 * Scale), 360 + (int)(290 * Scale) + 25));
                    break;
                case "Rate-app popup":
                    AssertNear(panel, Pixel(shot, 640 - 300, 360 + 60));
                    AssertBrightText(shot, 640, 360 - (int)(255 * Scale));
                    AssertNear(Colour(MenuResources.Red), Pixel(shot, 640 - (int)(380 * Scale), 360 + (int)(280 * Scale) + 25));
                    AssertNear(Colour(MenuResources.Green), Pixel(shot, 640 + (int)(380 * Scale), 360 + (int)(280 * Scale) + 25));
                    break;
                case "Countdown":
                    // The countdown has neither a panel nor a button check; its text is looked for
                    // below the centre, around row 460.
                    AssertBrightText(shot, 640, 360 + (int)(150 * Scale));
                    break;
            }
        }
        finally
        {
            RL.UnloadImage(shot);
        }
    }

    private static Color Colour(string key) => MenuResources.Color(key);

    private static Raylib_cs.Color Pixel(Raylib_cs.Image image, int x, int y) => RL.GetImageColor(image, x, y);

    /// <summary>
    /// Adds up the differences of the three channels, so an error in one may use the whole
    /// allowance: a sum of 39 passes and 40 fails.
    /// </summary>
    private static void AssertNear(Color expected, Raylib_cs.Color actual)
    {
        int d = Math.Abs(expected.R8 - actual.R) + Math.Abs(expected.G8 - actual.G) + Math.Abs(expected.B8 - actual.B);
        Assert.True(d < 40, $"Expected about {expected.ToHtmlRgba()}, got ({actual.R}, {actual.G}, {actual.B}).");
    }

    /// <summary>A text line centred at (x, y): light glyph pixels in a band around it.</summary>
    private static void AssertBrightText(Raylib_cs.Image image, int x, int y)
    {
        // The band is 601 by 41 pixels with both ends included. More than 150 of them must be
        // above 200 in all three channels, so coloured text does not count.
        int bright = 0;
        for (int py = y - 20; py <= y + 20; py++)
            for (int px = x - 300; px <= x + 300; px++)
            {
                var c = Pixel(image, px, py);
                if (c.R > 200 && c.G > 200 && c.B > 200)
                    bright++;
            }

        Assert.True(bright > 150, $"No text near ({x}, {y}): {bright} bright pixels.");
    }
}
