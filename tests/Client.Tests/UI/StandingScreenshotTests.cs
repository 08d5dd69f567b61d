/*
 * Fills the main screen with canned services and lets a Driver coroutine walk through leaderboard,
 * comparison and player's window in one run, saving a picture of each. Build makes the scene and
 * hands its Driver back through a list, so the test can read which pictures were saved. The walk
 * waits on the state of the screens and then quits the application, which ends the host's run.
 * After that the pictures are read back from disk and judged by counting pixels of a colour within
 * a rectangle.
 */
using System.Collections;
using System.Reflection;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using Ostrelan.Platform.Raylib;
using VeskCo.Models;
using VeskCo.Osk;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Models;
using VeskCo.Osk.UI.Views;
using VeskCo.Playfab.Managers;
using VeskCo.Playfab.Service;
using RL = Raylib_cs.Raylib;

namespace Ostrelan.Client.Tests.UI;

/// <summary>
/// The leaderboard tab around a player at place 31 of 50, the statistics comparison with another player and the
/// player's window, drawn in one real window (a virtual screen under CI). Kept as ostrelan-standing-*.png in the
/// temporary folder for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StandingScreenshotTests : IDisposable
{
    private const string SceneName = "StandingShot";
    /// <summary>
    /// The order matters: Walk picks the names by index, and the test compares this array with the
    /// saved names in sequence.
    /// </summary>
    private static readonly string[] Shots = ["leaderboard", "comparison", "user-window"];

    public StandingScreenshotTests()
    {
        Engine.Reset(manualClock: false);
        GameAssembly.Register();
    }

    public void Dispose() => Engine.Reset();

    private static string ShotPath(string name) => Path.Combine(Path.GetTempPath(), $"ostrelan-standing-{name}.png");

    private sealed class Board : ILeaderboardService
    {
        /// <summary>
        /// Returns an already resolved promise and ignores the board type. Index 30 is the player's
        /// own row: place 31 with 5000 - 30 × 60 = 3200 points. Index 3 is "ID3", "RECRUIT04", the
        /// pair the Driver uses for the comparison.
        /// </summary>
        public IPromise<List<StandingsHighscore>> GetLeaderboardAroundPlayer(LeaderboardType leaderboardType) =>
            Promise<List<StandingsHighscore>>.Resolved(Enumerable.Range(0, 50)
                .Select(i => new StandingsHighscore(i + 1, i == 30 ? "ALICE" : "RECRUIT" + (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture), 5000 - i * 60, 1 + i % 29, i == 30, "ID" + i))
                .ToList());
    }

    private sealed class Statistics : IClientStatisticsService
    {
        private readonly UserStatsModel _local = Make(12, 5, 140);

        public UserStatsModel GetLocalUserStats() => _local;

        /// <summary>
        /// The same figures for whichever player is asked about, chosen well above the local ones:
        /// 30 games won against 12 and 410 kills against 140.
        /// </summary>
        public IPromise<UserStatsModel?> GetUserStats(string playerId) => Promise<UserStatsModel?>.Resolved(Make(30, 9, 410));

        /// <summary>
        /// Derives the remaining values from three numbers: 12 won, 5 lost and 140 kills give 17
        /// played, 77 deaths and a score of 1540. Rank is 9 for both players.
        /// </summary>
        private static UserStatsModel Make(int won, int lost, int kills)
        {
            var stats = new UserStatsModel();
            stats.SetStat(UserStatsModel.Stats.GamesWon, won);
            stats.SetStat(UserStatsModel.Stats.GamesLost, lost);
            stats.SetStat(UserStatsModel.Stats.GamesPlayed, won + lost);
            stats.SetStat(UserStatsModel.Stats.Kills, kills);
            stats.SetStat(UserStatsModel.Stats.Deaths, kills / 2 + 7);
            stats.SetStat(UserStatsModel.Stats.Rank, 9);
            stats.SetStat(UserStatsModel.Stats.Score, kills * 11);
            return stats;
        }
    }

    /// <summary>Logged in as ALICE with a fully linked account; every other answer is its type's default.</summary>
    public class Linked : DispatchProxy
    {
        /// <summary>
        /// The refresh needs its own arm because a promise is a reference type, which the last arm
        /// would answer with null. That arm creates a default for value types; void is excluded
        /// because reflection reports it as a value type too.
        /// </summary>
        protected override object? Invoke(MethodInfo? method, object?[]? args) => method?.Name switch
        {
            "IsLoggedIn" or "IsAccountFullyLinked" or "IsEmailVerified" or "IsSocialAccountLinked" => true,
            "GetDisplayName" => "ALICE",
            "RefreshAccountDataFromServer" => Promise<(bool Success, string? Error, PlayFab.PlayFabError? PlayFabError)>.Resolved((true, null, null)),
            _ => method?.ReturnType is { IsValueType: true } type && type != typeof(void) ? Activator.CreateInstance(type) : null,
        };
    }

    private sealed class Currencies : IPlayerCurrencyService
    {
        public void UpdatePlayerCurrencies(IReadOnlyDictionary<string, int> currencies)
        {
        }

        public int GetCurrencyAmount(string currency) => currency == "HC" ? 50 : 1000;
    }

    /// <summary>Walks the three screens, each once it has settled, and saves the frame of each.</summary>
    private sealed class Driver : Behaviour
    {
        /// <summary>
        /// Build sets these three after AddComponent has returned, so they are still null in Awake;
        /// the walk first uses them several frames after Start.
        /// </summary>
        public MainScreen? Screen;
        public LeaderboardScreenPresenter? Leaderboard;
        public OverlayManager? Overlays;
        public readonly List<string> Saved = new();

        protected override void Start() => StartCoroutine(Walk());

        private IEnumerator Walk()
        {
            for (int i = 0; i < 5; i++)
                yield return null;
            // Started on the screen itself and not awaited here; the wait below watches for its
            // outcome instead.
            Screen!.StartCoroutine(Screen.SelectTabWithoutAnimation(MainScreen.LeaderboardTab));
            // The count of 50 has to match the rows Board returns. If it differs, the walk stays
            // here until the frame limit and the test fails on the missing pictures.
            yield return new WaitUntil(() => Leaderboard!.IsActive.Value && !Leaderboard.FetchingLeaderboard.Value && Leaderboard.Highscores.Count == 50);
            for (int i = 0; i < 3; i++)
                yield return null;
            yield return Save(Shots[0]);

            var popup = Overlays!.GetOverlay<StatComparisonPopup>()!;
            // The rows count up one after another; faster here, and awaited by what they show, not by time.
            Time.TimeScale = 8f;
            popup.Show("ID3", "RECRUIT04");
            yield return new WaitUntil(() => popup.IsActive.Value && popup.RowsRevealed);
            // Back to normal speed before the picture, so the third screen does not run at eight
            // times the pace.
            Time.TimeScale = 1f;
            yield return null;
            yield return Save(Shots[1]);

            popup.Hide();
            Screen.OpenUserStatsWindow();
            // Waits for the tab as well as the window, since an active window may not yet have
            // switched to its statistics.
            yield return new WaitUntil(() => Screen.UserWindow!.IsActive.Value && Screen.UserWindow.ActivatedTabIndex.Value == (int)UserWindowContents.TabIndex.Stats);
            for (int i = 0; i < 3; i++)
                yield return null;
            yield return Save(Shots[2]);
            // Ends the host's run as soon as the last picture is saved, far short of the frame
            // limit.
            Application.Quit();
        }

        private IEnumerator Save(string name)
        {
            yield return new WaitForEndOfFrame();
            // Raylib collects draw calls in a batch. Without this flush, the frame read back could
            // lack whatever was drawn last.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            try
            {
                // A failed export throws nothing; the name is simply left out of Saved, and the
                // test's comparison with Shots catches it.
                if (RL.ExportImage(image, ShotPath(name)))
                    Saved.Add(name);
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
    }

    private static void Build(List<Driver> drivers)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        // The services are bound before the templates are built, because the templates receive
        // this container.
        var container = new DiContainer();
        container.Bind<IAccountManagementService>().FromInstance(DispatchProxy.Create<IAccountManagementService, Linked>()).AsSingle();
        container.Bind<IPlayerCurrencyService>().FromInstance(new Currencies()).AsSingle();
        container.Bind<IClientStatisticsService>().FromInstance(new Statistics()).AsSingle();
        container.Bind<ILeaderboardService>().FromInstance(new Board()).AsSingle();
        var overlays = OverlayTemplates.Build(container);
        var root = RootUITemplates.Build(container, overlays, MainScreenTemplates.Build);
        // Inactive objects are searched too, so the screen is found whether or not it is shown
        // yet.
        var screen = root.SceneObject.GetComponentInChildren<MainScreen>(includeInactive: true)!;
        screen.Attach(root, overlays, root.LeaderboardScreenPresenter);
        var driver = new SceneObject("Driver").AddComponent<Driver>();
        (driver.Screen, driver.Leaderboard, driver.Overlays) = (screen, root.LeaderboardScreenPresenter, overlays);
        drivers.Add(driver);
    }

    [SkippableFact]
    public void The_leaderboard_the_comparison_and_the_players_window_draw_their_contents()
    {
        bool ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (!ci)
            Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display to open a window on.");
        // Pictures left by an earlier run could otherwise be counted in place of this run's.
        foreach (var name in Shots)
            File.Delete(ShotPath(name));
        var drivers = new List<Driver>();
        SceneManager.Register(SceneName, _ => Build(drivers));

        // The frame limit only bounds a run whose walk got stuck; the walk ends the run itself.
        using (var host = new RaylibHost(new WindowOptions { Title = "standing", Width = 1280, Height = 720, Resizable = false, FrameLimit = 3000, ShadowMapSize = 0 }))
        {
            host.Open();
            SceneManager.LoadScene(SceneName);
            host.Run();
        }

        // Checks two things at once: the scene was built exactly once, and its walk saved all
        // three pictures in order. A walk that got stuck shows up here as a shorter list.
        Assert.Equal(Shots, Assert.Single(drivers).Saved);
        // 1280 × 720 shows the 1920 × 1080 layout at two thirds. The player's own row stands out in yellow
        // among the board's rows; the window holds the name and its tabs in light text.
        Assert.True(Count(ShotPath(Shots[0]), 200, 200, 1080, 620, StandingTemplates.RowPlayer) > 2000, "no own row in view");
        Assert.True(Count(ShotPath(Shots[0]), 200, 200, 1080, 620, StandingTemplates.RowDefault) > 5000, "no other rows");
        // The better value of each row in green: the other player's here.
        Assert.True(Count(ShotPath(Shots[1]), 800, 240, 1000, 600, Color.FromBytes(98, 196, 92)) > 400, "no compared statistics");
        Assert.True(Bright(ShotPath(Shots[2]), 140, 40, 1140, 330) > 800, "no name or tabs in the player's window");
    }

    /// <summary>
    /// A pixel matches when its three channel differences add up to less than 40.
    /// </summary>
    private static int Count(string path, int x0, int y0, int x1, int y1, Color colour) =>
        Pixels(path, x0, y0, x1, y1, c => Math.Abs(c.R - colour.R8) + Math.Abs(c.G - colour.G8) + Math.Abs(c.B - colour.B8) < 40);

    private static int Bright(string path, int x0, int y0, int x1, int y1) =>
        Pixels(path, x0, y0, x1, y1, c => c.R > 200 && c.G > 200 && c.B > 200);

    /// <summary>
    /// Loads the picture afresh on each call and frees it even when the predicate throws. The right
    /// and bottom edges are excluded: 200 to 1080 by 200 to 620 covers 880 × 420 pixels.
    /// </summary>
    private static int Pixels(string path, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> match)
    {
        var image = RL.LoadImage(path);
        try
        {
            int count = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (match(RL.GetImageColor(image, x, y)))
                        count++;
            return count;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
