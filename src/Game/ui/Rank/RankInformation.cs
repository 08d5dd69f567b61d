using System.Globalization;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>A league's row: its name and tier in capitals, its trophy range ("800 - 900", "2900+") and its badge.</summary>
public class RankInformation : View
{
    [ChangeHandler(nameof(RankUpdated))]
    public readonly ViewField<int> RankNumber = new(0);

    public Label? TitleText;
    public Label? SubTitleText;
    public Label? TrophyRangeText;
    public RankBadge? Badge;

    // A row of league 0 never sees its field change: it fills itself once initialised.
    public override void Initialize()
    {
        base.Initialize();
        RankUpdated();
    }

    public void RankUpdated()
    {
        int league = RankNumber.Value;
        if (TitleText is not null)
            TitleText.Text.Value = ELO.GetLeagueName(league).ToUpperInvariant();
        if (SubTitleText is not null)
            SubTitleText.Text.Value = ELO.GetLeagueTier(league).ToUpperInvariant();
        if (TrophyRangeText is not null)
            TrophyRangeText.Text.Value = TrophyRange(league);
        if (Badge is not null)
            Badge.RankNumber.Value = league;
    }

    public static string TrophyRange(int league)
    {
        string min = ELO.GetMinTrophiesDisplay(league).ToString(CultureInfo.InvariantCulture);
        return league >= ELO.MAX_LEAGUE ? min + "+" : min + " - " + ELO.GetMaxTrophies(league).ToString(CultureInfo.InvariantCulture);
    }
}
