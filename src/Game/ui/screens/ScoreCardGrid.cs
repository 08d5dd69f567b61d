using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>One team's grid of the scorecard: its rows in order, drawn by the row views the template makes.</summary>
public class ScoreCardGrid : View
{
    public readonly List<ScoreCardPlayer> TeamMembers = new();

    private Color _greenColor = Color.FromBytes(60, 165, 75);
    private readonly List<ScoreCardRow> _rows = new();

    /// <summary>Makes a row view under the grid; the template's.</summary>
    public Func<ScoreCardGrid, int, ScoreCardRow>? RowFactory { get; set; }

    public IReadOnlyList<ScoreCardRow> Rows => _rows;

    public override void Initialize()
    {
        base.Initialize();
        _greenColor = MenuResources.Color(MenuResources.Green);
    }

    public Color GetRankTextColor(bool wasDead, Color deadColor) => wasDead ? deadColor : _greenColor;

    public static bool GetDeadLine(bool wasDead, bool isUser) => wasDead && !isUser;

    public static string GetFormattedRankString(int rank) => string.Format(CultureInfo.InvariantCulture, "{0:00}", rank);

    /// <summary>The rows' views show the members as they are now.</summary>
    public void ItemsChanged()
    {
        while (_rows.Count < TeamMembers.Count && RowFactory is not null)
            _rows.Add(RowFactory(this, _rows.Count));
        for (int i = 0; i < _rows.Count; i++)
        {
            bool used = i < TeamMembers.Count;
            _rows[i].IsActive.Value = used;
            if (used)
                _rows[i].Show(TeamMembers[i], this);
        }
    }
}
