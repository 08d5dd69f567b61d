using System.Globalization;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Models;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// One team's grid after the match: the living soldiers, then the dead, each group player soldiers before bots
/// and players by performance points, equal ones in the order they came.
/// </summary>
public class TeamScoreGrid : View
{
    public const float RowHeight = 56f;

    public readonly List<TeamScoreBoardModel> TeamMembers = new();

    /// <summary>Where the rows are drawn, one under another; none in a test without a picture.</summary>
    public RectTransform? Rows;

    public static int Compare(IMatchCharacter a, IMatchCharacter b)
    {
        if (a.IsNPC != b.IsNPC)
            return a.IsNPC ? 1 : -1;
        if (a.IsNPC)
            return 0;
        return PBC.GetPBC(b.PlayerStats?.BattleStats).CompareTo(PBC.GetPBC(a.PlayerStats?.BattleStats));
    }

    public static List<IMatchCharacter> ConvertToList(IEnumerable<IMatchCharacter> soldiers) => soldiers.ToList();

    /// <summary>True for a row whose soldier died and is not the local player: it carries the dead marker.</summary>
    public static bool CheckDeadLine(bool wasDead, bool isUser) => wasDead && !isUser;

    public void AddTeamMembers(IEnumerable<IMatchCharacter> soldiers)
    {
        // A stable sort keeps equal soldiers in table order.
        var sorted = ConvertToList(soldiers).OrderBy(s => s, Comparer<IMatchCharacter>.Create(Compare)).Select(s => new TeamScoreBoardModel(s)).ToList();
        foreach (TeamScoreBoardModel row in sorted.Where(r => !r.WasDead).Concat(sorted.Where(r => r.WasDead)))
        {
            TeamMembers.Add(row);
            DrawRow(row, TeamMembers.Count - 1);
        }
    }

    private void DrawRow(TeamScoreBoardModel row, int index)
    {
        if (Rows is null)
            return;
        var line = RectTransform.Create("Row " + index, Rows.Transform);
        line.AnchorMin = new Vector2(0f, 1f);
        line.AnchorMax = new Vector2(1f, 1f);
        line.Pivot = new Vector2(0.5f, 1f);
        line.SizeDelta = new Vector2(0f, RowHeight - 6f);
        line.AnchoredPosition = new Vector2(0f, -index * RowHeight);
        Image(line, row.IsLocalUser ? Color.FromBytes(236, 200, 90, 230) : Color.FromBytes(40, 50, 68, 220), raycast: false);
        if (CheckDeadLine(row.WasDead, row.IsLocalUser))
        {
            var dead = RectTransform.Create("Dead Line", line.Transform);
            dead.AnchorMin = new Vector2(0f, 0.5f);
            dead.AnchorMax = new Vector2(1f, 0.5f);
            dead.SizeDelta = new Vector2(-24f, 3f);
            Image(dead, MenuResources.Color(TeamScoreBoardModel.GreyTextColor), raycast: false);
        }

        Column(line, "Name", 0.02f, 0.46f, row.Username, row.StatTextColor, TextAnchor.MiddleLeft);
        Column(line, "Health", 0.46f, 0.6f, row.Health.ToString(CultureInfo.InvariantCulture), row.StatTextColor, TextAnchor.MiddleCenter);
        Column(line, "Kills", 0.6f, 0.72f, row.Kills.ToString(CultureInfo.InvariantCulture), row.StatTextColor, TextAnchor.MiddleCenter);
        Column(line, "Damage", 0.72f, 0.86f, row.Damages.ToString(CultureInfo.InvariantCulture), row.StatTextColor, TextAnchor.MiddleCenter);
        Column(line, "Score", 0.86f, 0.98f, row.Score.ToString(CultureInfo.InvariantCulture), row.StatTextColor, TextAnchor.MiddleCenter);
    }

    private static void Column(RectTransform line, string name, float from, float to, string content, Color color, TextAnchor alignment)
    {
        var cell = RectTransform.Create(name, line.Transform);
        cell.AnchorMin = new Vector2(from, 0f);
        cell.AnchorMax = new Vector2(to, 1f);
        cell.OffsetMin = cell.OffsetMax = Vector2.Zero;
        Text(cell, content, 30f, color, FontStyle.Bold, alignment);
    }
}
