/*
 * Keeps the newest two deaths and draws them in two fixed rows, row 0 above row 1. PlayerCreated
 * hooks each soldier's life; OnKilled stores the record and raises either RenderKill or Animate;
 * Step, run from UpdateStandard, acts on those flags. The rows never trade places: after the slide
 * both jump back to their starting spots and take new records, which looks continuous because row
 * 1 ended exactly where row 0 begins. Create builds the objects and must wire both groups before
 * Awake reads them.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Game.Character;
using VeskCo.Utils;

/// <summary>
/// The last two player soldiers' deaths, the newest at the bottom. A new death slides the rows up one pitch while
/// the upper fades out, then shows the two newest; a death during the slide only replaces the records. Bots' deaths
/// never show, since only player soldiers are listened to.
/// </summary>
public sealed class KillFeedView : StandardBehaviour
{
    /// <summary>
    /// Distance between the rows and length of the slide, in canvas units. Rows are 44 high, so 64
    /// leaves a gap of 20, and two pitches make the 128 of the frame built in Create.
    /// </summary>
    public const float TotalPixels = 64f;
    /// <summary>
    /// Alpha is counted in percent here: 50 is the drop each row makes during a slide, and Step's
    /// literals 50 and 100 are the rows' starting values on the same scale.
    /// </summary>
    public const float TotalAlpha = 50f;
    public const float PixelsPerSecond = 300f;
    /// <summary>
    /// At 500 per second the fade of 50 ends after 0.1 s, while the 64 unit slide at 300 per second
    /// takes about 0.21 s.
    /// </summary>
    public const float AlphaPerSecond = 500f;

    public CanvasGroup? KillFeedGroup0;
    public CanvasGroup? KillFeedGroup1;

    /// <summary>
    /// Newest first: index 0 belongs to the lower row, index 1 to the upper.
    /// </summary>
    private readonly List<DamageData> _deadEvents = new(2);
    private readonly List<PlayerBehaviour> _players = new();
    private KillFeed? _killFeed0;
    private KillFeed? _killFeed1;
    private RectTransform? _transform0;
    private RectTransform? _transform1;
    private bool _listening;

    /// <summary>The deaths shown, newest first.</summary>
    public IReadOnlyList<DamageData> DeadEvents => _deadEvents;

    /// <summary>
    /// Asks the next Step to write the records into the rows; Step clears it once done.
    /// </summary>
    public bool RenderKill { get; private set; }

    public bool Animate { get; private set; }

    /// <summary>
    /// Progress of the current slide, from 0 to TotalPixels; it returns to 0 only when the slide
    /// finishes, so a death midway does not restart it.
    /// </summary>
    public float MovedPixels { get; private set; }

    public float MovedAlpha { get; private set; }

    /// <summary>
    /// Caches each row's feed and transform once. A group that is not set leaves nulls here, which
    /// Place and Show skip.
    /// </summary>
    protected override void Awake()
    {
        _killFeed0 = KillFeedGroup0?.GetComponent<KillFeed>();
        _killFeed1 = KillFeedGroup1?.GetComponent<KillFeed>();
        _transform0 = KillFeedGroup0 is { } group0 ? RectTransform.Of(group0.SceneObject) : null;
        _transform1 = KillFeedGroup1 is { } group1 ? RectTransform.Of(group1.SceneObject) : null;
    }

    protected override void Start()
    {
        PlayerBehaviour.OnCreatePlayer += PlayerCreated;
        _listening = true;
    }

    protected override void OnDestroy()
    {
        // Start may not have run before destruction, so the flag tells whether there is a
        // subscription to remove.
        if (_listening)
            PlayerBehaviour.OnCreatePlayer -= PlayerCreated;
        _listening = false;
        foreach (PlayerBehaviour player in _players)
        {
            if (player && player.PlayerLife is { } life)
                life.OnKilled -= OnKilled;
        }
        _players.Clear();
        _deadEvents.Clear();
    }

    public void PlayerCreated(PlayerBehaviour player)
    {
        // One handler per player: a second would enter the same death twice and push the other
        // record out. A player without a life is not remembered, so a later call can still hook
        // it.
        if (_players.Contains(player) || player.PlayerLife is not { } life)
            return;
        life.OnKilled += OnKilled;
        _players.Add(player);
    }

    private void OnKilled(object? sender, PlayerLifeEventArg args)
    {
        if (args.GetDamageData() is { } record)
            OnKilled(record);
    }

    public void OnKilled(DamageData record)
    {
        // Drops the older record before the insert, so the list never exceeds two.
        if (_deadEvents.Count >= 2)
            _deadEvents.RemoveAt(1);
        _deadEvents.Insert(0, record);
        PlatformLog.Log($"Kill feed: {record.From?.Name ?? "?"} killed {record.To.Name}");
        // Exactly one flag is set: a first death is drawn at once, a later one must first slide
        // the rows. With records B, A and a new death C during the slide, the list becomes C, B
        // and those two appear when it ends.
        RenderKill = _deadEvents.Count < 2;
        Animate = _deadEvents.Count > 1;
    }

    public override void UpdateStandard() => Step(Time.DeltaTime);

    public void Step(float deltaTime)
    {
        if (Animate)
        {
            // The limit is reached in one step and handled in the next, so the end position is
            // placed before the rows are rewritten.
            if (MovedPixels < TotalPixels)
            {
                MovedPixels = Math.Min(TotalPixels, MovedPixels + PixelsPerSecond * deltaTime);
                MovedAlpha = Math.Min(TotalAlpha, MovedAlpha + AlphaPerSecond * deltaTime);
                // A first step of 0.05 s gives 15 units and 25 percent: row 0 goes to y 15 at
                // alpha 0.25, row 1 to y -49 at alpha 0.75. Row 1 finishes at y 0 and alpha 0.5,
                // the values row 0 is given afterwards.
                Place(_transform0, KillFeedGroup0, MovedPixels, (50f - MovedAlpha) / 100f);
                Place(_transform1, KillFeedGroup1, MovedPixels - TotalPixels, (100f - MovedAlpha) / 100f);
            }
            else
            {
                MovedPixels = 0f;
                MovedAlpha = 0f;
                Animate = false;
                // Falls through to the drawing below within this same step, so no frame passes
                // between the reset and the new records.
                RenderKill = true;
            }
        }
        if (!RenderKill)
            return;
        if (_deadEvents.Count == 1)
        {
            // A lone death goes in the lower row; the upper stays hidden until there is a second
            // one.
            Show(_transform1, KillFeedGroup1, _killFeed1, -TotalPixels, 1f, _deadEvents[0]);
        }
        else if (_deadEvents.Count >= 2)
        {
            Show(_transform0, KillFeedGroup0, _killFeed0, 0f, 0.5f, _deadEvents[1]);
            Show(_transform1, KillFeedGroup1, _killFeed1, -TotalPixels, 1f, _deadEvents[0]);
        }
        RenderKill = false;
    }

    private static void Place(RectTransform? rect, CanvasGroup? group, float y, float alpha)
    {
        if (rect is not null)
            rect.AnchoredPosition = new Vector2(0f, y);
        if (group is not null)
            group.Alpha = alpha;
    }

    private static void Show(RectTransform? rect, CanvasGroup? group, KillFeed? row, float y, float alpha, DamageData record)
    {
        // Placed before it is activated, since Row leaves a new row without a position.
        Place(rect, group, y, alpha);
        group?.SceneObject.SetActive(true);
        row?.SetKill(record);
    }

    /// <summary>The feed at the left under the life bar: two rows, 64 units apart, hidden until the first death.</summary>
    public static KillFeedView Create(RectTransform canvas, HudSprites sprites)
    {
        var root = RectTransform.Create("Kill Feed", canvas.Transform);
        root.AnchorMin = root.AnchorMax = root.Pivot = new Vector2(0f, 1f);
        root.AnchoredPosition = new Vector2(24f, -80f);
        root.SizeDelta = new Vector2(420f, 128f);
        // Rows are placed by the view inside this frame: row 1 one pitch under row 0.
        var rows = RectTransform.Create("Rows", root.Transform);
        // Anchors and pivot at the top centre make y 0 the upper row and negative y lower, which
        // Step's coordinates rely on.
        rows.AnchorMin = rows.AnchorMax = rows.Pivot = new Vector2(0.5f, 1f);
        rows.SizeDelta = new Vector2(420f, 128f);
        CanvasGroup row0 = Row("Kill Feed 0", rows, sprites);
        CanvasGroup row1 = Row("Kill Feed 1", rows, sprites);
        // Wired before it wakes, so the view finds its rows.
        root.SceneObject.SetActive(false);
        var view = root.SceneObject.AddComponent<KillFeedView>();
        view.KillFeedGroup0 = row0;
        view.KillFeedGroup1 = row1;
        root.SceneObject.SetActive(true);
        return view;
    }

    private static CanvasGroup Row(string name, RectTransform parent, HudSprites sprites)
    {
        var row = RectTransform.Create(name, parent.Transform);
        row.AnchorMin = row.AnchorMax = row.Pivot = new Vector2(0.5f, 1f);
        row.SizeDelta = new Vector2(420f, 44f);
        var backdrop = row.SceneObject.AddComponent<Image>();
        backdrop.Color = new Color(0.05f, 0.07f, 0.1f, 0.55f);
        var group = row.SceneObject.AddComponent<CanvasGroup>();
        var feed = row.SceneObject.AddComponent<KillFeed>();
        // The names take 42 percent of the width on each side, leaving about 67 of the 420 units
        // in the middle for the 36 unit icon. Both align towards it.
        feed.KillerText = Label(row, "Killer", 0f, 0.42f, TextAnchor.MiddleRight);
        feed.VictimText = Label(row, "Victim", 0.58f, 1f, TextAnchor.MiddleLeft);
        var icon = RectTransform.Create("Kill Icon", row.Transform);
        icon.AnchorMin = icon.AnchorMax = icon.Pivot = new Vector2(0.5f, 0.5f);
        icon.SizeDelta = new Vector2(36f, 36f);
        feed.KillIcon = icon.SceneObject.AddComponent<Image>();
        feed.RifleIcon = sprites.Role(Enums.Role.Rifle);
        feed.RezavaIcon = sprites.Role(Enums.Role.Rezava);
        feed.ScoutIcon = sprites.Role(Enums.Role.Scout);
        feed.HeadshotIcon = sprites.Headshot;
        feed.SuicideIcon = sprites.Skull;
        feed.GrenadeIcon = sprites.Grenade;
        // Starting sprite, which remains if the first record has no icon of its own.
        feed.KillIcon.Sprite = feed.RifleIcon;
        // Runs after the backdrop, icon and labels exist, so it reaches them all and the row does
        // not catch the pointer.
        foreach (Graphic graphic in row.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            graphic.RaycastTarget = false;
        row.SceneObject.SetActive(false);
        return group;
    }

    private static Text Label(RectTransform parent, string name, float left, float right, TextAnchor alignment)
    {
        var rect = RectTransform.Create(name, parent.Transform);
        rect.AnchorMin = new Vector2(left, 0f);
        rect.AnchorMax = new Vector2(right, 1f);
        rect.SizeDelta = new Vector2(-12f, 0f);
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = 20f;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = alignment;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }
}
