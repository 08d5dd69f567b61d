using System.Globalization;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>
/// The in-match canvas: the match clock (or the warm-up's count) at the top and the capture message and bar
/// under it, the aim widgets, the life, weapon and damage widgets and the touch controls. Its object stays inactive until the level has loaded; the scene shows it then.
/// </summary>
public sealed class MatchHud : Behaviour
{
    /// <summary>The match clock at the top.</summary>
    public Timer? Clock;

    /// <summary>The warm-up's count under the clock.</summary>
    public StartingCountdown? Countdown;

    /// <summary>The last two player soldiers' deaths.</summary>
    public KillFeedView? KillFeed;

    /// <summary>The team quick messages: their feed and the wheel.</summary>
    public QuickMessages? Messages;

    /// <summary>The soldiers of both sides beside the clock, with their living counts.</summary>
    public MiniStatsView? MiniStats;

    /// <summary>The live scoreboard, toggled by a tap on the clock where no scorecard screen hears the clock.</summary>
    public ScoreCardView? ScoreCard;

    /// <summary>The clock as a button: a tap opens the scorecard screen.</summary>
    public TimerButtonHandler? ScoreCardButton;

    /// <summary>The one-time hints, such as the fire button's.</summary>
    public Tracker? Tracker;

    public CaptureZoneInfo? CaptureZoneInfo;

    /// <summary>Life, weapon and damage feedback of the watched soldier.</summary>
    public CombatWidgets? Combat;

    /// <summary>The joystick, which stops following the layout when the match ends.</summary>
    public MovementControls? Movement;

    /// <summary>The map picture with the zones and soldiers, in the minimap's layout corner.</summary>
    public MinimapHandler? Minimap;

    /// <summary>Edge markers of spotted or firing enemies off screen, and the zones' markers.</summary>
    public OffscreenSpottedIndicator? Markers;

    /// <summary>The light that warns the watched soldier he has been spotted.</summary>
    public SpottedIndicator? SpottedLight;

    /// <summary>Marks over the skeleton points of teammates and spotted enemies.</summary>
    public BodyPartIndicators? BodyParts;

    /// <summary>The local player's ability button, shown once he has an ability.</summary>
    public VeskCo.Osk.Ability.AbilityView? Ability;

    /// <summary>The quit button, the spectating screen and the connection widgets.</summary>
    public MatchScreenWidgets? Screen;

    /// <summary>The match screen's view, which takes the back key while the canvas shows.</summary>
    public CombatScreen? CombatScreen;

    private IReadOnlyList<SceneObject> _screenRoots = [];

    protected override void OnEnable()
    {
        GameManager.OnEndGame += OnEndGame;
        if (CombatScreen is not null && CombatScreen)
            CombatScreen.Show();
    }

    protected override void OnDisable()
    {
        GameManager.OnEndGame -= OnEndGame;
        if (CombatScreen is not null && CombatScreen)
            CombatScreen.IsActive.Value = false;
    }

    private void OnEndGame(GameManager manager) => Movement?.OnEndGame();

    // The match screen's view and its question belong to this canvas: they go with it.
    protected override void OnDestroy()
    {
        foreach (SceneObject root in _screenRoots)
        {
            if (root is not null && root)
                Destroy(root);
        }
        _screenRoots = [];
    }

    /// <summary>
    /// Builds the match screen's view and its question through the scene's container and hands them to the quit
    /// button; the objects returned are the scene's to keep.
    /// </summary>
    public IReadOnlyList<SceneObject> BindScreen(Ostrelan.Platform.DI.DiContainer container)
    {
        if (!container.HasBinding<VeskCo.DI.CombatHomeButtonStateChanged>())
            container.DeclareSignal<VeskCo.DI.CombatHomeButtonStateChanged>();
        CombatScreen = CombatScreen.Build(container, out IReadOnlyList<SceneObject> roots);
        _screenRoots = roots;
        container.Bind<CombatScreen>().FromInstance(CombatScreen).AsSingle();
        // The scorecard screen (the menu's, which outlives its scene into the match) hears the clock through this signal.
        ScoreCardButton?.Init(container.TryResolve<VeskCo.DI.ShowScoreCardSignal>());
        if (Screen is { } screen)
        {
            container.Inject(screen.HomeButton);
            container.Inject(screen.SettingsButton);
        }
        if (SceneObject.ActiveInHierarchy)
            CombatScreen.Show();
        return roots;
    }

    /// <summary>The canvas with the clock and the capture HUD, inactive until shown.</summary>
    public static MatchHud Create(string name = "Game Canvas")
    {
        var canvas = RectTransform.Create(name);
        canvas.SceneObject.AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280f, 720f);
        var hud = canvas.SceneObject.AddComponent<MatchHud>();

        var clock = RectTransform.Create("Clock", canvas.Transform);
        clock.AnchorMin = clock.AnchorMax = clock.Pivot = new Vector2(0.5f, 1f);
        clock.AnchoredPosition = new Vector2(0f, -20f);
        clock.SizeDelta = new Vector2(400f, 50f);
        var clockText = clock.SceneObject.AddComponent<Text>();
        clockText.FontSize = 34f;
        clockText.FontStyle = FontStyle.Bold;
        clockText.Alignment = TextAnchor.MiddleCenter;
        clockText.Color = new Color(0.96f, 0.94f, 0.88f);
        clockText.Content = "0:00";
        hud.Clock = clock.SceneObject.AddComponent<Timer>();
        hud.Clock.TimerText = clockText;

        var countdown = RectTransform.Create("Starting Countdown", canvas.Transform);
        countdown.AnchorMin = countdown.AnchorMax = countdown.Pivot = new Vector2(0.5f, 1f);
        countdown.AnchoredPosition = new Vector2(0f, -110f);
        countdown.SizeDelta = new Vector2(600f, 40f);
        var countdownText = countdown.SceneObject.AddComponent<Text>();
        countdownText.FontSize = 26f;
        countdownText.FontStyle = FontStyle.Bold;
        countdownText.Alignment = TextAnchor.MiddleCenter;
        countdownText.Color = new Color(0.96f, 0.94f, 0.88f);
        countdownText.RaycastTarget = false;
        hud.Countdown = countdown.SceneObject.AddComponent<StartingCountdown>();
        hud.Countdown.CountdownText = countdownText;

        hud.CaptureZoneInfo = CaptureZoneInfo.Create(canvas);
        // Under the touch controls, so that the aim widgets never catch a touch.
        ScopeWidgets.Create(canvas);
        AimWidgets.Create(canvas);
        // The life, weapon and damage widgets: the ones that only show under the controls, the panels over them.
        hud.Combat = CombatWidgets.CreateUnderControls(canvas);
        var bodyParts = RectTransform.Create("Body Part Indicators", canvas.Transform);
        bodyParts.FillParent();
        hud.BodyParts = bodyParts.SceneObject.AddComponent<BodyPartIndicators>();
        HudSprites sprites = hud.Combat.Sprites;
        hud.BodyParts.IndicatorTemplate = parent => BodyPartIndicators.Create(parent, sprites);
        hud.Markers = MarkerWidgets.CreateMarkers(canvas, sprites);
        hud.SpottedLight = MarkerWidgets.CreateSpottedLight(canvas, sprites);
        hud.Movement = TouchControls.Create(canvas.Transform);
        if (hud.Movement.AbilityButton is { } abilityButton)
            hud.Ability = VeskCo.Osk.Ability.AbilityView.Build(abilityButton);
        hud.Combat.CreateOverControls(canvas);
        hud.Screen = MatchScreenWidgets.Create(canvas);
        // Over the touch controls: a tap on it maximises it rather than aiming.
        hud.Minimap = MinimapWidget.Create(canvas, hud.Combat.Sprites);
        hud.KillFeed = KillFeedView.Create(canvas, hud.Combat.Sprites);
        hud.Messages = QuickMessages.Create(canvas, hud.Combat.Sprites);
        hud.MiniStats = MiniStatsView.Create(canvas, hud.Combat.Sprites);
        hud.ScoreCard = ScoreCardView.Create(canvas, hud.Combat.Sprites);
        var clockButton = clock.SceneObject.AddComponent<Button>();
        clockButton.TargetGraphic = clockText;
        var scoreCardButton = clock.SceneObject.AddComponent<TimerButtonHandler>();
        scoreCardButton.ScoreCard = hud.ScoreCard.SceneObject;
        hud.ScoreCardButton = scoreCardButton;
        clockButton.OnClick.AddListener(scoreCardButton.ShowScoreCard);
        // The clock's button sits over the touch controls, or a tap on it would aim.
        clock.Transform.SetAsLastSibling();
        hud.Tracker = CreateTracker(canvas);
        foreach (TriggerReloadArea fire in hud.Movement.SceneObject.GetComponentsInChildren<TriggerReloadArea>(includeInactive: true))
            fire.Tracker = hud.Tracker;
        canvas.SceneObject.SetActive(false);
        return hud;
    }

    private static Tracker CreateTracker(RectTransform canvas)
    {
        var root = RectTransform.Create("Hint Tracker", canvas.Transform);
        root.AnchorMin = root.AnchorMax = root.Pivot = new Vector2(0.5f, 0f);
        root.AnchoredPosition = new Vector2(0f, 150f);
        root.SizeDelta = new Vector2(640f, 44f);
        root.SceneObject.AddComponent<CanvasGroup>();
        var wrapper = RectTransform.Create("Wrapper", root.Transform);
        wrapper.AnchorMin = Vector2.Zero;
        wrapper.AnchorMax = Vector2.One;
        wrapper.SizeDelta = Vector2.Zero;
        var backdrop = wrapper.SceneObject.AddComponent<Image>();
        backdrop.Color = new Color(0.05f, 0.07f, 0.1f, 0.6f);
        backdrop.RaycastTarget = false;
        var label = RectTransform.Create("Message", wrapper.Transform);
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        label.SizeDelta = Vector2.Zero;
        var text = label.SceneObject.AddComponent<Text>();
        text.FontSize = 22f;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(1f, 0.9f, 0.5f);
        text.RaycastTarget = false;
        var tracker = root.SceneObject.AddComponent<Tracker>();
        tracker.Wrapper = wrapper.SceneObject;
        tracker.Message = text;
        wrapper.SceneObject.SetActive(false);
        return tracker;
    }
}
