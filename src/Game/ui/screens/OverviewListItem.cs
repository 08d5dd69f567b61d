/*
 * Fills a row from an OverviewPlayer and picks its look. Show stores the index and the fields
 * first, then ApplyStyle derives the state, background and name colour from them, so a later
 * change of IsUser needs only IsUserChanged. The child views are assigned from outside, and one
 * left null is skipped.
 */
using System.Globalization;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Models;

namespace VeskCo.Osk.UI.Views;

/// <summary>One row of a team list of the overview: rank, name, soldier, flag and role icon.</summary>
public class OverviewListItem : View
{
    public const string PlayerStyle = "Player";
    public const string AlternateStyle = "Alternate";

    public readonly ViewField<bool> IsUser = new(false);
    public readonly ViewField<Nation> Nation = new(Enums.Nation.USA);
    public readonly ViewField<string> UnitRole = new(string.Empty);

    public Label? Rank;
    public Label? Username;
    public Label? CharacterName;
    public View? NationFlag;
    public View? RoleIcon;
    public Ostrelan.Platform.UI.Image? Background;

    public int Index { get; private set; }

    /// <summary>
    /// The local player's style wins over the striping: index 3 gives Alternate and index 2 the
    /// default state, but with IsUser true both give Player.
    /// </summary>
    public string RowStyle => IsUser.Value ? PlayerStyle : Index % 2 == 1 ? AlternateStyle : DefaultState;

    public void Show(OverviewPlayer player, int index)
    {
        // Must be set before ApplyStyle runs, since RowStyle takes the striping from it.
        Index = index;
        Rank?.Text.Value = player.Rank.ToString("00", CultureInfo.InvariantCulture);
        Username?.Text.Value = player.PlayerName;
        CharacterName?.Text.Value = player.CharacterName;
        Nation.Value = player.Nation;
        UnitRole.Value = player.PlayerRole;
        IsUser.Value = player.IsLocalPlayer;
        NationFlag?.SetState(EnumsHelper.NationToString(player.Nation) ?? string.Empty);
        RoleIcon?.SetState(player.PlayerRole);
        ApplyStyle();
    }

    public void IsUserChanged() => ApplyStyle();

    private void ApplyStyle()
    {
        SetState(RowStyle);
        if (Background is not null)
            Background.Color = RowStyle switch
            {
                PlayerStyle => Color.FromBytes(232, 184, 56, 230),
                AlternateStyle => Color.FromBytes(34, 44, 62, 220),
                _ => Color.FromBytes(26, 34, 48, 220),
            };
        // The local player's background is bright, so the name turns dark on it to stay readable.
        Username?.FontColor.Value = IsUser.Value ? Color.FromBytes(20, 24, 34) : UIBuild.TextColor;
    }
}
