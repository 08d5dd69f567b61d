/*
 * Builds the whole after-match view tree in code and hands each screen references to the widgets
 * it drives. Build makes the root screen and an inner view switcher, then Result, Individual and
 * Team each fill one view of that switcher, wire its buttons to the screen's own handlers and
 * return it. ScoreRow and XpBlock make the counting rows, which share the individual screen's
 * routines, and Grid makes a team table without player rows. No match data is written here, only
 * captions and placeholders such as "0" and "-".
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The after-match screens' template, in reference pixels (1920 by 1080): the result title with its emblem,
/// the individual score rows beside the rank section, and the two team grids over the best of each role.
/// </summary>
public static class AfterMatchTemplates
{
    public static readonly Color Backdrop = Color.FromBytes(14, 18, 28);
    public static readonly Color Row = Color.FromBytes(30, 38, 56, 235);
    public static readonly Color Gold = Color.FromBytes(236, 196, 80);
    public static readonly Color ContinueColor = Color.FromBytes(60, 165, 75);
    /// <summary>
    /// Indexed by outcome: 0 victory, 1 defeat, 2 tie, the same order as ResultArt.Emblem. The
    /// sprites themselves are plain white, so the colour of an emblem has to come from here.
    /// </summary>
    public static readonly Color[] EmblemColors = [Color.FromBytes(236, 196, 80), Color.FromBytes(210, 60, 60), Color.FromBytes(170, 176, 190)];

    /// <summary>
    /// Two switchers are in play: the one passed in holds this screen among its siblings, while the
    /// one made here changes between the result, individual and team views. The root may be null;
    /// it is only handed on to the individual screen.
    /// </summary>
    public static AfterMatchScreen Build(TreeViewSwitcher switcher, MainUIModern? root)
    {
        // Runs before any widget is built, because Team and Grid look up their accent and
        // dead-line colours by key through MenuResources.Color further down.
        MenuResources.AddDefaultColors();
        var screen = FillView<AfterMatchScreen>(switcher, MainUIModern.AfterMatchScreenId);
        screen.ParentViewSwitcher = switcher;
        // The backdrop sits on the screen itself, outside the safe area, so it also covers the
        // margins that the safe area keeps free of content.
        Image(screen.RectTransform, Backdrop);
        var safe = FillView<SafeArea>(screen, "Safe Area");
        screen.SafeArea = safe;
        var views = FillView<ViewSwitcher>(safe, "After Match View Switcher");
        screen.AfterMatchViewSwitcher = views;
        screen.ResultScreenView = Result(views);
        screen.IndividualScreenView = Individual(views, switcher, root);
        screen.TeamScreenView = Team(views, switcher);
        return screen;
    }

    private static AfterMatchResultContents Result(ViewSwitcher views)
    {
        var result = FillView<AfterMatchResultContents>(views, "Result Screen View");
        result.AfterMatchViewSwitcher = views;
        result.Background = FillView<Region>(result, "Background");
        Image(result.Background.RectTransform, Color.Black, raycast: false);
        result.ResultScreen = FillView<Region>(result, "Result Screen");
        Image(result.ResultScreen.RectTransform, Color.FromBytes(22, 30, 48), raycast: false);
        var emblems = View<ViewSwitcher>(result, "Result Image", new Vector2(0f, 170f), new Vector2(320f, 320f));
        // One object serves both references, so moving, scaling or hiding ResultImage also acts on
        // the switcher that selects the emblem.
        result.ResultImage = emblems;
        result.ResultImageSwitcher = emblems;
        // The position of a name picks both its colour and its sprite. A fourth name would run
        // past the end of EmblemColors, so the two arrays have to grow together, and
        // ResultArt.Emblem with them, since it clamps its index to 2.
        string[] names = ["Victory", "Defeat", "Tied"];
        for (int i = 0; i < names.Length; i++)
            Image(FillView<Region>(emblems, names[i]).RectTransform, EmblemColors[i], ResultArt.Emblem(i), raycast: false);
        result.ResultTitleLabel = Label(result, "Result Title", new Vector2(0f, -10f), new Vector2(1600f, 160f), 130f, TextColor, FontStyle.Bold);
        // Gets no text here. It lies 50 units under the title's centre (-10 to -60), and the
        // message and its finish label below keep the same distance (-140 to -190), so move each
        // pair together.
        result.TitleFinishLabel = Label(result, "Title Finish", new Vector2(0f, -60f), new Vector2(10f, 10f), 10f, TextColor);
        result.ResultMessageLabel = Label(result, "Result Message", new Vector2(0f, -140f), new Vector2(1600f, 90f), 48f, MutedText);
        result.MessageFinishLabel = Label(result, "Message Finish", new Vector2(0f, -190f), new Vector2(10f, 10f), 10f, TextColor);
        // A tap anywhere asks to skip the fade; it is taken only once the entry has played.
        var skip = FillView<Region>(result, "Result Skip Button");
        // Invisible, yet left open to raycasts while the pictures behind it are not, since the
        // button needs a graphic to catch the tap. It fills the view and is added last, so it lies
        // over the rest.
        Image(skip.RectTransform, Color.Clear);
        skip.SceneObject.AddComponent<Button>().OnClick.AddListener(result.SkipScreen);
        return result;
    }

    /// <summary>
    /// Lays out a caption and a right-aligned value as shares of the width, so a row of another
    /// width keeps its proportions. At 760 the caption spans about -365 to 91 and the value about
    /// 129 to 357, inside the half-width of 380 and without touching.
    /// </summary>
    private static AfterMatchScoreContainer ScoreRow(Component parent, string id, string key, Vector2 position, AfterMatchScoreContainer.ResultScoreType type,
        AfterMatchIndividualScreen screen, float width = 760f)
    {
        var row = View<AfterMatchScoreContainer>(parent, id, position, new Vector2(width, 80f));
        row.ScoreType = type;
        // The row counts on the screen's routine runner instead of one of its own, so its
        // animation belongs to the screen that sequences the rows.
        row.Routines = screen.Routines;
        Image(row.RectTransform, Row, raycast: false);
        Label(row, "Name", new Vector2(-width * 0.18f, 0f), new Vector2(width * 0.6f, 80f), 38f, MutedText, FontStyle.Bold, TextAnchor.MiddleLeft).Text.Value =
            MenuResources.Text(key);
        row.StatScore = Label(row, "Stat Score", new Vector2(width * 0.32f, 0f), new Vector2(width * 0.3f, 80f), 44f, TextColor, FontStyle.Bold, TextAnchor.MiddleRight);
        row.StatScore.Text.Value = "0";
        return row;
    }

    /// <summary>
    /// Builds the score list on the left, the rank section on the right and the two buttons under
    /// it. Rows and section receive the screen's routines as they are made, and the screen receives
    /// each widget, so a new widget needs both sides wired here.
    /// </summary>
    private static AfterMatchIndividualScreen Individual(ViewSwitcher views, TreeViewSwitcher parent, MainUIModern? root)
    {
        var screen = FillView<AfterMatchIndividualScreen>(views, AfterMatchScreen.IndividualScreenId);
        screen.ParentViewSwitcher = parent;
        screen.AfterMatchViewSwitcher = views;
        screen.MainUI = root;
        Image(screen.RectTransform, Backdrop);
        // A tap beside the buttons asks to skip, like the skip button.
        screen.SceneObject.AddComponent<Button>().OnClick.AddListener(screen.ClickSkipButton);
        var content = FillView<Region>(screen, "Result Screen");
        screen.ResultScreen = content;
        screen.ResultTitle = Label(content, "Result Title", new Vector2(0f, 420f), new Vector2(1600f, 130f), 96f, TextColor, FontStyle.Bold);

        var list = View<Region>(content, "Individual Score List", new Vector2(-460f, 0f), new Vector2(780f, 620f));
        (string Id, string Key, AfterMatchScoreContainer.ResultScoreType Type)[] rows =
        [
            ("Spot Score", "after_match_spots", AfterMatchScoreContainer.ResultScoreType.Spots),
            ("Assist Score", "after_match_assists", AfterMatchScoreContainer.ResultScoreType.Assists),
            ("Capture Score", "after_match_capture", AfterMatchScoreContainer.ResultScoreType.Capture),
            ("Damage Score", "after_match_damage", AfterMatchScoreContainer.ResultScoreType.Damage),
            ("Kill Score", "after_match_kills", AfterMatchScoreContainer.ResultScoreType.Kills),
        ];
        // The total is built apart and kept out of IndividualScoreList, so code that walks the
        // list does not meet it. At y -260 it stands 136 units below the last row, against a step
        // of 96 between rows.
        var total = ScoreRow(list, "Total Player Score", "after_match_total_score", new Vector2(0f, -260f), AfterMatchScoreContainer.ResultScoreType.TotalScore, screen);
        // The null-forgiving lookup relies on ScoreRow having put an image on the row. Dropping
        // the row background there would break this line.
        total.SceneObject.GetComponent<Image>()!.Color = Color.FromBytes(46, 62, 92, 245);
        screen.TotalPlayerScore = total;
        // Rows go down from y 260 in steps of 96: 260, 164, 68, -28 and -124. With a height of 80
        // that leaves 16 units between neighbours; a sixth row would land at -220 and overlap the
        // total at -260.
        for (int i = 0; i < rows.Length; i++)
        {
            // No row feeds the total: the match score weighs the deeds, so a plain running sum would show a number the
            // total then counts away from.
            screen.IndividualScoreList.Add(ScoreRow(list, rows[i].Id, rows[i].Key, new Vector2(0f, 260f - i * 96f), rows[i].Type, screen));
        }

        // These fields name entries of the list by position, so they depend on the order of the
        // rows table. Moving a table entry without changing the indices would, for example, put
        // the assist figures in a row captioned and typed as spots.
        screen.SpotScore = screen.IndividualScoreList[0];
        screen.AssistScore = screen.IndividualScoreList[1];
        screen.CaptureScore = screen.IndividualScoreList[2];
        screen.DamageScore = screen.IndividualScoreList[3];
        screen.KillScore = screen.IndividualScoreList[4];

        var section = View<AfterMatchProgressSection>(content, "Experience Progress", new Vector2(480f, 40f), new Vector2(820f, 520f));
        section.Routines = screen.Routines;
        Image(section.RectTransform, Row, raycast: false);
        Label(section, "Rank Title", new Vector2(0f, 200f), new Vector2(780f, 70f), 40f, MutedText, FontStyle.Bold).Text.Value = MenuResources.Text("after_match_rank");
        section.Level = RankTemplates.Level(section, "Level", new Vector2(0f, 70f), 150f);
        section.LevelProgress = RankTemplates.ProgressBar(section, "Level Progress", new Vector2(0f, -50f), new Vector2(700f, 56f));
        // The experience block starts at the section's centre offset while the bonus block is
        // hidden. Both places come from constants of AfterMatchProgressSection, so the layout and
        // the section's own code work from the same numbers.
        section.ExperienceRegion = View<Region>(section, "Experience Region", AfterMatchProgressSection.ExperienceRegionCenterOffset, new Vector2(300f, 150f));
        section.Experience = XpBlock(section.ExperienceRegion, "Experience", "after_match_experience", AfterMatchScoreContainer.ResultScoreType.Experience, screen);
        section.VictoryBonusRegion = View<Region>(section, "Victory Bonus Region", AfterMatchProgressSection.VictoryBonusRegionOffset, new Vector2(300f, 150f));
        // Hiding the region hides its caption and its value together, because XpBlock puts both
        // under it.
        section.VictoryBonusRegion.IsActive.Value = false;
        section.VictoryBonus = XpBlock(section.VictoryBonusRegion, "Victory Bonus", "after_match_victory_bonus", AfterMatchScoreContainer.ResultScoreType.VictoryBonus, screen);
        screen.ExperienceProgress = section;

        screen.ContinueButton = Button(content, "Continue Button", new Vector2(640f, -440f), new Vector2(420f, 110f), out var label, 46f);
        screen.ContinueButton.ImageColor.Value = ContinueColor;
        label.Text.Value = MenuResources.Text("after_match_continue");
        screen.ContinueButton.Click.AddListener(screen.ClickContinueButton);
        // Has the same place and size as the continue button, so the two cover each other
        // completely. Both are built here without a visibility being set; which one shows is left
        // to the screen.
        var skip = Button(content, "Skip Button", new Vector2(640f, -440f), new Vector2(420f, 110f), out var skipLabel, 46f);
        skip.ImageColor.Value = Color.FromBytes(70, 82, 104);
        skipLabel.Text.Value = MenuResources.Text("after_match_skip");
        skip.Click.AddListener(screen.ClickSkipButton);
        screen.SkipButton = skip;
        return screen;
    }

    /// <summary>
    /// Splits a 150-unit region into a caption (y 10 to 70) and a value row (y -70 to 10). Unlike
    /// ScoreRow it adds no background and writes no starting text, and only the value row is
    /// returned; the caption is reached through the region.
    /// </summary>
    private static AfterMatchScoreContainer XpBlock(View region, string id, string key, AfterMatchScoreContainer.ResultScoreType type, AfterMatchIndividualScreen screen)
    {
        Label(region, "Name", new Vector2(0f, 40f), new Vector2(300f, 60f), 32f, MutedText, FontStyle.Bold).Text.Value = MenuResources.Text(key);
        var row = View<AfterMatchScoreContainer>(region, id, new Vector2(0f, -30f), new Vector2(300f, 80f));
        row.ScoreType = type;
        row.Routines = screen.Routines;
        row.StatScore = Label(row, "Stat Score", Vector2.Zero, new Vector2(300f, 80f), 56f, Gold, FontStyle.Bold);
        return row;
    }

    /// <summary>
    /// Places the two grids side by side over the best-of-role strip, with the shot counts and the
    /// continue button at the lower right. Each grid is 900 wide and centred at 470 from the
    /// middle, which leaves 40 units between them and 40 to each edge of the 1920-wide reference.
    /// </summary>
    private static AfterMatchTeamScoreScreen Team(ViewSwitcher views, TreeViewSwitcher parent)
    {
        var screen = FillView<AfterMatchTeamScoreScreen>(views, AfterMatchScreen.TeamScreenId);
        screen.ParentViewSwitcher = parent;
        screen.AfterMatchViewSwitcher = views;
        Image(screen.RectTransform, Backdrop);
        screen.ResultTitle = Label(screen, "Result Title", new Vector2(0f, 450f), new Vector2(1600f, 110f), 84f, TextColor, FontStyle.Bold);
        screen.Team1Stats = Grid(screen, "Team 1 Stats", "after_match_your_team", new Vector2(-470f, 80f), MenuResources.Color(MenuResources.Blue));
        screen.Team2Stats = Grid(screen, "Team 2 Stats", "after_match_enemy_team", new Vector2(470f, 80f), MenuResources.Color(MenuResources.Red));

        var best = View<Region>(screen, "Best Of Role", new Vector2(-180f, -360f), new Vector2(1380f, 170f));
        Image(best.RectTransform, Row, raycast: false);
        (string Key, float X)[] roles = [("after_match_best_rifleman", -460f), ("after_match_best_sniper", 0f), ("after_match_best_scout", 460f)];
        // All three arrays follow the order of roles: 0 rifleman, 1 sniper, 2 scout. The
        // assignments after the loop depend on it, and the sniper column goes to the fields spelt
        // Rezava.
        var columns = new Label[3];
        var locals = new View[3];
        var deads = new View[3];
        for (int i = 0; i < roles.Length; i++)
        {
            var cell = View<Region>(best, "Best " + i, new Vector2(roles[i].X, 0f), new Vector2(440f, 150f));
            Label(cell, "Role", new Vector2(0f, 40f), new Vector2(440f, 56f), 32f, MutedText, FontStyle.Bold).Text.Value = MenuResources.Text(roles[i].Key);
            // The order of creation stacks the cell: the gold strip first, then the name over it,
            // then the thin dead line across the name. Both markers start hidden, so a column
            // without a winner shows just the dash.
            locals[i] = View<Region>(cell, "Local Line", new Vector2(0f, -30f), new Vector2(420f, 64f));
            Image(locals[i].RectTransform, Gold, raycast: false);
            locals[i].IsActive.Value = false;
            columns[i] = Label(cell, "Name", new Vector2(0f, -30f), new Vector2(420f, 64f), 40f, TextColor, FontStyle.Bold);
            columns[i].Text.Value = "-";
            deads[i] = View<Region>(cell, "Dead Line", new Vector2(0f, -30f), new Vector2(380f, 4f));
            Image(deads[i].RectTransform, MenuResources.Color(Models.TeamScoreBoardModel.GreyTextColor), raycast: false);
            deads[i].IsActive.Value = false;
        }

        (screen.BestRifleman, screen.BestRezava, screen.BestScout) = (columns[0], columns[1], columns[2]);
        (screen.BestRifleLocalLine, screen.BestRezavaLocalLine, screen.BestScoutLocalLine) = (locals[0], locals[1], locals[2]);
        (screen.BestRifleDeadLine, screen.BestRezavaDeadLine, screen.BestScoutDeadLine) = (deads[0], deads[1], deads[2]);

        var shots = View<Region>(screen, "Shots", new Vector2(700f, -300f), new Vector2(400f, 60f));
        Label(shots, "Head Shots Name", new Vector2(-70f, 0f), new Vector2(260f, 60f), 32f, MutedText, FontStyle.Bold, TextAnchor.MiddleLeft).Text.Value =
            MenuResources.Text("after_match_head_shots");
        screen.HeadShotsLabel = Label(shots, "Head Shots", new Vector2(150f, 0f), new Vector2(100f, 60f), 40f, TextColor, FontStyle.Bold);
        screen.HeadShotsLabel.Text.Value = "0";
        var body = View<Region>(screen, "Body Shots Row", new Vector2(700f, -360f), new Vector2(400f, 60f));
        Label(body, "Body Shots Name", new Vector2(-70f, 0f), new Vector2(260f, 60f), 32f, MutedText, FontStyle.Bold, TextAnchor.MiddleLeft).Text.Value =
            MenuResources.Text("after_match_body_shots");
        screen.BodyShotsLabel = Label(body, "Body Shots", new Vector2(150f, 0f), new Vector2(100f, 60f), 40f, TextColor, FontStyle.Bold);
        screen.BodyShotsLabel.Text.Value = "0";

        screen.ContinueButton = Button(screen, "Team Continue Button", new Vector2(700f, -460f), new Vector2(420f, 100f), out var label, 44f);
        screen.ContinueButton.ImageColor.Value = ContinueColor;
        label.Text.Value = MenuResources.Text("after_match_continue");
        screen.ContinueButton.Click.AddListener(screen.PressedContinueButton);
        return screen;
    }

    /// <summary>
    /// Stacks the table from the top edge down: accent strip at y 290 to 310, title 220 to 280,
    /// header 173 to 217 and rows -310 to 170. Changing one height means shifting the parts below
    /// it.
    /// </summary>
    private static TeamScoreGrid Grid(Component parent, string id, string key, Vector2 position, Color accent)
    {
        var grid = View<TeamScoreGrid>(parent, id, position, new Vector2(900f, 620f));
        Image(grid.RectTransform, Color.FromBytes(22, 28, 42, 235), raycast: false);
        var strip = Box(grid, "Accent", new Vector2(0f, 300f), new Vector2(900f, 20f));
        Image(strip, accent, raycast: false);
        Label(grid, "Title", new Vector2(0f, 250f), new Vector2(880f, 60f), 38f, TextColor, FontStyle.Bold, TextAnchor.MiddleLeft).Text.Value = MenuResources.Text(key);
        var header = Box(grid, "Header", new Vector2(0f, 195f), new Vector2(880f, 44f));
        (string Key, float From, float To, TextAnchor Align)[] heads =
        [
            ("after_match_name", 0.02f, 0.46f, TextAnchor.MiddleLeft), ("after_match_health", 0.46f, 0.6f, TextAnchor.MiddleCenter),
            ("after_match_kills", 0.6f, 0.72f, TextAnchor.MiddleCenter), ("after_match_damage", 0.72f, 0.86f, TextAnchor.MiddleCenter),
            ("after_match_score", 0.86f, 0.98f, TextAnchor.MiddleCenter),
        ];
        // From and To are shares of the header's width, applied as anchors with zero offsets so
        // that each cell fills its slice. The name column, 0.02 to 0.46 of 880, runs from about 18
        // to 405. The rows box is also 880 wide, so row cells line up with the captions when they
        // use the same shares.
        foreach (var head in heads)
        {
            var cell = RectTransform.Create(head.Key, header.Transform);
            cell.AnchorMin = new Vector2(head.From, 0f);
            cell.AnchorMax = new Vector2(head.To, 1f);
            cell.OffsetMin = cell.OffsetMax = Vector2.Zero;
            Text(cell, MenuResources.Text(head.Key), 24f, MutedText, FontStyle.Bold, head.Align);
        }

        var rows = Box(grid, "Rows", new Vector2(0f, -70f), new Vector2(880f, 480f));
        // Only the empty container is handed over; the grid has no player rows yet when it is
        // returned.
        grid.Rows = rows;
        return grid;
    }
}
