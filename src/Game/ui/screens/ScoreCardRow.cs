/*
 * Draws one ScoreCardPlayer into labels and images that are assigned from outside and may be null.
 * ScoreCardGrid.ItemsChanged activates a row and calls Show with the member and itself; the values
 * are copied, so later changes to the player appear only after another Show.
 */
using System.Globalization;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>A scorecard row: rank, name, soldier, flag, role, health, ping, damage and kills.</summary>
public class ScoreCardRow : View
{
    public Label? Rank;
    public Label? PlayerName;
    public Label? CharacterName;
    public View? NationFlag;
    public View? RoleIcon;
    public Label? Health;
    public Label? Ping;
    public Label? Damage;
    public Label? Kills;
    public Image? Background;
    public Image? DeadLine;

    public ScoreCardPlayer? Player { get; private set; }

    /// <summary>
    /// The grid reuses rows for other members, so both outcomes of each condition must be written,
    /// or the last player's look would remain.
    /// </summary>
    public void Show(ScoreCardPlayer player, ScoreCardGrid grid)
    {
        Player = player;
        Color text = player.StatTextColor;
        // Rank has its own colour, green until the player has died. Rank 7 reads "07" and 112
        // stays "112".
        Set(Rank, ScoreCardGrid.GetFormattedRankString(player.Rank), grid.GetRankTextColor(player.WasDead, ScoreCardPlayer.DeadColor));
        Set(PlayerName, player.PlayerName, text);
        Set(CharacterName, player.CharacterName, text);
        Set(Health, player.Health.ToString(CultureInfo.InvariantCulture), text);
        Set(Ping, player.Ping.ToString(CultureInfo.InvariantCulture), text);
        Set(Damage, player.Damage.ToString(CultureInfo.InvariantCulture), text);
        Set(Kills, player.Kills.ToString(CultureInfo.InvariantCulture), text);
        // A number without a matching Nation still casts without an exception; a null name becomes
        // an empty state.
        NationFlag?.SetState(EnumsHelper.NationToString((Enums.Nation)player.NationIndex) ?? string.Empty);
        RoleIcon?.SetState(EnumsHelper.RoleToString(player.Role) ?? string.Empty);
        Background?.Color = player.IsLocalUser ? Color.FromBytes(232, 184, 56, 235) : Color.FromBytes(24, 32, 46, 225);
        DeadLine?.Enabled = ScoreCardGrid.GetDeadLine(player.WasDead, player.IsLocalUser);
    }

    private static void Set(Label? label, string value, Color color)
    {
        if (label is null)
            return;
        label.Text.Value = value;
        label.FontColor.Value = color;
    }
}
