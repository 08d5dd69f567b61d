using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Views;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.UI;

/// <summary>
/// The template of the front end's root, described in code: the root view with the menu, combat and
/// combat-like user interfaces, the root switcher's main and after-match screens, the soldier details, the
/// leaderboard, the pre-match view, the scorecard and the back-key dispatcher. The main screen is a plain
/// placeholder unless the menu's is given; the after-match screens follow a match's end.
/// </summary>
public static class RootUITemplates
{
    /// <param name="mainScreen">Builds the root switcher's main screen; a placeholder when none is given.</param>
    public static MainUIModern Build(DiContainer? container = null, OverlayManager? overlays = null, Func<TreeViewSwitcher, View>? mainScreen = null)
    {
        MenuResources.AddDefaultColors();
        var root = ViewFactory.Create<MainUIModern>(null, "Main UI", v => v.AddToStack.Value = true);
        root.Overlays = overlays;

        root.CombatLikeUserInterface = ViewFactory.Create<UserInterface>(root, "Combat Like User Interface", u => u.IsActive.Value = false);
        var main = ViewFactory.Create<UserInterface>(root, "Main User Interface", u => u.Canvas.SortingOrder = 0);
        root.MainUserInterface = main;
        var combat = ViewFactory.Create<UserInterface>(root, "Combat User Interface", u =>
        {
            u.Canvas.SortingOrder = 10;
            u.IsActive.Value = false;
        });
        root.CombatUserInterface = combat;

        FillView<BackButtonListener>(main, "Back Button Listener");
        var switcher = FillView<TreeViewSwitcher>(main, "Root View Switcher");
        root.RootViewSwitcher = switcher;
        if (mainScreen is null)
            Screen(switcher, MainUIModern.MainScreenId, "OSTRELAN", Color.FromBytes(18, 26, 40), MenuResources.Color(MenuResources.Blue));
        else
        {
            mainScreen(switcher);
            // Over the menu, under the overlays.
            root.CelebrationPopup = VeskCo.Osk.UI.Presenters.CelebrationPopupPresenter.Build(main);
        }
        root.AfterMatchScreen = AfterMatchTemplates.Build(switcher, root);

        var leaderboard = StandingTemplates.Leaderboard(main, overlays);
        root.LeaderboardScreenPresenter = leaderboard;

        var details = FillView<Region>(main, "Soldier Detail Screen Root");
        Image(details.RectTransform, Color.FromBytes(16, 20, 30, 250));
        var detailTitle = Label(details, "Title", new Vector2(0f, 440f), new Vector2(1400f, 120f), 64f, TextColor, FontStyle.Bold);
        detailTitle.Text.Value = Localisation._("soldier_details_title", "SOLDIER");
        var closeDetails = CloseButton(details, "Close Details Button", new Vector2(860f, 440f));
        closeDetails.SceneObject.GetComponent<Button>()!.OnClick.AddListener(root.CloseSoldierDetails);
        var prefab = FillView<PrefabUIView>(details, "Soldier Detail Screen");
        prefab.Prefab = SoldierDetailTemplates.Template();
        root.SoldierDetailScreenPrefab = prefab;
        details.IsActive.Value = false;
        root.SoldierDetailScreenRoot = details;

        root.PrematchScreen = PrematchTemplates.Build(main);

        // Over the menu's screens, under the overlays; it shows what its tabs change behind the loading overlay.
        root.SettingsScreen = SettingsTemplates.Build(main, overlays);

        var scorecard = ScorecardTemplates.Build(combat);
        root.ScoreCardBackground = scorecard.ScoreCardBackground;
        root.ScorecardView = scorecard;

        if (container is not null)
        {
            foreach (var view in root.SceneObject.GetComponentsInChildren<View>(includeInactive: true))
                container.Inject(view);
        }

        ViewFactory.InitializeTree(root);
        return root;
    }

    private static void Screen(TreeViewSwitcher switcher, string id, string title, Color background, Color accent)
    {
        var screen = FillView<Region>(switcher, id);
        Image(screen.RectTransform, background);
        // Bands of colour behind the title show what a blurred backdrop does to the screen.
        var colours = new[] { accent, MenuResources.Color(MenuResources.Green), Color.FromBytes(230, 180, 60), MenuResources.Color(MenuResources.Red) };
        for (int i = 0; i < 8; i++)
        {
            var band = Box(screen, $"Band {i}", new Vector2(-560f + i * 200f, -120f + (i % 3) * 90f), new Vector2(160f, 520f));
            Image(band, colours[i % colours.Length] with { A = 0.85f }, raycast: false);
        }

        Label(screen, "Title", new Vector2(0f, 360f), new Vector2(1600f, 180f), 120f, TextColor, FontStyle.Bold).Text.Value = title;
    }
}
