using System.Reflection;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using Ostrelan.Platform.Raylib;
using VeskCo.Models;
using VeskCo.Osk;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;
using VeskCo.Playfab.Service;
using RL = Raylib_cs.Raylib;

namespace Ostrelan.Client.Tests.UI;

/// <summary>
/// The main screen drawn in a real window (a virtual screen under CI) for a logged-in player: name with level
/// badge and XP bar, "HC" and "SC", the five tabs with Battle selected, the launcher scene behind. Kept as ostrelan-main-screen.png in the
/// temporary folder for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MainScreenScreenshotTests : IDisposable
{
    private const string SceneName = "MainScreenShot";

    public MainScreenScreenshotTests()
    {
        Engine.Reset(manualClock: false);
        GameAssembly.Register();
    }

    public void Dispose() => Engine.Reset();

    /// <summary>An account service that is logged in as ALICE and answers every other question with its type's default.</summary>
    public class LoggedIn : DispatchProxy
    {
        protected override object? Invoke(MethodInfo? method, object?[]? args) => method?.Name switch
        {
            "IsLoggedIn" => true,
            "GetDisplayName" => "ALICE",
            _ => method?.ReturnType is { IsValueType: true } type && type != typeof(void) ? Activator.CreateInstance(type) : null,
        };
    }

    private sealed class Progress : IPlayerProgressService
    {
        public int MinRank => 1;

        public int GetXpForRank(int rank) => 750;

        public int GetLocalUserRank() => 7;

        public int GetLocalUserCurrentRankXp() => 450;

        public bool IsMaxLevelOrAbove(int rank) => false;
    }

    private sealed class Currencies : IPlayerCurrencyService
    {
        public void UpdatePlayerCurrencies(IReadOnlyDictionary<string, int> currencies)
        {
        }

        public int GetCurrencyAmount(string currency) => currency == "HC" ? 50 : 1000;
    }

    private static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        var container = new DiContainer();
        container.Bind<IAccountManagementService>().FromInstance(DispatchProxy.Create<IAccountManagementService, LoggedIn>()).AsSingle();
        container.Bind<IPlayerProgressService>().FromInstance(new Progress()).AsSingle();
        container.Bind<IPlayerCurrencyService>().FromInstance(new Currencies()).AsSingle();
        var overlays = OverlayTemplates.Build(container);
        var root = RootUITemplates.Build(container, overlays, MainScreenTemplates.Build);
        root.SceneObject.GetComponentInChildren<MainScreen>(includeInactive: true)!.Attach(root, overlays, root.LeaderboardScreenPresenter);
    }

    [SkippableFact]
    public void The_main_screen_shows_name_level_currencies_and_five_tabs_with_Battle_selected()
    {
        bool ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (!ci)
            Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display to open a window on.");
        string path = Path.Combine(Path.GetTempPath(), "ostrelan-main-screen.png");
        File.Delete(path);
        SceneManager.Register(SceneName, Build);

        using (var host = new RaylibHost(new WindowOptions { Title = "main screen", Width = 1280, Height = 720, Resizable = false, FrameLimit = 40, ScreenshotPath = path, ShadowMapSize = 0 }))
        {
            host.Open();
            SceneManager.LoadScene(SceneName);
            host.Run();
        }

        Assert.True(File.Exists(path), "No screenshot was written.");
        var shot = RL.LoadImage(path);
        try
        {
            // 1280 × 720 shows the 1920 × 1080 layout at two thirds: the level badge at the top left is green.
            AssertNear(RankTemplates.Green, RL.GetImageColor(shot, (int)(120 * 2f / 3f) - 28, 50));
            // The name and the amounts are light text at the top.
            Assert.True(Bright(shot, 140, 8, 320, 50) > 60, "no name at the top left");
            Assert.True(Bright(shot, 860, 10, 1270, 80) > 80, "no currencies at the top right");
            // Behind the contents the launcher image shows its scene's sky, not the screen's dark background (above
            // the battle tab's buttons, right of its soldier panel).
            AssertNear(Color.FromBytes(92, 115, 140), RL.GetImageColor(shot, 1000, 200));
            // Five tabs along the bottom, the middle one (Battle) in the selected yellow.
            AssertNear(Color.FromBytes(240, 190, 60), RL.GetImageColor(shot, 640 - 120, 700));
            AssertNear(Color.FromBytes(40, 50, 70), RL.GetImageColor(shot, 40, 700));
            AssertNear(Color.FromBytes(40, 50, 70), RL.GetImageColor(shot, 1240, 700));
        }
        finally
        {
            RL.UnloadImage(shot);
        }
    }

    private static int Bright(Raylib_cs.Image image, int x0, int y0, int x1, int y1)
    {
        int bright = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = RL.GetImageColor(image, x, y);
                if (c.R > 200 && c.G > 200 && c.B > 200)
                    bright++;
            }

        return bright;
    }

    private static void AssertNear(Color expected, Raylib_cs.Color actual)
    {
        int d = Math.Abs(expected.R8 - actual.R) + Math.Abs(expected.G8 - actual.G) + Math.Abs(expected.B8 - actual.B);
        Assert.True(d < 40, $"Expected about {expected.ToHtmlRgba()}, got ({actual.R}, {actual.G}, {actual.B}).");
    }
}
