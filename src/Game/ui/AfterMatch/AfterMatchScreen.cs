using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Data;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The root of the screens after a match: when it opens it gathers the outcome once from the match manager
/// and the lobby, hands each screen its part and shows the result title; the individual and team screens follow.
/// A spectator or a dedicated server hands the screens nothing; offline the team scores stay unfilled.
/// </summary>
public class AfterMatchScreen : View
{
    public const string IndividualScreenId = "IndividualScreenView";
    public const string TeamScreenId = "TeamScreenView";
    public const string OpenedLog = "After match: screens open";

    public TreeViewSwitcher? ParentViewSwitcher;
    public ViewSwitcher? AfterMatchViewSwitcher;
    public View? SafeArea;
    public AfterMatchResultContents? ResultScreenView;
    public AfterMatchIndividualScreen? IndividualScreenView;
    public AfterMatchTeamScoreScreen? TeamScreenView;

    /// <summary>The match that ended; the match manager of the session when none was handed over.</summary>
    public GameManager? Manager;

    /// <summary>The lobby's root; the session's when none is set.</summary>
    public GameNetwork? Network;

    // The screens act only once built: the build enables every view before the switchers hide them.
    private bool _built;

    public override void Initialize()
    {
        base.Initialize();
        _built = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!_built)
            return;
        Opening();
        ResultScreenView?.SetResultTitleMessage();
        AfterMatchViewSwitcher?.SwitchTo(0);
        PlatformLog.Log(OpenedLog);
        AfterMatchFlow.Current.Open();
    }

    public void Opening()
    {
        GameManager? manager = Manager is not null && Manager ? Manager : GameManager.Instance;
        GameNetwork? network = Network is not null && Network ? Network : GameNetwork.Instance;
        var players = new List<LobbyPlayer>();
        LobbyPlayer? local = null;
        if (network is not null)
        {
            foreach (LobbyPlayer player in network.LobbyPlayers.Values)
            {
                players.Add(player);
                if (player.IsLocalPlayer)
                    local = player;
            }
        }

        if (PersistentData.IsSpectator || Config.SERVER || manager is null)
            return;
        bool single = GameNetwork.IsSinglePlayer;
        Team team = local?.Team ?? Team.None;
        // Practice has its outcome too: without it the unset teams would read as a victory.
        ResultScreenView?.SetPlayerResultData(team, manager.WinningTeam, manager.VictoryType, manager.DefaultWinningTeam);
        IBattleLogPlayerStats? stats = null;
        if (local is not null && !manager.PlayersStats.TryGetValue(local.PlayerId, out stats))
            stats = local.Soldier?.PlayerStats?.BattleStats;
        IndividualScreenView?.SetPlayerResultData(local, single ? null : stats, manager.WinningTeam);
        if (Config.ENV != Config.Environment.Offline && !single)
            TeamScreenView?.SetTeamResultData(manager, local, players, network);
        else
            TeamScreenView?.SetResultTitle(local, manager.WinningTeam);
    }
}
