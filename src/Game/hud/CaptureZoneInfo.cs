/*
 * Picks the capture zone with the most progress each late update and shows its message and bar,
 * hiding them when no zone has any. Zones are gathered once on enabling and then through the
 * creation event, and the local player's soldier arrives by event too; until both are there, the
 * update does nothing. Text, colours and bar value are written only when they change, by comparing
 * with the zone, side and progress last shown. Create builds the whole widget tree and wires it
 * up.
 */
using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Utils;
using Ostrelan.Platform.UI;

/// <summary>
/// The capture HUD: while some zone is being taken, shows which side is taking it and how far it has got.
/// Clients only; a dedicated server has no HUD.
/// </summary>
public sealed class CaptureZoneInfo : LateBehaviour
{
    public const string MyTeamCapturing = "Your team is capturing the flag";
    public const string EnemyCapturing = "Enemy team is capturing the flag";

    public Text? MessageText;

    public CaptureSlider? CaptureSlider;

    /// <summary>A dark panel behind the message, so it reads against a bright sky; shown with it.</summary>
    public Image? Backdrop;

    public Color TeamColor = new(0.45f, 0.7f, 1f);

    public Color EnemyColor = new(1f, 0.45f, 0.4f);

    private readonly List<CaptureZone> _captureZones = new();
    /// <summary>
    /// Starts below any progress that can be shown, so the first one is written to the bar.
    /// </summary>
    private float _lastPercentage = -1f;
    private bool _ended;

    /// <summary>
    /// Keeps the last zone shown after its progress falls to zero, so a value here does not mean
    /// that a capture is under way.
    /// </summary>
    public CaptureZone? CurrentCaptureZone { get; private set; }

    public bool IsMyTeam { get; private set; }

    /// <summary>The local player's soldier.</summary>
    public CharacterBehaviour? Controller { get; internal set; }

    public IReadOnlyList<CaptureZone> CaptureZones => _captureZones;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (GameNetwork.IsServer && !GameNetwork.IsSinglePlayer)
        {
            // Returns before subscribing to anything; the removals in OnDisable do no harm then,
            // since removing a handler that was not added has no effect.
            EngineObject.Destroy(this);
            return;
        }
        // Finds the zones that exist already, as the event only reports later ones. AddZone
        // ignores a zone it already has, so enabling again adds no duplicates.
        foreach (CaptureZone zone in SceneObject.FindObjectsOfType<CaptureZone>())
            AddZone(zone);
        PlayerBehaviour.OnCreateLocalPlayer += OnLocalPlayer;
        CaptureZone.OnCaptureZoneCreated += AddZone;
        GameManager.OnEndGame += OnEndGame;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        PlayerBehaviour.OnCreateLocalPlayer -= OnLocalPlayer;
        CaptureZone.OnCaptureZoneCreated -= AddZone;
        GameManager.OnEndGame -= OnEndGame;
    }

    protected override void OnDestroy()
    {
        CurrentCaptureZone = null;
        _captureZones.Clear();
        Controller = null;
    }

    protected override void Start() => Show(false);

    private void OnLocalPlayer(PlayerBehaviour player) => Controller = player;

    public void AddZone(CaptureZone zone)
    {
        if (!_captureZones.Contains(zone))
            _captureZones.Add(zone);
    }

    private void OnEndGame(GameManager manager)
    {
        // Nothing here resets this, so later updates return early and the HUD stays hidden after
        // the match end.
        _ended = true;
        Show(false);
    }

    public override void UpdateLate()
    {
        // Destroyed zones test as false, and dropping them first keeps the loop below from reading
        // them.
        _captureZones.RemoveAll(z => !z);
        if (_captureZones.Count == 0 || Controller is null || !Controller || _ended)
            return;
        CaptureZone? zone = null;
        foreach (CaptureZone candidate in _captureZones)
        {
            // The strict comparison lets the earlier zone in the list win a tie: with progress 0,
            // 30 and 45 the third is chosen, with 30 and 30 the first of the two.
            if (candidate.CaptureProgress > 0f && (zone is null || candidate.CaptureProgress > zone.CaptureProgress))
                zone = candidate;
        }
        Show(zone is not null);
        if (zone is null)
            return;
        bool mine = zone.CapturingTeam == Controller.Team;
        // The side is compared as well as the zone, because the same zone can pass from one team's
        // capture to the other's. On the first capture the current zone is null, so the text and
        // colours are set then whatever IsMyTeam holds.
        if (!ReferenceEquals(zone, CurrentCaptureZone) || mine != IsMyTeam)
        {
            CurrentCaptureZone = zone;
            IsMyTeam = mine;
            if (MessageText is not null)
            {
                MessageText.Content = mine ? MyTeamCapturing : EnemyCapturing;
                MessageText.Color = mine ? TeamColor : EnemyColor;
            }
            CaptureSlider?.SetTeam(mine);
        }
        // Skips rebuilding the percent text while progress stands still. The value goes over on
        // the 0 to 100 scale: 45 fills 0.45 of the bar and reads "45%".
        if (MathF.Abs(zone.CaptureProgress - _lastPercentage) > 1e-4f)
        {
            _lastPercentage = zone.CaptureProgress;
            CaptureSlider?.SetValue(zone.CaptureProgress);
        }
    }

    /// <summary>
    /// Switches the child objects and not the root this component sits on, which must stay active
    /// for UpdateLate to go on running and show them again.
    /// </summary>
    private void Show(bool shown)
    {
        Backdrop?.SceneObject.SetActive(shown);
        MessageText?.SceneObject.SetActive(shown);
        CaptureSlider?.SceneObject.SetActive(shown);
    }

    /// <summary>Builds the message and the bar at the top of a canvas, hidden until a zone is being taken.</summary>
    public static CaptureZoneInfo Create(RectTransform canvas)
    {
        var root = RectTransform.Create("Capture Zone Info", canvas.Transform);
        // Hangs from the top middle of the canvas, 90 units down. The height of 74 holds the 34 of
        // the message and the 30 of the bar, with 10 left between them.
        root.AnchorMin = root.AnchorMax = root.Pivot = new Vector2(0.5f, 1f);
        root.AnchoredPosition = new Vector2(0f, -90f);
        root.SizeDelta = new Vector2(420f, 74f);
        var info = root.SceneObject.AddComponent<CaptureZoneInfo>();

        var backdrop = RectTransform.Create("Backdrop", root.Transform);
        // The anchors span the root's full top edge, so a width delta of 0 means the root's own
        // width; the message below uses the same rectangle and so lies exactly over the panel.
        backdrop.AnchorMin = new Vector2(0f, 1f);
        backdrop.AnchorMax = backdrop.Pivot = new Vector2(1f, 1f);
        backdrop.SizeDelta = new Vector2(0f, 34f);
        info.Backdrop = backdrop.SceneObject.AddComponent<Image>();
        info.Backdrop.Color = new Color(0.05f, 0.07f, 0.1f, 0.55f);
        info.Backdrop.RaycastTarget = false;

        var message = RectTransform.Create("Message", root.Transform);
        message.AnchorMin = new Vector2(0f, 1f);
        message.AnchorMax = message.Pivot = new Vector2(1f, 1f);
        message.SizeDelta = new Vector2(0f, 34f);
        info.MessageText = message.SceneObject.AddComponent<Text>();
        info.MessageText.FontSize = 22f;
        info.MessageText.FontStyle = FontStyle.Bold;
        info.MessageText.Alignment = TextAnchor.MiddleCenter;

        var bar = RectTransform.Create("Capture Slider", root.Transform);
        bar.AnchorMin = new Vector2(0f, 0f);
        bar.AnchorMax = new Vector2(1f, 0f);
        bar.Pivot = new Vector2(0.5f, 0f);
        bar.SizeDelta = new Vector2(0f, 30f);
        var slider = bar.SceneObject.AddComponent<CaptureSlider>();
        slider.BackgroundImage = bar.SceneObject.AddComponent<Image>();
        var fill = RectTransform.Create("Fill", bar.Transform);
        // Stretched over the whole bar; progress changes the fill amount, not this rectangle.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.SizeDelta = Vector2.Zero;
        slider.SliderImage = fill.SceneObject.AddComponent<Image>();
        slider.SliderImage.Type = ImageType.Filled;
        slider.SliderImage.FillMethod = FillMethod.Horizontal;
        var label = RectTransform.Create("Percent", bar.Transform);
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        label.SizeDelta = Vector2.Zero;
        slider.SliderText = label.SceneObject.AddComponent<Text>();
        slider.SliderText.FontSize = 18f;
        slider.SliderText.Alignment = TextAnchor.MiddleCenter;
        info.CaptureSlider = slider;
        return info;
    }
}
