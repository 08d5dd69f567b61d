/*
 * Keeps the two team grids in step with the lobby and runs the card's opening and closing.
 * Enabling the view and a countdown in Update both lead to UpdatePlayerLists, which first matches
 * the known players to the lobby, then either refills both grids when someone joined or left, or
 * has UpdateStats refresh the rows in place. Match start, the close button and the back event all
 * end in the Closing coroutine, with IsClosing marking the slide.
 */
using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Tweening;
using Enums;
using Ostrelan.Platform.Views;
using VeskCo.DI;
using VeskCo.Osk.UI.Interfaces;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The match scorecard over the match: both teams' lobby players (the own team first) with rank, name,
/// soldier, nation, role, health, ping, damage and kills, refreshed every 0.3 s while the own team is empty and
/// every second after; the dead move once to the end of their grid. Shown while the match loads, it slides away
/// as the match starts and opens again on the show-scorecard signal. Main thread.
/// </summary>
public class ScorecardView : View, IBackButtonHandler
{
    public const float CloseTime = 0.3f;
    public const float InitialListUpdateIntervalSecs = 0.3f;
    public const float NormalListUpdateIntervalSecs = 1f;
    public const float SlideDistance = 1050f;
    public const string ListedLog = "Scorecard lists ";
    public const string OpenedLog = "Scorecard opened over the match";

    public View? ScoreCardBackground;
    public ScoreCardGrid? Team1Stats;
    public ScoreCardGrid? Team2Stats;

    [InjectOptional]
    public UISounds? _sounds;

    /// <summary>
    /// Holds one row object per user id, kept between refreshes; _order lists the same ids in the
    /// order first seen, so the two must be changed together.
    /// </summary>
    private readonly Dictionary<string, ScoreCardPlayer> _allPlayers = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    /// <summary>
    /// Ids already moved to the end of their grid; the entry keeps later refreshes from moving the
    /// same row again.
    /// </summary>
    private readonly List<string> _deadPlayerIDs = new();
    private float _timeUntilListUpdateSecs;
    private GameManagementGameStartedSignal? _gameStarted;
    private string _lastListed = string.Empty;

    /// <summary>The match's lobby players by user id; the network root's unless set.</summary>
    public Func<IReadOnlyList<LobbyEntry>?>? LobbySource { get; set; }

    /// <summary>The local player's user id; the local lobby player's unless set.</summary>
    public Func<string?>? LocalUserId { get; set; }

    public bool IsClosing { get; private set; }

    public IReadOnlyList<string> DeadPlayerIds => _deadPlayerIDs;

    [Inject]
    public void Init([InjectOptional] GameManagementGameStartedSignal? gameStarted)
    {
        // The old signal is dropped before the new one is taken, so a second injection does not
        // leave OnStartGame attached twice.
        _gameStarted?.UnlistenTry(OnStartGame);
        _gameStarted = gameStarted;
        _gameStarted?.Listen(OnStartGame);
    }

    protected override void OnDestroy()
    {
        _gameStarted?.UnlistenTry(OnStartGame);
        base.OnDestroy();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdatePlayerLists();
        // Undoes the zero alpha that Closing leaves on the backdrop.
        ScoreCardBackground?.SetAlpha(1f);
    }

    public override void IsActiveChanged()
    {
        base.IsActiveChanged();
        if (IsActive.Value)
        {
            IsClosing = false;
            this.SetAlpha(1f);
        }
    }

    protected override void Update()
    {
        if (!IsActive.Value || !SceneObject.ActiveInHierarchy)
            return;
        _timeUntilListUpdateSecs -= Time.DeltaTime;
        if (_timeUntilListUpdateSecs < 0f)
            UpdatePlayerLists();
    }

    /// <summary>The show-scorecard signal: the view opens over the match.</summary>
    public void ShowDuringCombat()
    {
        IsActive.Value = true;
        PlatformLog.Log(OpenedLog);
    }

    public void OnStartGame()
    {
        if (IsActive.Value && !IsClosing)
            StartCoroutine(Closing());
    }

    public void GoBack()
    {
        // A repeated press during the slide restarts the closing without playing the sound again.
        if (!IsClosing)
            _sounds?.PlayBattleSound();
        StopAllCoroutines();
        if (SceneObject.ActiveInHierarchy)
            StartCoroutine(Closing());
    }

    public void HandleBackEvent()
    {
        StopAllCoroutines();
        if (SceneObject.ActiveInHierarchy)
            StartCoroutine(Closing());
    }

    /// <summary>
    /// The network is asked only when no source is set; a source that returns null counts as no
    /// lobby and does not fall back.
    /// </summary>
    private IReadOnlyList<LobbyEntry>? Lobby => LobbySource is { } source ? source() : LobbyEntry.FromNetwork();

    private string? LocalId => LocalUserId is { } local ? local() : LobbyPlayer.LocalPlayer?.PlayerId;

    public void UpdatePlayerLists()
    {
        if (Config.SERVER)
            return;
        // Judged before this refresh fills the grid, so the pass that first lists the own team is
        // still followed by another after 0.3 s. A missing grid counts as empty.
        _timeUntilListUpdateSecs = Team1Stats is not { TeamMembers.Count: > 0 } ? InitialListUpdateIntervalSecs : NormalListUpdateIntervalSecs;
        var entries = Lobby;
        if (entries is null)
            return;
        // Ids must be unique within the lobby, as ToDictionary throws on a duplicate.
        var lobby = entries.ToDictionary(e => e.Id, StringComparer.Ordinal);
        string? localId = LocalId;
        bool changed = false;
        foreach (LobbyEntry p in entries)
        {
            if (_allPlayers.ContainsKey(p.Id))
                continue;
            _allPlayers[p.Id] = new ScoreCardPlayer(p.Id, p.Name, p.Role, p.CharacterName, p.Rank, (int)p.Nation, p.Id == localId, p.Soldier);
            _order.Add(p.Id);
            changed = true;
        }

        // The loop above has added every lobby id, so the known players include the whole lobby
        // and a smaller lobby count can only mean that someone left: 5 in the lobby against 6
        // known is one departure.
        if (lobby.Count < _allPlayers.Count)
        {
            // ToList takes a copy first, because the loop removes from _order, which the query
            // reads.
            foreach (string id in _order.Where(id => !lobby.ContainsKey(id)).ToList())
            {
                _allPlayers.Remove(id);
                _order.Remove(id);
                changed = true;
            }
        }

        // Sides are relative to the local player's team, so without a local id or its lobby entry
        // the grids stay as they are.
        if (string.IsNullOrEmpty(localId) || !_allPlayers.ContainsKey(localId) || !lobby.TryGetValue(localId, out LobbyEntry local))
            return;
        Team localTeam = local.Team;
        if (!changed)
        {
            UpdateStats(lobby, localTeam);
            return;
        }

        Team1Stats?.TeamMembers.Clear();
        Team2Stats?.TeamMembers.Clear();
        foreach (string id in _order)
        {
            // The lookup cannot miss: after the two steps above, _order holds exactly the lobby's
            // ids.
            GridOf(lobby[id].Team, localTeam)?.TeamMembers.Add(_allPlayers[id]);
        }

        Team1Stats?.ItemsChanged();
        Team2Stats?.ItemsChanged();
        string listed = string.Join(", ", Team1Stats?.TeamMembers.Select(r => r.PlayerName) ?? []) + " against " +
            string.Join(", ", Team2Stats?.TeamMembers.Select(r => r.PlayerName) ?? []);
        // The refill is logged only when the names or their sides differ from the last logged
        // line.
        if (listed != _lastListed)
        {
            _lastListed = listed;
            PlatformLog.Log(ListedLog + ((Team1Stats?.TeamMembers.Count ?? 0) + (Team2Stats?.TeamMembers.Count ?? 0)) + " players: " + listed);
        }
    }

    private ScoreCardGrid? GridOf(Team team, Team localTeam) => team == localTeam ? Team1Stats : Team2Stats;

    // Rows are found by user id: two players of one name each keep their own row.
    private void UpdateStats(Dictionary<string, LobbyEntry> lobby, Team localTeam)
    {
        foreach (string id in _order)
        {
            if (!lobby.TryGetValue(id, out LobbyEntry p) || GridOf(p.Team, localTeam) is not { } grid)
                continue;
            int index = grid.TeamMembers.FindIndex(r => r.PlayerId == id);
            if (index < 0)
                continue;
            ScoreCardPlayer row = grid.TeamMembers[index];
            // Without a soldier the row keeps its last figures.
            if (p.Soldier is { } soldier)
                row.Refresh(soldier);
            // Zero health counts as death only when there is a soldier, so a player who has none
            // yet is not marked dead.
            if (row.Health == 0 && p.Soldier is not null && !_deadPlayerIDs.Contains(id))
            {
                row.WasDead = true;
                _deadPlayerIDs.Add(id);
                // The same row object is taken out and appended: with A, B, C listed, B's death
                // gives A, C, B. The outer loop walks _order, so changing this list is allowed.
                grid.TeamMembers.RemoveAt(index);
                grid.TeamMembers.Add(row);
            }
        }

        Team1Stats?.ItemsChanged();
        Team2Stats?.ItemsChanged();
    }

    private IEnumerator Closing()
    {
        IsClosing = true;
        ScoreCardBackground?.SetAlpha(0f);
        ScoreCardBackground?.TweenAlpha(0f, 0.1f);
        this.TweenPosition(0f, SlideDistance, 0.2f);
        // The wait of 0.3 s outlasts the 0.2 s slide, so the card is off its place before it is
        // switched off; the position is reset only afterwards, ready for the next opening.
        yield return Yield.Seconds(CloseTime);
        IsActive.Value = false;
        this.SetPosition(0f, 0f);
        IsClosing = false;
    }
}
