/*
 * Fills the closing team screen from the match manager, the lobby players and the characters on
 * the network, then leaves the match on Continue. SetTeamResultData does the full job: title, own
 * shot counts, best player of each role and both grids; SetResultTitle sets just the title. Best
 * players come from GetBestOfRole and go through SetTop to WriteBest. The manager handed in is
 * kept in _manager for MoveToNextScreen, which unloads it and then moves AfterMatchFlow on, once
 * per instance.
 */
using System.Globalization;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Data;
using VeskCo.Osk.UI.Models;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The last screen after a match: both teams' grids (the local player's first), the local player's head and
/// body shots and the best soldier of each role. Continue unloads the match, which returns to the main screen.
/// </summary>
public class AfterMatchTeamScoreScreen : View
{
    public const string ShownLog = "After match: team screen";
    public const string ContinueLog = "After match: continue to the main screen";

    public TreeViewSwitcher? ParentViewSwitcher;
    public ViewSwitcher? AfterMatchViewSwitcher;
    public TeamScoreGrid? Team1Stats;
    public TeamScoreGrid? Team2Stats;
    public Label? ResultTitle;
    public Label? HeadShotsLabel;
    public Label? BodyShotsLabel;
    public Label? BestRifleman;
    public Label? BestRezava;
    public Label? BestScout;
    public View? BestRifleLocalLine;
    public View? BestRezavaLocalLine;
    public View? BestScoutLocalLine;
    public View? BestRifleDeadLine;
    public View? BestRezavaDeadLine;
    public View? BestScoutDeadLine;
    public TrapezoidBackground? ContinueButton;

    public readonly ViewField<int> HeadShots = new(0);
    public readonly ViewField<int> BodyShots = new(0);

    /// <summary>
    /// A starting value that Initialize replaces with the grey from MenuResources.
    /// </summary>
    private Color _deadTextColor = Color.FromBytes(140, 145, 155);
    /// <summary>
    /// Starts as an empty model and not null, so SetTitleMessage can run before a result has been
    /// set.
    /// </summary>
    private PlayerResultModel _playerResultModel = new();
    private UISounds? _uiSounds;
    private GameManager? _manager;
    /// <summary>
    /// Set on the first continue and not cleared afterwards, so repeated presses unload the match
    /// once.
    /// </summary>
    private bool _continued;

    /// <summary>Unloads the match on continue; the match manager's own unload by default.</summary>
    public Action<GameManager>? Unload;

    [Inject]
    public void Init([InjectOptional] UISounds? uiSounds) => _uiSounds = uiSounds;

    public override void Initialize()
    {
        base.Initialize();
        _playerResultModel = new PlayerResultModel();
        _deadTextColor = MenuResources.Color(TeamScoreBoardModel.GreyTextColor);
        _built = true;
    }

    // The build enables every view before the switchers hide them.
    private bool _built;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_built)
            PlatformLog.Log(ShownLog);
    }

    public void SetTeamResultData(GameManager? manager, LobbyPlayer? localPlayer, IReadOnlyCollection<LobbyPlayer> players, GameNetwork? network)
    {
        // Kept for the continue button. SetResultTitle does not set it, and MoveToNextScreen then
        // turns to the session's instance.
        _manager = manager;
        // A missing player or manager counts as Team.None. The model must be built before
        // SetTitleMessage, which reads its TitleKey.
        _playerResultModel = new PlayerResultModel(localPlayer, localPlayer?.Team ?? Team.None, manager?.WinningTeam ?? Team.None);
        SetTitleMessage();
        IBattleLogPlayerStats? own = null;
        if (localPlayer is not null && manager is not null)
            manager.PlayersStats.TryGetValue(localPlayer.PlayerId, out own);
        // Without an entry for the local player the counts read 0.
        HeadShots.Value = own?.HeadShots ?? 0;
        BodyShots.Value = own?.BodyShots ?? 0;
        if (HeadShotsLabel is not null)
            HeadShotsLabel.Text.Value = HeadShots.Value.ToString(CultureInfo.InvariantCulture);
        if (BodyShotsLabel is not null)
            BodyShotsLabel.Text.Value = BodyShots.Value.ToString(CultureInfo.InvariantCulture);

        foreach (Role role in new[] { Role.Rifle, Role.Rezava, Role.Scout })
        {
            // A role nobody played gives null, and its column keeps the text it had.
            if (GetBestOfRole(role, players, manager) is { } best)
                SetTop(role, best);
        }

        var first = new List<IMatchCharacter>();
        var second = new List<IMatchCharacter>();
        IMatchCharacter? local = null;
        var soldiers = new List<IMatchCharacter>();
        if (network is not null)
        {
            // Players go in before NPCs, and the split below keeps that order within each team.
            soldiers.AddRange(network.Players.Values);
            soldiers.AddRange(network.NPCs.Values);
        }

        // Splits the characters by team: Team1 goes to first, and any other value, Team.None
        // included, to second. The local player is looked for among the characters and not taken
        // from localPlayer, so the team used below is the character's.
        foreach (IMatchCharacter soldier in soldiers)
        {
            if (soldier is IMatchPlayer { IsLocalPlayer: true })
                local = soldier;
            (soldier.Team == Team.Team1 ? first : second).Add(soldier);
        }

        // Team1Stats shows the local player's side, whichever team that is: a local player on
        // Team2 puts second into Team1Stats and first into Team2Stats. Without a local character
        // Team1 comes first.
        bool localIsTeam1 = local is null || local.Team == Team.Team1;
        Team1Stats?.AddTeamMembers(localIsTeam1 ? first : second);
        Team2Stats?.AddTeamMembers(localIsTeam1 ? second : first);
    }

    /// <summary>The title alone, where the grids stay unfilled (practice, offline).</summary>
    public void SetResultTitle(LobbyPlayer? localPlayer, Team winningTeam)
    {
        _playerResultModel = new PlayerResultModel(localPlayer, localPlayer?.Team ?? Team.None, winningTeam);
        SetTitleMessage();
    }

    public void SetTitleMessage()
    {
        if (ResultTitle is not null)
            ResultTitle.Text.Value = MenuResources.Text(_playerResultModel.TitleKey);
    }

    /// <summary>The player of the role with the highest match score; the first met among equals.</summary>
    public static LobbyPlayer? GetBestOfRole(Role role, IEnumerable<LobbyPlayer> players, GameManager? manager) =>
        BestOf(role, players, p => p.Role, p => StatsOf(p, manager)?.Score ?? 0);

    /// <summary>The first of the role whose score no later one of the role beats.</summary>
    public static T? BestOf<T>(Role role, IEnumerable<T> players, Func<T, Role> roleOf, Func<T, int> scoreOf) where T : class
    {
        T? best = null;
        int bestScore = 0;
        foreach (T player in players)
        {
            if (roleOf(player) != role)
                continue;
            int score = scoreOf(player);
            // The null test takes the first player of the role even at a score of 0 or below, and
            // the strict comparison keeps the earlier one on a tie: scores of 0, 30 and 30 give
            // the second player.
            if (best is null || score > bestScore)
            {
                best = player;
                bestScore = score;
            }
        }

        return best;
    }

    private static IBattleLogPlayerStats? StatsOf(LobbyPlayer player, GameManager? manager)
    {
        // The manager's record comes first; the soldier's own stats stand in when the match has
        // none for this player. GetBestOfRole reads a null result as a score of 0.
        if (manager is not null && manager.PlayersStats.TryGetValue(player.PlayerId, out IBattleLogPlayerStats? stats))
            return stats;
        return player.Soldier?.PlayerStats?.BattleStats;
    }

    public void SetTopRifleman(LobbyPlayer player) => SetTop(Role.Rifle, player);

    public void SetTopRezava(LobbyPlayer player) => SetTop(Role.Rezava, player);

    public void SetTopScout(LobbyPlayer player) => SetTop(Role.Scout, player);

    /// <summary>
    /// Roles other than Rifle and Rezava fall to the Scout column.
    /// </summary>
    private void SetTop(Role role, LobbyPlayer player)
    {
        (Label? column, View? localLine, View? deadLine) = role switch
        {
            Role.Rifle => (BestRifleman, BestRifleLocalLine, BestRifleDeadLine),
            Role.Rezava => (BestRezava, BestRezavaLocalLine, BestRezavaDeadLine),
            _ => (BestScout, BestScoutLocalLine, BestScoutDeadLine),
        };
        // A player without a soldier counts as alive.
        WriteBest(column, localLine, deadLine, player.Name, player.IsLocalPlayer, player.Soldier?.IsDead ?? false);
    }

    /// <summary>A role's column: the name, grey when dead, else black for the local player and white for others, and its markers.</summary>
    public void WriteBest(Label? column, View? localLine, View? deadLine, string name, bool isLocal, bool dead)
    {
        if (column is not null)
        {
            column.Text.Value = name;
            // Death is tested before local, so a dead local player's name is grey, while localLine
            // still marks the column as theirs.
            column.FontColor.Value = dead ? _deadTextColor : isLocal ? Color.Black : Color.White;
        }

        if (localLine is not null)
            localLine.IsActive.Value = isLocal;
        if (deadLine is not null)
            deadLine.IsActive.Value = TeamScoreGrid.CheckDeadLine(dead, isLocal);
    }

    public void PressedContinueButton()
    {
        // The sound plays on each press, even one that MoveToNextScreen then ignores.
        _uiSounds?.PlayBattleSound();
        MoveToNextScreen();
    }

    public void MoveToNextScreen()
    {
        if (_continued)
            return;
        // A stored manager has to pass both the null test and its own bool test; otherwise the
        // session's instance is tried.
        GameManager? manager = _manager is not null && _manager ? _manager : GameManager.Instance;
        PlatformLog.Log(ContinueLog);
        // Set before the unload, so a call that comes back in here while unloading does nothing.
        _continued = true;
        // Without a match left to unload the scene that holds the screens still leaves.
        if (manager is null || !manager)
        {
            AfterMatchFlow.Current.Continue();
            return;
        }

        // A set Unload replaces the manager's own unload completely; in both cases the flow moves
        // on afterwards.
        if (Unload is not null)
            Unload(manager);
        else
            manager.UnloadGame(0f);
        AfterMatchFlow.Current.Continue();
    }
}
