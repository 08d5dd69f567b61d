/*
 * Builds the main screen's view tree in code and stores its parts in the public fields that
 * MainScreen works with. Build is the entry: it makes the screen and one content per tab, then
 * calls TopBar and TabBar, and adds the user window and accounts page last, because later children
 * draw over earlier ones. Build and TabBar both walk TabNames, so a position in that array links a
 * tab button, its content and MainScreen's tab constants. Positions are worked out from the centre
 * of a layout 1920 by 1080.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Modern.Views;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The main screen's template: the launcher scene's picture behind everything, the name with its level badge and
/// XP bar at the top left, "HC" and "SC" at the top right, the five tabs along the bottom with their badges, and the
/// tabs' contents; the Battle tab's content is the battle tab (<see cref="BattleTabTemplates"/>), the Soldiers tab's
/// the soldier list (<see cref="SoldierTabTemplates"/>), the others empty panels so far.
/// </summary>
public static class MainScreenTemplates
{
    /// <summary>
    /// TabKeys and TabNames are read side by side, so they need the same length and the order of
    /// MainScreen's tab constants.
    /// </summary>
    public static readonly string[] TabKeys = ["main_tab_leaderboard", "main_tab_soldiers", "main_tab_battle", "main_tab_news", "main_tab_shop"];
    /// <summary>
    /// Besides being the default titles, these name the scene objects, and the contents' names go
    /// into the analytics: "News" is reported as "screen_news". Changing a name changes what is
    /// reported.
    /// </summary>
    public static readonly string[] TabNames = ["Ranks", "Soldiers", "Battle", "News", "Shop"];
    public const string SettingsButtonId = "Settings Button";

    public static readonly Color Background = Color.FromBytes(18, 26, 40);
    public static readonly Color HardCurrency = Color.FromBytes(120, 200, 255);
    public static readonly Color SoftCurrency = Color.FromBytes(120, 214, 120);

    public static MainScreen Build(TreeViewSwitcher switcher)
    {
        var screen = FillView<MainScreen>(switcher, MainUIModern.MainScreenId);
        screen.ParentViewSwitcher = switcher;
        Image(screen.RectTransform, Background);
        LauncherBackdrop.AddTo(screen);

        // Contents first, so the bars draw over them.
        var contents = View<ViewSwitcher>(screen, "Tab Contents", new Vector2(0f, 10f), new Vector2(1920f, 780f));
        screen.TabContents = contents;
        SoldierTabView? soldiers = null;
        BattleTabView? battle = null;
        // Each pass must add exactly one child to the contents, in index order, because TabChanged
        // hands the tab's index to the switcher as it stands.
        for (int i = 0; i < TabNames.Length; i++)
        {
            if (i == MainScreen.BattleTab)
            {
                var holder = FillView<Region>(contents, "Battle");
                battle = BattleTabTemplates.Build(holder);
                continue;
            }

            if (i == MainScreen.SoldiersTab)
            {
                soldiers = SoldierTabTemplates.Build(FillView<Region>(contents, TabNames[i]));
                continue;
            }

            var panel = FillView<Region>(contents, TabNames[i]);
            var body = View<Region>(panel, "Panel", Vector2.Zero, new Vector2(1500f, 640f));
            Image(body.RectTransform, Color.FromBytes(26, 34, 50, 230));
            // Only the title is put in capitals: with the default texts the first tab reads "RANKS
            // — Coming soon".
            Label(body, "Empty", Vector2.Zero, new Vector2(1400f, 80f), 44f, MutedText).Text.Value =
                Localisation._(TabKeys[i], TabNames[i]).ToUpperInvariant() + " — " + Localisation._("main_tab_empty", "Coming soon");
        }

        // The soldiers tab shows a chosen soldier in the battle tab's preview.
        if (soldiers is not null && battle is not null)
            soldiers.SoldierPreview = battle.SoldierPreview;

        // Each tab reports its showing by name ("screen_battle").
        foreach (var tab in contents.Transform.Children)
            tab.SceneObject.AddComponent<AnalyticsScreenEvent>().ScreenName = "screen_" + tab.SceneObject.Name.ToLowerInvariant();

        // The contents reach from -380 to 400, and the bars' inner edges lie at 390 and -390, so
        // the top 10 units of the contents are behind the top bar.
        TopBar(screen);
        TabBar(screen);
        // Over the tabs and bars; the overlays' own user interface stays above it.
        screen.UserWindow = StandingTemplates.UserWindow(screen);
        screen.AccountsPage = AccountTemplates.AccountsPage(screen);
        // The window gets the same page that the screen holds, so OpenUserAccountWindow opens the
        // two as a pair.
        screen.UserWindow.AccountsContentsView = screen.AccountsPage;
        // The leaderboard opens between the top bar and the tab bar.
        screen.ScreenMargin = new RectOffset(0f, 0f, 150f, 150f);
        return screen;
    }

    private static void TopBar(MainScreen screen)
    {
        var bar = RectTransform.Create("Top Bar", screen.Transform);
        // Both anchors lie on the top edge and span its width, so a width of 0 means as wide as
        // the screen; the pivot at the top lets the 150 of height hang down from the edge.
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(0f, 150f);
        Image(bar, Color.FromBytes(12, 18, 28, 235), raycast: false);

        // The sum gives -580, the centre of a box 640 wide whose left edge is then at -900, 60 in
        // from the screen's edge.
        var user = View<Region>(bar.SceneObject.GetComponent<RectTransform>()!, "User", new Vector2(-960f + 60f + 320f, 0f), new Vector2(640f, 130f));
        screen.Level = RankTemplates.Level(user, "Level", new Vector2(-260f, 0f), 110f);
        var background = View<Region>(user, "Username Background", new Vector2(60f, 22f), new Vector2(180f, 64f));
        // The pivot is moved to the left edge because UpdateDisplayName changes the width: the
        // background then grows to the right and its start stays put. The position is set again
        // since it is measured from the pivot.
        background.RectTransform.Pivot = new Vector2(0f, 0.5f);
        background.RectTransform.AnchoredPosition = new Vector2(-190f, 22f);
        Image(background.RectTransform, Color.FromBytes(34, 44, 62), raycast: false);
        screen.UsernameBackground = background;
        screen.UserName = Label(background, "User Name", Vector2.Zero, new Vector2(600f, 64f), 44f, TextColor, FontStyle.Bold, TextAnchor.MiddleLeft);
        screen.UserName.RectTransform.Pivot = new Vector2(0f, 0.5f);
        screen.UserName.RectTransform.AnchorMin = screen.UserName.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        screen.UserName.RectTransform.AnchoredPosition = new Vector2(12f, 0f);
        // A long name runs on in one line instead of wrapping, in keeping with a background that
        // is sized to the text's preferred width.
        screen.UserName.TextComponent.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // The name opens the player's window.
        var nameButton = Box(user, "User Name Button", new Vector2(30f, 22f), new Vector2(440f, 70f));
        // The clear image is there to catch the clicks; the button has nothing else to be hit.
        Image(nameButton, Color.Clear);
        nameButton.SceneObject.AddComponent<Button>().OnClick.AddListener(screen.OpenUserStatsWindow);
        // The width of 191 is what UpdateDisplayName gives for the shortest background, 180 plus
        // 11. As with the background, a left pivot at -190 keeps the two starting at the same
        // place when they widen.
        var progress = RankTemplates.ProgressBar(user, "Level Progress", new Vector2(-190f, -34f), new Vector2(191f, 34f));
        progress.RectTransform.Pivot = new Vector2(0f, 0.5f);
        progress.RectTransform.AnchoredPosition = new Vector2(-190f, -34f);
        screen.LevelProgress = progress;

        // The sum gives 600, so the box ends at 900, 60 in from the right edge. Its width of 600
        // is also the least it can have, as UpdateCurrencies only widens it.
        var currencies = View<Region>(bar.SceneObject.GetComponent<RectTransform>()!, "Currency Background", new Vector2(960f - 60f - 300f, 0f), new Vector2(600f, 90f));
        Image(currencies.RectTransform, Color.FromBytes(34, 44, 62), raycast: false);
        screen.CurrencyBackground = currencies;
        Label(currencies, "HC Name", new Vector2(-250f, 0f), new Vector2(80f, 80f), 34f, HardCurrency, FontStyle.Bold).Text.Value = "HC";
        screen.Diamonds = Label(currencies, "Diamonds", new Vector2(-110f, 0f), new Vector2(200f, 80f), 44f, TextColor, FontStyle.Bold, TextAnchor.MiddleLeft);
        Label(currencies, "SC Name", new Vector2(40f, 0f), new Vector2(80f, 80f), 34f, SoftCurrency, FontStyle.Bold).Text.Value = "SC";
        screen.Cash = Label(currencies, "Cash", new Vector2(180f, 0f), new Vector2(200f, 80f), 44f, TextColor, FontStyle.Bold, TextAnchor.MiddleLeft);

        // Between the name and the settings button.
        ConnectionStatusTemplates.Build(bar.SceneObject.GetComponent<RectTransform>()!, new Vector2(-115f, 0f));

        // Spans from 20 to 280, just short of the currency box, which starts at 300.
        var settings = Box(bar.SceneObject.GetComponent<RectTransform>()!, SettingsButtonId, new Vector2(150f, 0f), new Vector2(260f, 90f));
        var settingsBack = Image(settings, Color.FromBytes(34, 44, 62));
        var settingsButton = settings.SceneObject.AddComponent<Button>();
        settingsButton.TargetGraphic = settingsBack;
        Text(Fill(settings.SceneObject.GetComponent<RectTransform>()!, "Label"), Localisation._("settings", "Settings").ToUpperInvariant(), 36f, TextColor, FontStyle.Bold);
        var opener = settings.SceneObject.AddComponent<UISettingsButton>();
        screen.SettingsButton = opener;
        // A click opens the menu through the opener component created above, not through the
        // screen's OpenSettingsScreen.
        settingsButton.OnClick.AddListener(() =>
        {
            screen.PlayTapSound();
            opener.EnableSettingsMenu(true);
        });
    }

    private static void TabBar(MainScreen screen)
    {
        // The centre at -465 puts the lower edge of the 150 high bar at -540, the bottom of the
        // layout.
        var bar = View<HorizontalGroup>(screen, "Tab Bar", new Vector2(0f, -540f + 75f), new Vector2(1920f, 150f));
        Image(bar.RectTransform, Color.FromBytes(12, 18, 28, 245), raycast: false);
        // The group sets the size of its children and shares the width out evenly: five tabs with
        // four gaps of 6 get (1920 - 24) / 5 = 379.2 each.
        bar.ChildControlWidth.Value = true;
        bar.ChildControlHeight.Value = true;
        bar.ChildForceExpandWidth.Value = true;
        bar.ChildForceExpandHeight.Value = true;
        bar.Spacing.Value = 6f;
        for (int i = 0; i < TabNames.Length; i++)
        {
            var tab = ViewFactory.Create<MainTab>(bar, TabNames[i] + " Tab");
            // Ties the button to its content and to MainScreen's constants, so it must be the
            // loop's own index.
            tab.Index.Value = i;
            tab.LayoutElement = tab.SceneObject.AddComponent<LayoutElement>();
            tab.LayoutElement.FlexibleWidth = 1f;
            tab.DefaultImageColor = Color.FromBytes(40, 50, 70);
            tab.DefaultIconColor = MutedText;
            tab.DefaultFontColor = MutedText;
            tab.AnimationtWidth = 220f;
            tab.ButtonBackground = FillView<TrapezoidBackground>(tab, "Button Background");
            tab.ButtonBackground.ImageColor.Value = tab.DefaultImageColor;
            // The shape's own button stays out of the way, so a click on it reaches the tab's.
            var shapeButton = tab.ButtonBackground.SceneObject.GetComponent<Button>()!;
            shapeButton.Interactable = false;
            shapeButton.Enabled = false;
            // The background lets clicks through as well, so they land on the clear image that is
            // put on the tab itself below.
            tab.ButtonBackground.RaycastBlock.Value = false;
            tab.TitleLabel = Label(tab, "Title", Vector2.Zero, new Vector2(360f, 80f), 40f, MutedText, FontStyle.Bold);
            // Replaces the size given at creation, so the title is laid out over the whole tab,
            // whatever width the group gives it.
            tab.TitleLabel.RectTransform.FillParent();
            tab.TitleLabel.Text.Value = Localisation._(TabKeys[i], TabNames[i]).ToUpperInvariant();
            Image(tab.RectTransform, Color.Clear);
            screen.Tabs.Add(tab);
            // Only these two tabs carry a badge. The screen keeps both parts of each, since it
            // sets the numbers and decides when they show.
            if (i == MainScreen.SoldiersTab)
                (screen.NeverSelectedNewCharactersIcon, screen.NeverSelectedNewCharactersNumber) = Badge(tab, "Never Selected Badge");
            else if (i == MainScreen.NewsTab)
                (screen.UnreadNewsIcon, screen.UnreadNews) = Badge(tab, "Unread News Badge");
        }
    }

    private static (View Icon, Label Number) Badge(Component tab, string id)
    {
        var badge = View<Region>(tab, id, Vector2.Zero, new Vector2(52f, 52f));
        var rect = badge.RectTransform;
        // Anchored to the tab's top right corner, 44 in and 38 down, so the badge keeps its place
        // there when the group changes the tab's width.
        rect.AnchorMin = rect.AnchorMax = new Vector2(1f, 1f);
        rect.AnchoredPosition = new Vector2(-44f, -38f);
        // The disc takes no clicks, so a tap on the badge still reaches the tab.
        Image(rect, MenuResources.Color(MenuResources.Red), UIArt.Disc, raycast: false);
        var number = Label(badge, "Number", Vector2.Zero, new Vector2(52f, 52f), 30f, Color.White, FontStyle.Bold);
        // Starts hidden, and the number with it as its child, until MainScreen finds something to
        // count.
        badge.IsActive.Value = false;
        return (badge, number);
    }
}
