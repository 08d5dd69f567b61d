/*
 * Builds the overlay widgets of the match canvas in code and returns their behaviours together in
 * one object. Create makes a rectangle for each widget, adds its graphics and behaviour, then
 * fills in the references that behaviour works through. The order of the blocks matters: the
 * spectating controls take the fade and the quit button built before them. Afterwards the
 * behaviours run themselves from events, coroutines and clicks, mostly by showing or hiding a
 * child object or graphic.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// The match canvas's screen widgets: the quit button, the spectating screen with its fade, the resync notice,
/// the connection warning and the frame-rate and ping counters.
/// </summary>
public sealed class MatchScreenWidgets
{
    private static readonly Color Light = new(0.96f, 0.94f, 0.88f);
    private static readonly Color Panel = new(0.05f, 0.07f, 0.1f, 0.6f);
    private static readonly Color Warning = new(1f, 0.8f, 0.3f);

    /// <summary>
    /// Create does not inject it. Until its Init runs it knows no match screen, so a click asks
    /// through ConfirmPopup instead of the match screen's own question.
    /// </summary>
    public required UIHomeButton HomeButton { get; init; }

    /// <summary>Opens the in-match settings screen once the match's container binds it.</summary>
    public required UISettingsButton SettingsButton { get; init; }
    public required DeadCameraControls Spectating { get; init; }
    public required UISyncWarning SyncWarning { get; init; }
    public required UIConnectionWarning ConnectionWarning { get; init; }
    public required UIGameStats GameStats { get; init; }

    public static MatchScreenWidgets Create(RectTransform canvas)
    {
        // The fade darkens the world under every widget and never takes a touch.
        var fadeRect = RectTransform.Create("Death Fade", canvas.Transform);
        fadeRect.FillParent();
        // Siblings draw in order, so first place keeps the black image behind widgets the canvas
        // already holds as well as those added below.
        fadeRect.Transform.SetAsFirstSibling();
        var fadeImage = fadeRect.SceneObject.AddComponent<Image>();
        fadeImage.Color = Color.Black;
        fadeImage.RaycastTarget = false;
        var fade = fadeRect.SceneObject.AddComponent<CanvasGroup>();
        // The image itself is opaque black; the group's alpha alone decides how dark the screen
        // is, so zero starts it clear.
        fade.Alpha = 0f;

        // Between the roster and the minimap at the top right.
        var home = Corner("Home Button", canvas, new Vector2(1f, 1f), new Vector2(-252f, -26f), new Vector2(96f, 40f));
        var homeBack = home.SceneObject.AddComponent<Image>();
        homeBack.Color = Panel;
        // Added before UIHomeButton, whose Awake looks for a Button on its own object and hooks
        // GoHome to the click; that is why no listener is added here.
        var homeButton = home.SceneObject.AddComponent<Button>();
        homeButton.TargetGraphic = homeBack;
        var quitRect = Place("Quit Image", home, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 34f));
        var quitImage = quitRect.SceneObject.AddComponent<Image>();
        // This red plate is a separate child because ChangeState disables only this image. The
        // dark panel and the QUIT label stay visible while the button is unusable.
        quitImage.Color = new Color(0.75f, 0.2f, 0.2f, 0.85f);
        quitImage.RaycastTarget = false;
        Label(quitRect, "QUIT", 20f, Light);
        var button = home.SceneObject.AddComponent<UIHomeButton>();
        button.Button = homeButton;
        // Must be set explicitly: with no image assigned, Awake falls back to the Image on its own
        // object, which is the dark panel.
        button.QuitImage = quitImage;

        // Under the quit button.
        var settings = Corner("Settings Button", canvas, new Vector2(1f, 1f), new Vector2(-252f, -72f), new Vector2(96f, 40f));
        var settingsBack = settings.SceneObject.AddComponent<Image>();
        settingsBack.Color = Panel;
        var settingsButton = settings.SceneObject.AddComponent<Button>();
        settingsButton.TargetGraphic = settingsBack;
        // Invariant upper-casing keeps the result independent of the device's culture; Turkish
        // rules, for example, would turn the "i" of "Settings" into a dotted capital.
        Label(settings, Localisation._("settings", "Settings").ToUpperInvariant(), 16f, Light);
        var settingsOpener = settings.SceneObject.AddComponent<UISettingsButton>();
        // The sound is optional: with no UISounds instance the click still opens the menu.
        settingsButton.OnClick.AddListener(() =>
        {
            UISounds.Instance?.PlayBattleSound();
            settingsOpener.EnableSettingsMenu(true);
        });

        // The controls sit on this full-size parent and only the inner wrapper is hidden, so they
        // keep their event subscriptions while nothing is shown.
        var spectating = RectTransform.Create("Dead Camera Controls", canvas.Transform);
        spectating.FillParent();
        var wrapper = Corner("Spectating", spectating, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(640f, 56f));
        var left = SmallButton(wrapper, "Previous", new Vector2(0f, 0.5f), new Vector2(28f, 0f), "<");
        var right = SmallButton(wrapper, "Next", new Vector2(1f, 0.5f), new Vector2(-28f, 0f), ">");
        // The plate is 520 wide in a wrapper of 640, which leaves 60 on each side for a 52-wide
        // arrow button.
        var nameRect = Place("Spectating Username", wrapper, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 50f));
        var nameBack = nameRect.SceneObject.AddComponent<Image>();
        nameBack.Color = Panel;
        nameBack.RaycastTarget = false;
        // Only the prefix stands here until ShowTarget replaces the whole text, for example with
        // "SPECTATING: ANNA" for a character named Anna.
        var nameText = Label(nameRect, DeadCameraControls.SpectatingPrefix, 26f, Light);
        var controls = spectating.SceneObject.AddComponent<DeadCameraControls>();
        controls.Wrapper = wrapper.SceneObject;
        controls.leftButton = left;
        controls.rightButton = right;
        // DeadCameraControls.Awake hooks only buttons already assigned when it runs, and here they
        // are assigned after the component is added, so the clicks are connected by hand.
        left.OnClick.AddListener(controls.FollowPrevTarget);
        right.OnClick.AddListener(controls.FollowNextTarget);
        controls.SpectatingUsername = nameText;
        // Activate and Deactivate switch the quit button through this reference, so a dead player
        // can leave while spectating.
        controls.MainMenuUIButton = button;
        // Has to be in place before GameManager.OnLoadGame fires, because that handler passes the
        // fade on to the scene's references.
        controls.FadeOutImage = fade;
        wrapper.SceneObject.SetActive(false);

        // A 1 by 1 rectangle that only marks the position; the visible box is the child wrapper.
        // UISyncWarning lives on this root because it unsubscribes when disabled, so hiding its
        // own object would stop it from hearing the next event.
        var sync = Corner("Sync Warning", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1f, 1f));
        var syncWrapper = Place("Wrapper", sync, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 44f));
        syncWrapper.SceneObject.AddComponent<Image>().Color = Panel;
        Label(syncWrapper, "RESYNCHRONISING POSITION…", 22f, Warning);
        var syncWarning = sync.SceneObject.AddComponent<UISyncWarning>();
        syncWarning._warningUIWrapper = syncWrapper.SceneObject;
        syncWrapper.SceneObject.SetActive(false);

        // Sits 50 below the sync notice, whose box is 44 high, so both can show at once with a gap
        // of 6. The root stays active here too, since it runs the sampling and the timers that
        // decide when the wrapper shows.
        var connection = Corner("Connection Warning", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(1f, 1f));
        var connectionWrapper = Place("Wrapper", connection, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 44f));
        connectionWrapper.SceneObject.AddComponent<Image>().Color = Panel;
        Label(connectionWrapper, "UNSTABLE CONNECTION", 22f, Warning);
        var warning = connection.SceneObject.AddComponent<UIConnectionWarning>();
        warning.Wrapper = connectionWrapper.SceneObject;
        connectionWrapper.SceneObject.SetActive(false);

        var stats = Corner("Game Stats", canvas, new Vector2(0f, 1f), new Vector2(24f, -2f), new Vector2(300f, 18f));
        var gameStats = stats.SceneObject.AddComponent<UIGameStats>();
        gameStats.FPSLabel = Small(stats, "FPS Label", 0f, "FPS");
        // The value stays blank until UIGameStats has its first measurement, so no invented number
        // appears.
        gameStats.FPSText = Small(stats, "FPS", 36f, string.Empty);
        gameStats.PingLabel = Small(stats, "Ping Label", 90f, "PING");
        gameStats.PingText = Small(stats, "Ping", 136f, string.Empty);

        return new MatchScreenWidgets
        {
            HomeButton = button,
            SettingsButton = settingsOpener,
            Spectating = controls,
            SyncWarning = syncWarning,
            ConnectionWarning = warning,
            GameStats = gameStats,
        };
    }

    private static Button SmallButton(RectTransform parent, string name, Vector2 anchor, Vector2 offset, string label)
    {
        var rect = Place(name, parent, anchor, offset, new Vector2(52f, 52f));
        var back = rect.SceneObject.AddComponent<Image>();
        back.Color = Panel;
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = back;
        Label(rect, label, 30f, Light);
        return button;
    }

    /// <summary>
    /// Builds one cell of the counter row. The x values 0, 36, 90 and 136 become offsets 20, 56,
    /// 110 and 156, which leaves 36 for "FPS" and 46 for "PING" before their values begin.
    /// </summary>
    private static Text Small(RectTransform parent, string name, float x, string content)
    {
        var rect = Place(name, parent, new Vector2(0f, 0.5f), new Vector2(x + 20f, 0f), new Vector2(44f, 18f));
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = 14f;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = Light;
        text.RaycastTarget = false;
        text.Content = content;
        return text;
    }

    private static Text Label(RectTransform parent, string content, float size, Color color)
    {
        var rect = RectTransform.Create("Label", parent.Transform);
        rect.FillParent();
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = size;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = color;
        // Text lies over the button's graphic, so it must not catch the touch meant for that
        // button.
        text.RaycastTarget = false;
        text.Content = content;
        return text;
    }

    /// <summary>
    /// Offsets run from the given corner: negative x moves left from the right edge and negative y
    /// moves down from the top.
    /// </summary>
    private static RectTransform Corner(string name, RectTransform parent, Vector2 corner, Vector2 offset, Vector2 size) =>
        CombatWidgets.Corner(name, parent, corner, offset, size);

    private static RectTransform Place(string name, RectTransform parent, Vector2 anchor, Vector2 offset, Vector2 size) =>
        CombatWidgets.Place(name, parent, anchor, offset, size);
}
