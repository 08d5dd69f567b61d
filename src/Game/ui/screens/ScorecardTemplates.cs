/*
 * Builds the scorecard's view tree in code, with positions measured from each parent's centre.
 * Build makes the hidden view, its panel, the headers and two grids without rows, then hands each
 * grid the Row method as its factory, so rows come from calls to that factory and not from Build.
 * Headers and row values line up because both take their x from the Columns table.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Views;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.UI;

/// <summary>
/// The match scorecard's layout in reference pixels: a dimmed backdrop, a column header and two team grids,
/// the own team above, each row with role, flag, rank, name, soldier, health, ping, damage and kills.
/// </summary>
public static class ScorecardTemplates
{
    public const float RowHeight = 52f;
    public const string CloseButtonId = "Scorecard Close Button";

    /// <summary>
    /// The order is a contract: Row reads health, ping, damage and kills by index 0 to 3, so a
    /// reordered entry would put values under the wrong header. Each key is both the header label's
    /// id and its text key.
    /// </summary>
    private static readonly (string Key, float X)[] Columns =
    [
        ("scorecard_health", 300f), ("scorecard_ping", 440f), ("scorecard_damage", 580f), ("scorecard_kills", 720f),
    ];

    /// <summary>Builds the view under <paramref name="parent"/>, hidden; the caller injects and initialises the tree.</summary>
    public static ScorecardView Build(Component parent)
    {
        var view = ViewFactory.Create<ScorecardView>(parent, "Scorecard", v =>
        {
            v.RectTransform.FillParent();
            v.IsActive.Value = false;
        });
        var backdrop = FillView<Region>(view, "Score Card Background");
        Image(backdrop.RectTransform, Color.FromBytes(6, 8, 12, 190));
        view.ScoreCardBackground = backdrop;

        var panel = View<Region>(view, "Scorecard Panel", new Vector2(0f, 0f), new Vector2(1700f, 940f));
        Image(panel.RectTransform, Color.FromBytes(16, 22, 34, 235), raycast: false);
        Label(panel, "Title", new Vector2(0f, 420f), new Vector2(1000f, 80f), 56f, Color.FromBytes(232, 184, 56), FontStyle.Bold).Text.Value =
            MenuResources.Text("scorecard_title");
        foreach (var (key, x) in Columns)
            Label(panel, key, new Vector2(x, 350f), new Vector2(140f, 50f), 28f, MutedText, FontStyle.Bold).Text.Value = MenuResources.Text(key);
        view.Team1Stats = Grid(panel, "Team 1 Stats", new Vector2(0f, 150f), MenuResources.Color(MenuResources.Blue));
        view.Team2Stats = Grid(panel, "Team 2 Stats", new Vector2(0f, -230f), MenuResources.Color(MenuResources.Red));

        var close = CloseButton(panel, CloseButtonId, new Vector2(800f, 420f));
        close.SceneObject.GetComponent<Button>()!.OnClick.AddListener(view.GoBack);
        return view;
    }

    private static ScoreCardGrid Grid(Component parent, string id, Vector2 position, Color accent)
    {
        var grid = View<ScoreCardGrid>(parent, id, position, new Vector2(1640f, 340f));
        // The strip is 8 wide and centred at -816, so it covers -820 to -812, flush with the left
        // edge of the 1640 wide grid.
        Image(Box(grid, "Team Strip", new Vector2(-816f, 0f), new Vector2(8f, 340f)), accent, raycast: false);
        grid.RowFactory = Row;
        return grid;
    }

    private static ScoreCardRow Row(ScoreCardGrid grid, int index)
    {
        // Rows step down by 58: row 0 at 144 has its top at 170, the grid's upper edge, and row 5
        // at -146 ends at -172, about the lower edge, so six rows fill the height of 340.
        var row = View<ScoreCardRow>(grid, "Row " + index, new Vector2(0f, 144f - index * (RowHeight + 6f)), new Vector2(1620f, RowHeight));
        row.Background = Image(row.RectTransform, Color.FromBytes(24, 32, 46, 225), raycast: false);
        row.RoleIcon = BattleTabTemplates.RoleIcon(row, new Vector2(-770f, 0f));
        row.RoleIcon.RectTransform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        row.NationFlag = BattleTabTemplates.Flag(row, new Vector2(-690f, 0f));
        row.NationFlag.RectTransform.LocalScale = new Vector3(0.45f, 0.45f, 1f);
        row.Rank = Label(row, "Rank", new Vector2(-600f, 0f), new Vector2(70f, 46f), 30f, TextColor, FontStyle.Bold);
        row.PlayerName = Label(row, "Player Name", new Vector2(-360f, 0f), new Vector2(400f, 46f), 32f, TextColor, FontStyle.Bold, TextAnchor.MiddleLeft);
        row.CharacterName = Label(row, "Character Name", new Vector2(20f, 0f), new Vector2(340f, 46f), 26f, TextColor, alignment: TextAnchor.MiddleLeft);
        float[] xs = [.. Columns.Select(c => c.X)];
        row.Health = Label(row, "Health", new Vector2(xs[0], 0f), new Vector2(140f, 46f), 30f, TextColor);
        row.Ping = Label(row, "Ping", new Vector2(xs[1], 0f), new Vector2(140f, 46f), 30f, TextColor);
        row.Damage = Label(row, "Damage", new Vector2(xs[2], 0f), new Vector2(140f, 46f), 30f, TextColor);
        row.Kills = Label(row, "Kills", new Vector2(xs[3], 0f), new Vector2(140f, 46f), 30f, TextColor);
        // Spans -600 to 280, from the rank to just short of the health column's centre at 300, and
        // starts disabled.
        row.DeadLine = Image(Box(row, "Dead Line", new Vector2(-160f, 0f), new Vector2(880f, 3f)), Color.FromBytes(160, 160, 170), raycast: false);
        row.DeadLine.Enabled = false;
        // Build makes no rows, so a row initialises its own subtree here, once its labels and
        // images are in place.
        ViewFactory.InitializeTree(row);
        return row;
    }
}
