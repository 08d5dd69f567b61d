/*
 * Lays out pooled scoreboard rows in two columns. Populate sorts the player soldiers once across
 * both sides and passes each to AddPlayer, which fills the row of that index and takes the next
 * slot in its side's column. ReferenceTeam and LocalPlayer are read while rows are filled, so they
 * have to be set before Populate. Between calls, each visible GameStatsElement refreshes its own
 * numbers, but order and columns change only with the next Populate.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// The scoreboard's rows: the player soldiers sorted by performance points, the reference side's in the first column
/// and the other's in the second, every second row of a side shaded. Bots get no row. Rows are pooled by index.
/// </summary>
public sealed class ScoreCardViewRenderer : Behaviour
{
    public const float RowHeight = 34f;

    public RectTransform? Team1Wrapper;
    public RectTransform? Team2Wrapper;
    public HudSprites? Sprites;

    /// <summary>
    /// The position here is the overall rank in the sorted list, not the slot in a column, so one
    /// row may serve either side from one call to the next.
    /// </summary>
    private readonly List<GameStatsElement> _elements = new();
    /// <summary>
    /// The next free slot of each column, counted from 1. Populate resets both; without that, a
    /// second call would continue below the first call's rows.
    /// </summary>
    private int _counterTeam1 = 1;
    private int _counterTeam2 = 1;

    public IReadOnlyList<GameStatsElement> Elements => _elements;

    /// <summary>The side the first column shows.</summary>
    public Team ReferenceTeam { get; set; }

    /// <summary>The local player's soldier, whose row is marked.</summary>
    public CharacterBehaviour? LocalPlayer { get; set; }

    public void Populate(IEnumerable<CharacterBehaviour> players, IEnumerable<CharacterBehaviour> bots)
    {
        _counterTeam1 = 1;
        _counterTeam2 = 1;
        List<CharacterBehaviour> sorted = players.Where(p => p && !p.IsNPC).ToList();
        // One sort serves both columns, since slots are handed out in this order. The sort is not
        // stable, so soldiers with equal points have no fixed order.
        sorted.Sort(PBC.CompareByPBC);
        for (int i = 0; i < sorted.Count; i++)
            AddPlayer(i, sorted[i]);
        // A row a soldier that left had used is hidden until a soldier takes it again.
        for (int i = sorted.Count; i < _elements.Count; i++)
            _elements[i].SceneObject.SetActive(false);
    }

    public void AddPlayer(int index, CharacterBehaviour soldier)
    {
        // Fills every index up to the wanted one: with 2 rows and index 4, rows 2, 3 and 4 are
        // created.
        while (_elements.Count <= index)
            _elements.Add(CreateRow(_elements.Count));
        GameStatsElement row = _elements[index];
        if (soldier.IsNPC)
            return;
        bool reference = soldier.Team == ReferenceTeam;
        // With no local player set, no row is marked. The call is also made for unmarked rows, to
        // clear the colour a pooled row may carry from earlier use.
        row.SetSelfRow(LocalPlayer is { } local && ReferenceEquals(local, soldier));
        row.SetPlayer(soldier, reference);
        // Only the soldier's own side advances. Sorted soldiers of the reference, other and
        // reference sides get slots 1, 1 and 2.
        int slot = reference ? _counterTeam1++ : _counterTeam2++;
        row.SetBackgroundEvenRow(slot % 2 == 0);
        RectTransform? wrapper = reference ? Team1Wrapper : Team2Wrapper;
        // A reused row may still hang in the other column from the last call.
        if (wrapper is not null && !ReferenceEquals(row.Transform.Parent, wrapper.Transform))
            row.Transform.SetParent(wrapper.Transform);
        // Rows hang from the column's top edge, so lower rows have negative offsets: slot 1 at 0,
        // slot 3 at -68.
        RectTransform.Of(row.SceneObject).AnchoredPosition = new Vector2(0f, -(slot - 1) * RowHeight);
        // Brings back a row that an earlier Populate hid.
        row.SceneObject.SetActive(true);
    }

    private GameStatsElement CreateRow(int index)
    {
        var rect = RectTransform.Create("Stats Row " + index, (Team1Wrapper ?? RectTransform.Of(SceneObject)).Transform);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        // The anchors span the column's width, so 0 here means exactly as wide as the column; both
        // lie on the top edge, so the height is RowHeight itself.
        rect.SizeDelta = new Vector2(0f, RowHeight);
        var row = rect.SceneObject.AddComponent<GameStatsElement>();
        row.Sprites = Sprites;
        var shade = RectTransform.Create("Background", rect.Transform);
        shade.AnchorMin = Vector2.Zero;
        shade.AnchorMax = Vector2.One;
        shade.SizeDelta = Vector2.Zero;
        shade.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.08f);
        row.Background = shade.SceneObject;
        row.PlayersRank = Cell(rect, "Rank", 0.0f, 0.08f);
        row.RoleImage = Icon(rect, "Role", 0.1f, null);
        row.NameText = Cell(rect, "Name", 0.15f, 0.5f, TextAnchor.MiddleLeft);
        row.Health = Cell(rect, "Health", 0.5f, 0.6f);
        // Centred at 0.55, the middle of the health cell from 0.5 to 0.6, so the skull of a dead
        // soldier lies over its health figure.
        row.Skull = Icon(rect, "Skull", 0.55f, Sprites?.Skull);
        row.Kills = Cell(rect, "Kills", 0.6f, 0.7f);
        row.Damage = Cell(rect, "Damage", 0.7f, 0.8f);
        row.PBCtext = Cell(rect, "Points", 0.8f, 0.9f);
        row.Ping = Cell(rect, "Ping", 0.9f, 1f);
        // Comes after all the widgets are added, because it reaches only graphics that already
        // exist; inactive ones are included.
        foreach (Graphic graphic in rect.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            graphic.RaycastTarget = false;
        return row;
    }

    private static Text Cell(RectTransform row, string name, float left, float right, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rect = RectTransform.Create(name, row.Transform);
        // Left and right are fractions of the row's width, so the cells scale with the column.
        rect.AnchorMin = new Vector2(left, 0f);
        rect.AnchorMax = new Vector2(right, 1f);
        rect.SizeDelta = Vector2.Zero;
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = 18f;
        text.Alignment = alignment;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }

    private static Image Icon(RectTransform row, string name, float x, Sprite? sprite)
    {
        var rect = RectTransform.Create(name, row.Transform);
        rect.AnchorMin = rect.AnchorMax = new Vector2(x, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(24f, 24f);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Enabled = sprite is null;
        return image;
    }
}
