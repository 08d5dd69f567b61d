using VeskCo.Playfab.Managers;
using Ostrelan.Platform.Promises;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI.Controllers;
using VeskCo.Osk.UI.Models;
using VeskCo.Playfab.Service;

namespace VeskCo.Osk.UI.Views;

/// <summary>The leaderboard screen's controller: the boards from the board service, the 90-day label from the title data.</summary>
public sealed class LeaderboardController : Controller
{
    public const string NinetyDaysLabelMember = "label";

    private readonly ILeaderboardService? _leaderboardService;
    private readonly ITitleDataService? _titleDataService;

    public LeaderboardController(ILeaderboardService? leaderboardService, ITitleDataService? titleDataService, UISounds? sounds = null)
    {
        _leaderboardService = leaderboardService;
        _titleDataService = titleDataService;
        _sounds = sounds;
    }

    /// <summary>The board around the player; without a board service, a failed promise (an empty board).</summary>
    public IPromise<List<StandingsHighscore>> ChangeLeaderBoard(LeaderboardType type) =>
        _leaderboardService?.GetLeaderboardAroundPlayer(type)
        ?? Promise<List<StandingsHighscore>>.Rejected(new InvalidOperationException("No leaderboard service"));

    /// <summary>The title data's 90-day text, looked up as a text key (an unknown key shows as it is); empty when missing.</summary>
    public string Get90DayDateLabel()
    {
        if (_titleDataService is not { TitleDataFetched: true } titles)
            return string.Empty;
        var label = titles.GetTitleData(VeskCo.Models.PlayfabTitleDataId.Leaderboard90DaysLabel)?.AsHashtable?.GetValueOrDefault(NinetyDaysLabelMember) as string;
        if (string.IsNullOrEmpty(label))
            return string.Empty;
        return Ostrelan.Platform.Views.ViewResources.Dictionary(Ostrelan.Platform.Views.ViewResources.Texts).Get(label) ?? label;
    }
}
