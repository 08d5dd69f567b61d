/*
 * Keeps one small icon item per soldier in a list and redraws them from a coroutine started by
 * OnEnable. Each pass finds the watched soldier, drops items of soldiers no longer in the match,
 * adds items for new ones, then moves each item to the container of its side and counts the
 * living. Lay places the icons only after that, because it tells the sides apart by each item's
 * parent. Create builds the widgets and assigns them before the root is activated.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Game.Character;

/// <summary>
/// The mini roster beside the clock: an icon per soldier, players then bots, on the watched soldier's side or the
/// other, and the living count of each side, every 0.3 s. A soldier that leaves the match leaves the roster.
/// </summary>
public sealed class MiniStatsView : Behaviour
{
    public const float Interval = 0.3f;

    public RectTransform? MyTeamContainer;
    public RectTransform? EnemyTeamContainer;
    public Text? MyTeamCounterText;
    public Text? EnemyCounterText;
    public HudSprites? Sprites;

    /// <summary>
    /// Roster order: newcomers are appended and the list is never sorted, so an icon moves along
    /// its row only when one before it leaves or changes side.
    /// </summary>
    private readonly List<(CharacterBehaviour Soldier, MiniStatsItem Item)> _players = new();
    /// <summary>
    /// No count can be -1, so the first pass writes the counter even when nobody on that side is
    /// alive.
    /// </summary>
    private int _aliveInMyTeam = -1;
    private int _aliveInOtherTeam = -1;

    public IEnumerable<(CharacterBehaviour Soldier, MiniStatsItem Item)> Players => _players;

    protected override void OnEnable() => StartCoroutine(RenderLoop());

    protected override void OnDestroy() => _players.Clear();

    private IEnumerator RenderLoop()
    {
        while (Enabled)
        {
            Render();
            // The wait follows the draw, so the roster appears at once on enabling and the first
            // pause comes after it.
            yield return new WaitForSeconds(Interval);
        }
    }

    /// <summary>The match's soldiers: its players, then its bots, as this peer knows them.</summary>
    public static IEnumerable<CharacterBehaviour> SoldiersOfMatch()
    {
        if (GameNetwork.Instance is not { } network)
            return [];
        // The sequence is lazy and reads the network's collections each time it is enumerated;
        // callers here take a list first. OfType drops entries that are not a CharacterBehaviour.
        return network.Players.Values.OfType<CharacterBehaviour>().Concat(network.NPCs.Values.OfType<CharacterBehaviour>());
    }

    public void Render()
    {
        // Without a watched soldier there is no side to call mine, so the roster stays as last
        // drawn; the Dead camera mode freezes it in the same way.
        if (CameraTarget.Current?.TargetAsCharacterBehaviour is not { } watched || CameraModeController.Current?.CurrentMode == CameraMode.Dead)
            return;
        // The list gives the whole pass one snapshot, as the overload searches it once for each
        // roster entry and then walks it again.
        Render(watched, SoldiersOfMatch().ToList());
    }

    public void Render(CharacterBehaviour watched, IReadOnlyList<CharacterBehaviour> soldiers)
    {
        // A leaver's item goes; a newcomer's joins at the end.
        for (int i = _players.Count - 1; i >= 0; i--)
        {
            (CharacterBehaviour soldier, MiniStatsItem item) = _players[i];
            if (soldier && soldiers.Contains(soldier))
                continue;
            if (item)
                EngineObject.Destroy(item.SceneObject);
            // Walking from the end keeps this removal from shifting entries still to be visited.
            // The entry goes even when its item was already gone.
            _players.RemoveAt(i);
        }
        foreach (CharacterBehaviour soldier in soldiers)
        {
            // Matched by reference, so a soldier keeps its item from pass to pass, and one listed
            // twice still gets a single item.
            if (!_players.Any(p => ReferenceEquals(p.Soldier, soldier)))
                _players.Add((soldier, AddPlayer()));
        }
        int mine = 0, theirs = 0;
        foreach ((CharacterBehaviour soldier, MiniStatsItem item) in _players)
        {
            // Sides are worked out afresh on each pass: when the camera moves to a soldier of the
            // other team, icons change containers and the two counts swap.
            bool myTeam = watched.Team == soldier.Team;
            RectTransform? container = myTeam ? MyTeamContainer : EnemyTeamContainer;
            if (container is not null && !ReferenceEquals(item.Transform.Parent, container.Transform))
                item.Transform.SetParent(container.Transform);
            item.SetIcon(soldier, myTeam);
            item.SceneObject.SetActive(true);
            if (!soldier.IsDead)
            {
                if (myTeam)
                    mine++;
                else
                    theirs++;
            }
        }
        // Both rows grow away from the clock: -1 runs my side to the left, 1 runs the other side
        // to the right.
        Lay(MyTeamContainer, -1f);
        Lay(EnemyTeamContainer, 1f);
        if (mine != _aliveInMyTeam && MyTeamCounterText is not null)
            MyTeamCounterText.Content = mine.ToString(CultureInfo.InvariantCulture);
        if (theirs != _aliveInOtherTeam && EnemyCounterText is not null)
            EnemyCounterText.Content = theirs.ToString(CultureInfo.InvariantCulture);
        // Stored after the comparisons above, which need the previous pass's counts to tell
        // whether a text must be rewritten.
        _aliveInMyTeam = mine;
        _aliveInOtherTeam = theirs;
    }

    /// <summary>
    /// Reads (-1, -1) until the first full pass.
    /// </summary>
    public (int Mine, int Theirs) AliveCounts => (_aliveInMyTeam, _aliveInOtherTeam);

    // Icons in a row from the counter outwards, in roster order.
    private void Lay(RectTransform? container, float direction)
    {
        if (container is null)
            return;
        int index = 0;
        foreach ((_, MiniStatsItem item) in _players)
        {
            // Skipped items do not advance the index, so each side's row has no gaps although both
            // sides share one list.
            if (!ReferenceEquals(item.Transform.Parent, container.Transform))
                continue;
            // Centres lie 30 apart, starting 15 out: 15, 45, 75 to the right, or -15, -45, -75 to
            // the left. Items are 26 wide, which leaves 4 between neighbours.
            RectTransform.Of(item.SceneObject).AnchoredPosition = new Vector2(direction * (index * 30f + 15f), 0f);
            index++;
        }
    }

    private MiniStatsItem AddPlayer()
    {
        // Only a first parent: Render moves the item to its side's container in the same pass.
        var rect = RectTransform.Create("Mini Stats Item", (MyTeamContainer ?? RectTransform.Of(SceneObject)).Transform);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(26f, 26f);
        var item = rect.SceneObject.AddComponent<MiniStatsItem>();
        item.Sprites = Sprites;
        item.Background = rect.SceneObject.AddComponent<Image>();
        item.Background.RaycastTarget = false;
        item.RoleBackground = Sprites?.Disc;
        item.Skull = Sprites?.Skull;
        item.Background.Sprite = item.RoleBackground;
        var icon = RectTransform.Create("Icon", rect.Transform);
        icon.AnchorMin = Vector2.Zero;
        icon.AnchorMax = Vector2.One;
        // With the anchors on the parent's corners the size is relative to it: 26 - 6 gives a 20
        // by 20 icon, leaving the role background visible around it.
        icon.SizeDelta = new Vector2(-6f, -6f);
        item.Icon = icon.SceneObject.AddComponent<Image>();
        // MiniStatsItem shows health through FillAmount, which needs the Filled image type to have
        // a visible effect.
        item.Icon.Type = ImageType.Filled;
        item.Icon.FillMethod = FillMethod.Vertical;
        item.Icon.RaycastTarget = false;
        return item;
    }

    /// <summary>The roster either side of the clock: my side's counter and icons to its left, the other side's to its right.</summary>
    public static MiniStatsView Create(RectTransform canvas, HudSprites sprites)
    {
        var root = RectTransform.Create("Mini Stats", canvas.Transform);
        root.AnchorMin = root.AnchorMax = root.Pivot = new Vector2(0.5f, 1f);
        root.AnchoredPosition = new Vector2(0f, -45f);
        root.SizeDelta = new Vector2(10f, 30f);
        // Kept inactive while the sprites, counters and containers are assigned, so that the loop
        // started by OnEnable finds them in place.
        root.SceneObject.SetActive(false);
        var view = root.SceneObject.AddComponent<MiniStatsView>();
        view.Sprites = sprites;
        view.MyTeamCounterText = Counter(root, "My Team Counter", -100f, new Color(0.45f, 0.8f, 1f));
        view.EnemyCounterText = Counter(root, "Enemy Counter", 100f, new Color(1f, 0.45f, 0.4f));
        // Containers sit 25 beyond their counters. My first icon is centred at -125 - 15 = -140
        // and ends at -127, clear of the counter's box, which ends at -120.
        view.MyTeamContainer = Container(root, "My Team", -125f);
        view.EnemyTeamContainer = Container(root, "Enemy Team", 125f);
        root.SceneObject.SetActive(true);
        return view;
    }

    private static Text Counter(RectTransform root, string name, float x, Color colour)
    {
        var rect = RectTransform.Create(name, root.Transform);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(x, 0f);
        rect.SizeDelta = new Vector2(40f, 34f);
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = 28f;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = colour;
        text.RaycastTarget = false;
        return text;
    }

    private static RectTransform Container(RectTransform root, string name, float x)
    {
        var rect = RectTransform.Create(name, root.Transform);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(x, 0f);
        rect.SizeDelta = new Vector2(10f, 30f);
        return rect;
    }
}
