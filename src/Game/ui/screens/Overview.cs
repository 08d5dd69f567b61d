/*
 * Polls the lobby and sorts its players into the local player's team and the other one, rebuilding
 * the rows only when someone has joined or left. Update counts a timer down and calls
 * UpdatePlayerLists, which compares a fresh lobby snapshot with the players it already knows.
 * Known players live in a dictionary with a separate list for their order, and the two must hold
 * the same ids. The lobby, the local id and the row maker can be replaced through delegates;
 * GameLoading sets the map title independently of the polling.
 */
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Models;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The prematch view's lobby: both teams as their players reach the game server (the own team first, every
/// 0.3 s until it has a member, then every second) and the map's name. Main thread.
/// </summary>
public class Overview : View
{
    public const float InitialListUpdateIntervalSecs = 0.3f;
    public const float NormalListUpdateIntervalSecs = 1f;
    public const string ListedLog = "Overview lists ";

    public Label? OperationName;
    public View? GameModeLabel;
    public View? LoadingText;
    public View? MyTeamList;
    public View? EnemyTeamList;

    public readonly ViewField<float> LoadingTextAnimationAlpha = new(0.85f);
    public readonly ViewField<float> LoadingTextAnimationDelay = new(0.125f);

    public readonly List<OverviewPlayer> MyTeamPlayers = new();
    public readonly List<OverviewPlayer> EnemyTeamPlayers = new();

    /// <summary>
    /// One OverviewPlayer per user id, made when the id first appears and kept until it leaves the
    /// lobby; the team lists share these objects.
    /// </summary>
    private readonly Dictionary<string, OverviewPlayer> _allPlayers = new(StringComparer.Ordinal);
    /// <summary>
    /// The ids in the order they were first seen, which sets the row order; a Dictionary does not
    /// promise any.
    /// </summary>
    private readonly List<string> _order = new();
    private float _timeUntilListUpdate;

    /// <summary>The match's lobby players by user id; the network root's unless set.</summary>
    public Func<IReadOnlyList<LobbyEntry>?>? LobbySource { get; set; }

    /// <summary>The local player's user id; the local lobby player's unless set.</summary>
    public Func<string?>? LocalUserId { get; set; }

    /// <summary>Makes a row of a team list under its parent.</summary>
    public Func<View, OverviewPlayer, OverviewListItem>? RowFactory { get; set; }

    /// <summary>Raised when the two lists were rebuilt.</summary>
    public event Action? ListsChanged;

    public float TimeUntilListUpdate => _timeUntilListUpdate;

    /// <summary>
    /// Forgetting the known players makes everyone in the lobby count as new, so the lists are
    /// rebuilt on each showing even if the lobby is the same.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        GameModeLabel?.IsActive.Value = !PersistentData.RunningTutorial;
        _allPlayers.Clear();
        _order.Clear();
        UpdatePlayerLists();
    }

    protected override void OnDestroy()
    {
        _allPlayers.Clear();
        _order.Clear();
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (!SceneObject.ActiveInHierarchy)
            return;
        _timeUntilListUpdate -= Time.DeltaTime;
        if (_timeUntilListUpdate < 0f)
            UpdatePlayerLists();
    }

    private IReadOnlyList<LobbyEntry>? Lobby => LobbySource is { } source ? source() : LobbyEntry.FromNetwork();

    private string? LocalId => LocalUserId is { } local ? local() : LobbyPlayer.LocalPlayer?.PlayerId;

    /// <summary>
    /// Brings the known players in line with the lobby, then refills both team lists if anything
    /// changed. Does nothing on a server.
    /// </summary>
    public void UpdatePlayerLists()
    {
        if (Config.SERVER)
            return;
        // Set before the lobby is read, so polling goes on when there is none. The count is still
        // the previous pass's: the pass that finds the first member waits 0.3 s once more, and the
        // next one switches to 1 s.
        _timeUntilListUpdate = MyTeamPlayers.Count == 0 ? InitialListUpdateIntervalSecs : NormalListUpdateIntervalSecs;
        var entries = Lobby;
        if (entries is null)
            return;
        // Throws on a repeated id, so a LobbySource must return each player once.
        var lobby = entries.ToDictionary(e => e.Id, StringComparer.Ordinal);
        string? localId = LocalId;
        bool changed = false;
        foreach (LobbyEntry entry in entries)
        {
            if (_allPlayers.ContainsKey(entry.Id))
                continue;
            _allPlayers[entry.Id] = new OverviewPlayer(entry.Name, EnumsHelper.RoleToString(entry.Role) ?? string.Empty, entry.CharacterName, entry.Rank,
                entry.Nation, entry.Id == localId);
            _order.Add(entry.Id);
            changed = true;
        }

        // The ids to drop are copied first, because removing from _order while enumerating it
        // would throw.
        foreach (string id in _order.Where(id => !lobby.ContainsKey(id)).ToList())
        {
            _allPlayers.Remove(id);
            _order.Remove(id);
            changed = true;
        }

        // Without the local player's entry it is unknown which team is the own one, so the lists
        // stay as they were. The players gathered so far remain known and are sorted in once that
        // entry arrives, which itself counts as a change.
        if (string.IsNullOrEmpty(localId) || !_allPlayers.ContainsKey(localId) || !lobby.TryGetValue(localId, out LobbyEntry local))
            return;
        if (!changed)
            return;
        Team localTeam = local.Team;
        MyTeamPlayers.Clear();
        EnemyTeamPlayers.Clear();
        // The lookups cannot miss, as ids that left the lobby were removed above.
        foreach (string id in _order)
            (lobby[id].Team == localTeam ? MyTeamPlayers : EnemyTeamPlayers).Add(_allPlayers[id]);

        RebuildRows(MyTeamList, MyTeamPlayers);
        RebuildRows(EnemyTeamList, EnemyTeamPlayers);
        PlatformLog.Log(ListedLog + (MyTeamPlayers.Count + EnemyTeamPlayers.Count) + " players: " + string.Join(", ", MyTeamPlayers.Select(p => p.PlayerName)) + " against " + string.Join(", ", EnemyTeamPlayers.Select(p => p.PlayerName)));
        ListsChanged?.Invoke();
    }

    private void RebuildRows(View? list, List<OverviewPlayer> players)
    {
        if (list is null || RowFactory is null)
            return;
        // Removes only the player rows, so other children of the list stay; the copy keeps the
        // enumeration apart from the destruction.
        foreach (var child in list.LayoutChildren.OfType<OverviewListItem>().ToList())
            Destroy(child.SceneObject);
        for (int i = 0; i < players.Count; i++)
        {
            var row = RowFactory(list, players[i]);
            row.Show(players[i], i);
        }
    }

    /// <summary>The match is loading: the map's localised name, else its name in capitals.</summary>
    public void GameLoading(GameManager gameManager)
    {
        string map = gameManager.Map ?? string.Empty;
        OperationName?.Text.Value = MapDisplayName(map);
    }

    /// <summary>
    /// Looks up a key such as "map_name_harbor" for "Harbor" and falls back to "HARBOR" when the
    /// text is missing or empty. Invariant casing keeps the key the same under every system
    /// language.
    /// </summary>
    public static string MapDisplayName(string map)
    {
        string key = "map_name_" + map.ToLowerInvariant();
        return ViewResources.Dictionary(ViewResources.Texts).Get(key) is { Length: > 0 } text ? text : map.ToUpperInvariant();
    }
}
