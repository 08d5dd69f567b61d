/*
 * Builds the standing screens as view trees and wires their buttons, tabs and lists to the classes
 * that run them. Leaderboard and UserWindow return a finished view that starts inactive, while
 * Popups adds its two popups to the given overlay manager. Rows are not built with the
 * leaderboard: the list receives Row as a factory, and each item receives RowContents for its
 * drawn part. Captions go through Text, which takes a key and an English fallback. Positions are
 * fixed numbers, and several must agree between methods, such as the header columns and the row
 * columns.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Models;
using VeskCo.Osk.UI;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The standing screens described in code: the leaderboard screen with its four tabs and rows, the statistics
/// comparison and user name popups among the menus' overlays, and the player's window over the main screen.
/// </summary>
public static class StandingTemplates
{
    public const string RowPrefix = "Leaderboard Row ";
    /// <summary>
    /// The position in this array is the tab's index and so its board type. TabNames must keep the
    /// same order and length, and LeaderboardScreenPresenter.UpdatePeriodLabels gives out its dates
    /// in this order too.
    /// </summary>
    public static readonly string[] TabKeys = ["leaderboard_tab_90days", "leaderboard_tab_daily", "leaderboard_tab_weekly", "leaderboard_tab_monthly"];
    public static readonly Color RowDefault = Color.FromBytes(30, 38, 56, 235);
    public static readonly Color RowAlternate = Color.FromBytes(38, 48, 68, 235);
    public static readonly Color RowPlayer = Color.FromBytes(232, 184, 56, 245);
    /// <summary>
    /// Used twice: as the font of the player's own highlighted row, and for the rank number on the
    /// yellow disc in each row. A change here affects both.
    /// </summary>
    public static readonly Color PlayerFont = Color.FromBytes(20, 24, 34);

    /// <summary>The comparison popup's rows: text key, English text, and the figure from a record.</summary>
    public static readonly (string Key, string Text, string Format, Func<UserStatsModel, float> Value)[] ComparedStats =
    [
        ("stat_rank", "Rank", "0", s => s.Rank),
        ("stat_score", "Score", "0", s => s.Score),
        ("stat_games_played", "Games played", "0", s => s.GamesPlayed),
        ("stat_win_rate", "Win rate", "0%", PlayerStatFigures.WinRate),
        ("stat_win_loss_ratio", "Win/loss ratio", "0.00", PlayerStatFigures.WinLossRatio),
        ("stat_kills", "Kills", "0", s => s.Kills),
        ("stat_kill_ratio", "Kill/death ratio", "0.00", s => s.KillRate),
        ("stat_accuracy", "Accuracy", "0%", s => s.Accuracy),
    ];

    /// <summary>
    /// Creates the screen, fills the references the presenter works with (content, title, tabs,
    /// list) and leaves it inactive until OpenScreen is called. The presenter accepts null for most
    /// of them, so a forgotten assignment shows as a missing part and not as an exception.
    /// </summary>
    public static LeaderboardScreenPresenter Leaderboard(Component main, OverlayManager? overlays)
    {
        var screen = FillView<LeaderboardScreenPresenter>(main, "Leaderboard Screen");
        screen.Overlays = overlays;
        // Applied to the content when OpenScreen is called without arguments, to make room for the
        // title and back button.
        screen.FullScreenMargin = new RectOffset(0f, 0f, 160f, 40f);
        var content = FillView<Region>(screen, "Content");
        Image(content.RectTransform, Color.FromBytes(20, 24, 34, 240));
        screen.ContentView = content;

        // A sibling of the content and not its child, so OpenScreen can hide the title and back
        // button together while the boards stay visible.
        var full = FillView<Region>(screen, "Full Screen UI");
        var title = Label(full, "Title", new Vector2(0f, 460f), new Vector2(1200f, 110f), 64f, TextColor, FontStyle.Bold);
        title.Text.Value = Text("leaderboard_title", "LEADERBOARD");
        screen.Title = title;
        var back = CloseButton(full, "Leaderboard Back Button", new Vector2(-860f, 460f));
        // Relies on CloseButton having put a Button on the object it returns; a null there would
        // throw while the screen is being built.
        back.SceneObject.GetComponent<Button>()!.OnClick.AddListener(screen.BackToScreen);
        screen.FullScreenUI = full;

        var tabs = RectTransform.Create("Tabs", content.Transform);
        // Anchors and pivot tie the strip to the content's top edge at full width: it begins 10
        // below the edge, is 130 high and so ends at 140.
        tabs.AnchorMin = new Vector2(0f, 1f);
        tabs.AnchorMax = new Vector2(1f, 1f);
        tabs.Pivot = new Vector2(0.5f, 1f);
        tabs.SizeDelta = new Vector2(0f, 130f);
        tabs.AnchoredPosition = new Vector2(0f, -10f);
        for (int i = 0; i < TabKeys.Length; i++)
        {
            // Centres fall at -675, -225, 225 and 675. With a width of 440 that leaves a gap of 10
            // between neighbours.
            var tab = View<LeaderboardTab>(tabs.SceneObject.GetComponent<RectTransform>()!, "Leaderboard Tab " + i, new Vector2(-675f + i * 450f, 0f), new Vector2(440f, 120f));
            tab.Index.Value = i;
            tab.ButtonBackground = FillView<TrapezoidBackground>(tab, "Button Background");
            tab.ButtonBackground.ImageColor.Value = tab.DeselectedColor;
            // The trapezoid comes with a button of its own. It is switched off and stops blocking
            // raycasts, so that a tap reaches the tab itself, whose ButtonClicked can refuse it
            // during a load.
            var shapeButton = tab.ButtonBackground.SceneObject.GetComponent<Button>()!;
            shapeButton.Interactable = false;
            shapeButton.Enabled = false;
            tab.ButtonBackground.RaycastBlock.Value = false;
            tab.TitleLabel = Label(tab, "Title", new Vector2(0f, 22f), new Vector2(420f, 60f), 38f, tab.DeselectedFontColor, FontStyle.Bold);
            tab.TitleLabel.Text.Value = Text(TabKeys[i], TabNames[i]);
            tab.DayText = Label(tab, "Day Text", new Vector2(0f, -28f), new Vector2(420f, 44f), 30f, tab.DeselectedFontColor);
            // Invisible, but it gives the tab a surface of its own to receive taps, now that the
            // trapezoid no longer takes them.
            Image(tab.RectTransform, Color.Clear);
            screen.Tabs.Add(tab);
        }

        var header = Box(content, "Header", Vector2.Zero, new Vector2(1500f, 56f));
        // Moves the anchor to the top centre of the content. With a centred pivot the 56 high
        // header covers 147 to 203 below the edge, between the tabs, which end at 140, and the
        // list, which begins at 205.
        header.AnchorMin = header.AnchorMax = new Vector2(0.5f, 1f);
        header.AnchoredPosition = new Vector2(0f, -175f);
        // The X values -640, -250, 250 and 500 are those of the place, name, rank and score boxes
        // in RowContents. Move a column in both places or the headings no longer stand over their
        // figures.
        HeaderText(header, "Place Header", -640f, Text("leaderboard_place", "#"));
        HeaderText(header, "Name Header", -250f, Text("leaderboard_name", "PLAYER"));
        HeaderText(header, "Rank Header", 250f, Text("leaderboard_rank", "RANK"));
        var score = HeaderText(header, "Score Header", 500f, Text("leaderboard_score", "SCORE"));
        screen.ScoreLabel = score;

        var list = View<LeaderboardList>(content, "Leaderboard List", Vector2.Zero, new Vector2(1500f, 0f));
        var rect = list.RectTransform;
        // Anchored to the bottom and top edges, so the list's height follows the content's. The
        // offsets fix it at 1500 wide, 20 above the bottom and 205 below the top, and replace the
        // size passed at creation.
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.OffsetMin = new Vector2(-750f, 20f);
        rect.OffsetMax = new Vector2(750f, -205f);
        Image(rect, Color.Clear);
        // Clips rows that are scrolled outside the list, which would otherwise be drawn over the
        // header and tabs.
        rect.SceneObject.AddComponent<RectMask2D>();
        var scroll = rect.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // Clamped stops the scroll at the first and last row, without an elastic pull beyond them.
        scroll.MovementType = MovementType.Clamped;
        var rows = RectTransform.Create("Content", rect.Transform);
        rows.AnchorMin = new Vector2(0f, 1f);
        rows.AnchorMax = new Vector2(1f, 1f);
        // A pivot on the top edge makes the container grow downwards, so the first row stays at
        // the top as the height increases. The zero size means the list's full width and no height
        // yet.
        rows.Pivot = new Vector2(0.5f, 1f);
        rows.SizeDelta = Vector2.Zero;
        scroll.Content = rows;
        list.Scroll = scroll;
        list.Content = rows;
        // The list gets the factory and not finished rows, because their number is known only once
        // a board has loaded.
        list.CreateItem = Row;
        screen.LeaderboardList = list;
        screen.IsActive.Value = false;
        return screen;
    }

    /// <summary>
    /// English fallbacks for TabKeys, read with the same index; a shorter array would throw while
    /// the tabs are built.
    /// </summary>
    private static readonly string[] TabNames = ["90 DAYS", "DAILY", "WEEKLY", "MONTHLY"];

    private static Label HeaderText(RectTransform header, string id, float x, string text)
    {
        var label = Label(header.SceneObject.GetComponent<RectTransform>()!, id, new Vector2(x, 0f), new Vector2(300f, 56f), 30f, MutedText, FontStyle.Bold);
        label.Text.Value = text;
        return label;
    }

    /// <summary>
    /// Makes one list item with its background and the colours for its three styles, default,
    /// alternate and player. The name carries the container's child count before the item is added,
    /// so the first row in an empty container ends in 0.
    /// </summary>
    private static LeaderboardListItem Row(RectTransform content)
    {
        var item = ViewFactory.Create<LeaderboardListItem>(content, RowPrefix + content.Transform.ChildCount);
        // On the item itself, so the drawn row (its first child) lies over it.
        item.Background = Image(item.RectTransform, RowDefault, raycast: false);
        // Each style needs an entry in both dictionaries. The alternate style differs in
        // background only, and the player's style pairs a light gold with a dark font.
        item.StyleBackgrounds[Ostrelan.Platform.Views.View.DefaultState] = RowDefault;
        item.StyleBackgrounds[LeaderboardListItem.AlternateStyle] = RowAlternate;
        item.StyleBackgrounds[LeaderboardListItem.PlayerStyle] = RowPlayer;
        item.StyleFontColors[Ostrelan.Platform.Views.View.DefaultState] = TextColor;
        item.StyleFontColors[LeaderboardListItem.AlternateStyle] = TextColor;
        item.StyleFontColors[LeaderboardListItem.PlayerStyle] = PlayerFont;
        // The texts and button are supplied as a function that takes the item, separate from the
        // item's own colours and background.
        item.RowTemplate = RowContents;
        return item;
    }

    /// <summary>
    /// Builds the drawn part of a row and returns the handler that fills it. The boxes are laid out
    /// within the list's 1500 width: the place begins at -720 and the compare button ends at 735.
    /// The texts start empty and get their content from SetItem.
    /// </summary>
    private static LeaderboardListItemHandler RowContents(LeaderboardListItem item)
    {
        var row = Fill(item, "Row");
        var handler = row.SceneObject.AddComponent<LeaderboardListItemHandler>();
        // The UIBuild prefix is needed: this class has its own Text method, and C# finds that one
        // before the statically imported method of the same name.
        handler.RankingText = UIBuild.Text(Box(row, "Ranking", new Vector2(-640f, 0f), new Vector2(160f, 80f)), string.Empty, 38f, TextColor, FontStyle.Bold);
        handler.UsernameText = UIBuild.Text(Box(row, "Username", new Vector2(-250f, 0f), new Vector2(560f, 80f)), string.Empty, 38f, TextColor, FontStyle.Bold, TextAnchor.MiddleLeft);
        var level = Box(row, "Player Level", new Vector2(250f, 0f), new Vector2(76f, 76f));
        // The disc ignores raycasts and has a fixed yellow, so the number on it takes the dark
        // PlayerFont whatever the row's style. That is why UpdateItemState leaves PlayerLevel out.
        Image(level, RankTemplates.Yellow, UIArt.Disc, raycast: false);
        handler.PlayerLevel = UIBuild.Text(Fill(level, "Level"), string.Empty, 34f, PlayerFont, FontStyle.Bold);
        handler.TrophyPointText = UIBuild.Text(Box(row, "Trophy Points", new Vector2(500f, 0f), new Vector2(260f, 80f)), string.Empty, 38f, TextColor, FontStyle.Bold);
        var compare = Box(row, "Compare Statistics Button", new Vector2(690f, 0f), new Vector2(90f, 76f));
        Image(compare, MenuResources.Color(MenuResources.Blue));
        handler.CompareStatisticsButton = compare.SceneObject.AddComponent<Button>();
        // The icon lies over the button, so it must ignore raycasts for the press to land on the
        // button below.
        handler.WhiteStatsImage = Image(Box(compare, "White Stats Image", Vector2.Zero, new Vector2(46f, 40f)), Color.White, raycast: false);
        return handler;
    }

    /// <summary>The comparison and user name popups, added to the menus' overlays.</summary>
    public static void Popups(OverlayManager manager)
    {
        Comparison(manager);
        Username(manager);
    }

    /// <summary>
    /// Builds the popup that sets two players' figures side by side. The name labels at X 120 and
    /// 420 stand over the value columns of the rows, which use the same X values.
    /// </summary>
    private static void Comparison(OverlayManager manager)
    {
        var popup = FillView<StatComparisonPopup>(manager, "Stat Comparison Popup");
        popup.Overlays = manager;
        popup.BlurBackgroundImage = OverlayTemplates.Backdrop(popup);
        var panel = PanelView(popup, "Panel", new Vector2(1200f, 900f), MenuResources.Color(MenuResources.Blue));
        var title = Label(panel, "Title", new Vector2(0f, 385f), new Vector2(1100f, 90f), 52f, TextColor, FontStyle.Bold);
        title.Text.Value = Text("stat_comparison_title", "COMPARE");
        title.IsActive.Value = false;
        popup.TitleLabel = title;
        popup.LocalNameLabel = Label(panel, "Local Player Name", new Vector2(120f, 305f), new Vector2(400f, 60f), 36f, RankTemplates.Yellow, FontStyle.Bold);
        popup.OtherNameLabel = Label(panel, "Other Player Name", new Vector2(420f, 305f), new Vector2(400f, 60f), 36f, TextColor, FontStyle.Bold);
        var list = View<VerticalGroup>(panel, "Stat List", new Vector2(0f, -60f), new Vector2(1100f, 640f));
        list.Spacing.Value = 4f;
        list.ChildControlWidth.Value = true;
        // Rows take the list's width but keep their own height of 74. The eight entries of
        // ComparedStats need 8 x 74 + 7 x 4 = 620 of the 640 available, so a ninth would not fit
        // without a change of size.
        list.ChildControlHeight.Value = false;
        list.ChildForceExpandWidth.Value = true;
        list.ChildForceExpandHeight.Value = false;
        popup.StatList = list;
        foreach (var (key, text, format, value) in ComparedStats)
        {
            var row = View<StatisticsEntryModern>(list, "Stat " + key, Vector2.Zero, new Vector2(1100f, 74f));
            row.StatisticName = Text(key, text);
            // In a .NET number format "0%" multiplies by 100, so a win rate of 0.5 reads 50%;
            // entries with that format have to supply a fraction.
            row.StringFormat = format;
            Image(row.RectTransform, Color.FromBytes(30, 38, 56, 220), raycast: false);
            row.StatisticNameLabel = Label(row, "Name", new Vector2(-300f, 0f), new Vector2(460f, 70f), 34f, MutedText, FontStyle.Bold, TextAnchor.MiddleLeft);
            row.MainValueLabel = Label(row, "Main Value", new Vector2(120f, 0f), new Vector2(280f, 70f), 36f, TextColor, FontStyle.Bold);
            row.ComparingValueLabel = Label(row, "Comparing Value", new Vector2(420f, 0f), new Vector2(280f, 70f), 36f, TextColor, FontStyle.Bold);
            // The row is stored with the function that reads its figure, so the same function can
            // be applied to both players' records.
            popup.Rows.Add((row, value));
        }

        // A point without size near the panel's upper right corner. The close button is placed
        // relative to it and begins at the hidden offset that StatComparisonPopup defines.
        var anchor = View<Region>(panel, "Close Anchor", new Vector2(455f, 405f), Vector2.Zero);
        var close = CloseButton(anchor, "Stat Comparison Close Button", StatComparisonPopup.CloseButtonHidden);
        close.SceneObject.GetComponent<Button>()!.OnClick.AddListener(popup.ClosePopup);
        popup.CloseButton = close;
    }

    private static void Username(OverlayManager manager)
    {
        var popup = FillView<UsernamePopup>(manager, "Username Popup");
        popup.Overlays = manager;
        popup.BlurBackgroundImage = OverlayTemplates.Backdrop(popup);
        // Created before the contents, so it lies beneath them and receives the presses they do
        // not take. Its clear image is there only to be hit.
        var click = FillView<Region>(popup, "Cancel Area");
        Image(click.RectTransform, Color.Clear);
        var contents = View<Region>(popup, "Popup Contents", Vector2.Zero, new Vector2(1100f, 620f));
        var title = Label(contents, "Title", UsernamePopup.TitleHidden, new Vector2(1000f, 100f), 54f, TextColor, FontStyle.Bold);
        // With the anchor on the top edge, the title's position is measured from there and no
        // longer from the centre of the contents.
        title.RectTransform.AnchorMin = title.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        title.Text.Value = Text("username_popup_title", "CHANGE NAME");
        popup.TitleLabel = title;
        var background = View<Region>(contents, "Input Field Background", UsernamePopup.BackgroundHidden, new Vector2(1000f, 240f));
        Image(background.RectTransform, Panel);
        popup.InputFieldBackground = background;
        var field = AccountTemplates.Input(background, "Username Input", new Vector2(0f, 10f), Text("username_popup_hint", "Your name"), password: false, width: 760f);
        // The limit comes from the service that handles display names, so the field and the
        // service share one maximum length.
        field.CharacterLimit = VeskCo.Osk.Managers.DisplayNameService.MaximumLength;
        popup.UsernameInputField = field;
        var buttons = ViewFactory.Create<PopupAnimation>(contents, "Buttons", v => v.RectTransform.FillParent());
        // The animation view holds both buttons, their labels and the close button. The labels get
        // no text here, only the colours are set: red for cancel and green for save.
        buttons.LeftButton = Button(buttons, "Username Cancel Button", new Vector2(-680f, -230f), new Vector2(320f, 110f), out var left);
        buttons.LeftButtonLabel = left;
        buttons.LeftButton.ImageColor.Value = MenuResources.Color(MenuResources.Red);
        buttons.RightButton = Button(buttons, "Username Save Button", new Vector2(-200f, -230f), new Vector2(320f, 110f), out var right);
        buttons.RightButtonLabel = right;
        buttons.RightButton.ImageColor.Value = MenuResources.Color(MenuResources.Green);
        var closeAnchor = View<Region>(buttons, "Close Anchor", new Vector2(375f, 300f), Vector2.Zero);
        buttons.CloseButton = CloseButton(closeAnchor, "Username Close Button", new Vector2(250f, 250f));
        popup.Animation = buttons;
        var trigger = click.SceneObject.AddComponent<EventTrigger>();
        // A press outside the contents acts as the cancel button, in the same two steps: pointer
        // down first, then the click once the pointer is released.
        trigger.PointerDown += _ => buttons.MouseDownCancelButton();
        trigger.PointerClick += _ => buttons.ClickCancelButton();
    }

    /// <summary>The player's window over the main screen, hidden until the player's name is clicked.</summary>
    public static UserWindowContents UserWindow(MainScreen screen)
    {
        // Covers the main screen with a nearly opaque backdrop, on which a panel holds the name
        // and currencies, three tabs with their pages, and the shop and settings buttons.
        var window = FillView<UserWindowContents>(screen, "User Window");
        window.MainScreen = screen;
        Image(window.RectTransform, Color.FromBytes(10, 14, 22, 235));
        var panel = PanelView(window, "Panel", new Vector2(1600f, 940f), MenuResources.Color(MenuResources.Blue));
        window.UserName = Label(panel, "User Name", new Vector2(-350f, 370f), new Vector2(760f, 100f), UserWindowContents.LargeFontSize, TextColor, FontStyle.Bold, TextAnchor.MiddleLeft);
        window.UserName.TextComponent.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Matches the visible name label in place, size, font size and style, and overflow, so the
        // same text takes the same room in it without being seen.
        window.InvisibleUserName = Label(panel, "Invisible User Name", new Vector2(-350f, 370f), new Vector2(760f, 100f), UserWindowContents.LargeFontSize, Color.Clear, FontStyle.Bold, TextAnchor.MiddleLeft);
        window.InvisibleUserName.TextComponent.HorizontalOverflow = HorizontalWrapMode.Overflow;
        window.InvisibleUserName.SetAlpha(0f);
        var edit = Button(panel, "Edit Username Button", new Vector2(180f, 370f), new Vector2(200f, 80f), out var editLabel, 32f);
        editLabel.Text.Value = Text("user_window_edit_name", "EDIT");
        edit.ImageColor.Value = MenuResources.Color(MenuResources.Blue);
        edit.Click.AddListener(window.ClickEditUsername);
        Label(panel, "HC Name", new Vector2(350f, 370f), new Vector2(70f, 70f), 32f, MainScreenTemplates.HardCurrency, FontStyle.Bold).Text.Value = "HC";
        window.Diamonds = Label(panel, "User Window Diamonds", new Vector2(470f, 370f), new Vector2(170f, 70f), 40f, TextColor, FontStyle.Bold, TextAnchor.MiddleLeft);
        Label(panel, "SC Name", new Vector2(590f, 370f), new Vector2(70f, 70f), 32f, MainScreenTemplates.SoftCurrency, FontStyle.Bold).Text.Value = "SC";
        window.Cash = Label(panel, "User Window Cash", new Vector2(710f, 370f), new Vector2(170f, 70f), 40f, TextColor, FontStyle.Bold, TextAnchor.MiddleLeft);

        string[] tabKeys = ["user_window_messages", "user_window_stats", "user_window_accounts"];
        string[] tabTexts = ["MESSAGES", "STATISTICS", "ACCOUNTS"];
        // Tabs stand at -500, 0 and 500, each 480 wide. The trapezoid's own button is switched off
        // as on the leaderboard tabs, so taps go to the tab.
        for (int i = 0; i < tabKeys.Length; i++)
        {
            var tab = View<CustomTab>(panel, "User Window Tab " + i, new Vector2(-500f + i * 500f, 250f), new Vector2(480f, 90f));
            tab.Index.Value = i;
            tab.ButtonBackground = FillView<TrapezoidBackground>(tab, "Button Background");
            tab.ButtonBackground.ImageColor.Value = Color.FromBytes(40, 50, 70);
            var shape = tab.ButtonBackground.SceneObject.GetComponent<Button>()!;
            shape.Interactable = false;
            shape.Enabled = false;
            tab.ButtonBackground.RaycastBlock.Value = false;
            Label(tab, "Title", Vector2.Zero, new Vector2(460f, 80f), 36f, TextColor, FontStyle.Bold).Text.Value = Text(tabKeys[i], tabTexts[i]);
            Image(tab.RectTransform, Color.Clear);
            var background = tab.ButtonBackground;
            // Runs only when the selection changes, so the colour set at creation has to be the
            // deselected one. The two deselected values must stay equal, or a tab would look
            // different after its first use.
            tab.IsSelected.Changed += selected => background.UpdateImageColor(selected ? MenuResources.Color(MenuResources.Blue) : Color.FromBytes(40, 50, 70));
            window.Tabs.Add(tab);
        }

        // The pages are created in the order of the tabs' indices: messages 0, statistics 1,
        // accounts 2. A new page belongs at the same position as its tab.
        var contents = View<ViewSwitcher>(panel, "User Window Tab Contents", new Vector2(0f, -150f), new Vector2(1500f, 620f));
        window.TabContents = contents;
        var messages = FillView<Region>(contents, "Messages");
        Label(messages, "No Messages", Vector2.Zero, new Vector2(1400f, 80f), 40f, MutedText).Text.Value = Text("user_window_no_messages", "No messages");
        StatsTab(FillView<UserStatContents>(contents, "Stats"));
        var accounts = FillView<Region>(contents, "Accounts");
        Label(accounts, "Accounts Summary", new Vector2(0f, 120f), new Vector2(1400f, 80f), 40f, MutedText).Text.Value =
            Text("user_window_accounts_hint", "Keep your progress safe with an e-mail address or Google Play Games.");
        var open = Button(accounts, "Open Accounts Button", new Vector2(0f, -40f), new Vector2(480f, 110f), out var openLabel, 36f);
        openLabel.Text.Value = Text("user_window_open_accounts", "MANAGE ACCOUNTS");
        open.ImageColor.Value = MenuResources.Color(MenuResources.Green);
        // The lambda reads AccountsContentsView at the time of the click, so it may be assigned
        // after the window is built; while it is null the button does nothing.
        open.Click.AddListener(() => window.AccountsContentsView?.Open());

        var shop = Button(panel, "User Window Shop Button", new Vector2(-540f, -410f), new Vector2(360f, 90f), out var shopLabel, 34f);
        shopLabel.Text.Value = Text("user_window_shop", "SHOP");
        shop.ImageColor.Value = MenuResources.Color(MenuResources.Green);
        shop.Click.AddListener(window.OpenShop);
        var settings = Button(panel, "User Window Settings Button", new Vector2(-140f, -410f), new Vector2(360f, 90f), out var settingsLabel, 34f);
        // Reuses the general settings caption and puts it in capitals to match the other buttons,
        // independent of the device's culture.
        settingsLabel.Text.Value = Text("settings", "SETTINGS").ToUpperInvariant();
        settings.ImageColor.Value = MenuResources.Color(MenuResources.Blue);
        settings.Click.AddListener(window.OpenSettingsScreen);
        var close = CloseButton(panel, "User Window Close Button", new Vector2(760f, 430f));
        close.SceneObject.GetComponent<Button>()!.OnClick.AddListener(window.GoBack);
        window.IsActive.Value = false;
        return window;
    }

    /// <summary>
    /// Lays out the rank badge and ten figures in two columns, and gives the view a label and a
    /// formatting function for each figure, so the values can be written later from a record.
    /// </summary>
    private static void StatsTab(UserStatContents stats)
    {
        stats.Level = RankTemplates.Level(stats, "Level", new Vector2(-690f, 235f), 110f);
        (string Key, string Text, Func<UserStatsModel, string> Value)[] shown =
        [
            ("stat_games_played", "Games played", s => UserStatContents.Whole(s.GamesPlayed)),
            ("stat_games_won", "Games won", s => UserStatContents.Whole(s.GamesWon)),
            ("stat_win_rate", "Win rate", s => UserStatContents.Percent(PlayerStatFigures.WinRate(s))),
            ("stat_win_loss_ratio", "Win/loss ratio", s => UserStatContents.Ratio(PlayerStatFigures.WinLossRatio(s))),
            ("stat_kills", "Kills", s => UserStatContents.Whole(s.Kills)),
            ("stat_deaths", "Deaths", s => UserStatContents.Whole(s.Deaths)),
            ("stat_kill_ratio", "Kill/death ratio", s => UserStatContents.Ratio(s.KillRate)),
            ("stat_accuracy", "Accuracy", s => UserStatContents.Percent(s.Accuracy)),
            ("stat_assists", "Assists", s => UserStatContents.Whole(s.Assists)),
            ("stat_score", "Score", s => UserStatContents.Whole(s.Score)),
        ];
        for (int i = 0; i < shown.Length; i++)
        {
            // Even entries go left and odd ones right, and the integer division moves down 100
            // after each pair. Entry 3 lands at X 450, Y 130, and entry 9, the last, at Y -170.
            float x = i % 2 == 0 ? -250f : 450f, y = 230f - i / 2 * 100f;
            // In the left column the name covers -580 to -160 and the value -150 to 70, which
            // keeps the two apart and leaves the badge, centred at -690, clear of the names.
            Label(stats, "Stat Name " + shown[i].Key, new Vector2(x - 120f, y), new Vector2(420f, 70f), 34f, MutedText, FontStyle.Bold, TextAnchor.MiddleLeft).Text.Value =
                Text(shown[i].Key, shown[i].Text);
            var value = Label(stats, "Stat Value " + shown[i].Key, new Vector2(x + 210f, y), new Vector2(220f, 70f), 38f, TextColor, FontStyle.Bold, TextAnchor.MiddleRight);
            stats.Values.Add((value, shown[i].Value));
        }
    }

    /// <summary>The key's text in the menus' table, else the English text.</summary>
    public static string Text(string key, string english) =>
        ViewResources.Dictionary(ViewResources.Texts).Get(key) ?? Localisation._(key, english);
}
