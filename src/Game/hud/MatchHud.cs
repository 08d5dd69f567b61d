using System.Globalization;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>
/// The in-match canvas: the match clock (or the warm-up's count) at the top and the capture message and bar
/// under it, the aim widgets, the life, weapon and damage widgets and the touch controls. Its object stays inactive until the level has loaded; the scene shows it then.
/// </summary>
public sealed class MatchHud : LateBehaviour
{
    public Text? Clock;

    public CaptureZoneInfo? CaptureZoneInfo;

    /// <summary>Life, weapon and damage feedback of the watched soldier.</summary>
    public CombatWidgets? Combat;

    /// <summary>The joystick, which stops following the layout when the match ends.</summary>
    public MovementControls? Movement;

    /// <summary>The local player's ability button, shown once he has an ability.</summary>
    public VeskCo.Osk.Ability.AbilityView? Ability;

    private string _shown = string.Empty;

    protected override void OnEnable()
    {
        base.OnEnable();
        GameManager.OnEndGame += OnEndGame;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        GameManager.OnEndGame -= OnEndGame;
    }

    private void OnEndGame(GameManager manager) => Movement?.OnEndGame();

    public override void UpdateLate()
    {
        if (Clock is null || GameManager.Instance is not { } manager)
            return;
        string text = manager switch
        {
            { Ended: true } => string.Empty,
            { StartGameFired: false, TimeToStart: > 0 } => "Match starts in " + manager.TimeToStart.ToString(CultureInfo.InvariantCulture),
            _ => ClockText(manager.Timer),
        };
        if (text == _shown)
            return;
        _shown = text;
        Clock.Content = text;
    }

    /// <summary>Whole seconds as minutes and seconds, "9:05".</summary>
    public static string ClockText(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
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
        hud.Clock = clock.SceneObject.AddComponent<Text>();
        hud.Clock.FontSize = 34f;
        hud.Clock.FontStyle = FontStyle.Bold;
        hud.Clock.Alignment = TextAnchor.MiddleCenter;
        hud.Clock.Color = new Color(0.96f, 0.94f, 0.88f);

        hud.CaptureZoneInfo = CaptureZoneInfo.Create(canvas);
        // Under the touch controls, so that the aim widgets never catch a touch.
        ScopeWidgets.Create(canvas);
        AimWidgets.Create(canvas);
        // The life, weapon and damage widgets: the ones that only show under the controls, the panels over them.
        hud.Combat = CombatWidgets.CreateUnderControls(canvas);
        hud.Movement = TouchControls.Create(canvas.Transform);
        if (hud.Movement.AbilityButton is { } abilityButton)
            hud.Ability = VeskCo.Osk.Ability.AbilityView.Build(abilityButton);
        hud.Combat.CreateOverControls(canvas);
        canvas.SceneObject.SetActive(false);
        return hud;
    }
}
