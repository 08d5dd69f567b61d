/*
 * Fills the texts and the compare button of one board row from a StandingsHighscore. SetItem can
 * run again with another entry or with null, because it rewrites each text it has been given.
 * UpdateItemState touches only font colours and SetButtonClickEvent only attaches the action, so
 * neither needs an entry to be set first.
 */
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.UI.Models;

namespace VeskCo.Osk.UI.Views;

/// <summary>One drawn board row: place, name, rank and score, and for other players the compare button.</summary>
public sealed class LeaderboardListItemHandler : Behaviour
{
    /// <summary>What a row shows for a value the board did not give.</summary>
    public const string Missing = "-";

    public Text? RankingText;
    public Text? UsernameText;
    public Text? PlayerLevel;
    public Text? TrophyPointText;
    public Button? CompareStatisticsButton;
    public Image? WhiteStatsImage;

    private StandingsHighscore? _item;

    public StandingsHighscore? Item => _item;

    public void SetItem(StandingsHighscore? item)
    {
        _item = item;
        SetText(RankingText, item is { Position: > 0 } ? Number(item.Position) : Missing);
        SetText(UsernameText, string.IsNullOrEmpty(item?.Username) ? Missing : item.Username);
        // A score of 0 is a real value and is printed, whereas a place or rank of 0 counts as not
        // given and shows the dash.
        SetText(TrophyPointText, item is null ? Missing : Number(item.Score));
        SetText(PlayerLevel, item is { Rank: > 0 } ? Number(item.Rank) : Missing);
        if (CompareStatisticsButton is null)
            return;
        // Hidden on the player's own row and for a null item. Another player without a user id
        // keeps a visible button that cannot be pressed, with its icon off.
        CompareStatisticsButton.SceneObject.SetActive(item is { IsUser: false });
        bool comparable = !string.IsNullOrEmpty(item?.UserId);
        CompareStatisticsButton.Interactable = comparable;
        if (WhiteStatsImage is not null)
            WhiteStatsImage.Enabled = comparable;
    }

    /// <summary>The row's font colour; the rank badge keeps its own.</summary>
    public void UpdateItemState(Color color)
    {
        foreach (var text in (ReadOnlySpan<Text?>)[RankingText, UsernameText, TrophyPointText])
        {
            if (text is not null)
                text.Color = color;
        }
    }

    public void SetButtonClickEvent(Action action) => CompareStatisticsButton?.OnClick.AddListener(action);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? text, string content)
    {
        if (text is not null)
            text.Content = content;
    }
}
