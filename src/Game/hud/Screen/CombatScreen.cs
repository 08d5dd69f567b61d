using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using VeskCo.DI;
using VeskCo.Osk.Context;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Interfaces;
using VeskCo.Osk.UI.Views;

/// <summary>
/// The match screen as a view: on the view stack while shown, it takes the back key (closing an open screen
/// first, else offering to quit while the quit button is usable) and asks before leaving the match.
/// </summary>
/// <remarks>Main thread. The quit button's state reaches it through <see cref="CombatHomeButtonStateChanged"/>.</remarks>
public sealed class CombatScreen : View, IBackButtonHandler
{
    public const string QuestionLog = "Asking before quitting the match";
    public const string SettingsInterfaceName = "In-match Settings Interface";
    public const int SettingsSortingOrder = 60;

    /// <summary>The English texts behind the quit keys, for a localisation table that lacks them.</summary>
    public static readonly IReadOnlyDictionary<string, string> Fallbacks = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["battle_popup_quit_title"] = "Quit match",
        ["battle_popup_quit_description"] = "Do you want to leave this match?",
        ["battle_popup_quit_quit"] = "Quit",
        ["battle_popup_quit_close"] = "Stay",
        ["tutorial_popup_quit_title"] = "Leave tutorial",
        ["tutorial_popup_quit_description"] = "You can do the tutorial at a later stage. Quit tutorial?",
        ["tutorial_popup_quit_quit"] = "Quit",
        ["tutorial_popup_quit_close"] = "Close",
    };

    private IOverlayManager? _overlays;
    private CombatHomeButtonStateChanged? _homeButtonSignal;
    private IAccountUserDataService? _userData;
    private ICurrentGameService? _currentGame;
    private bool _listening;

    // Once per match screen: the quit restarts the session, and with it the session's own flag.
    private bool _quit;

    /// <summary>Whether the quit button is usable, as its signal last said.</summary>
    public bool HomeButtonState { get; private set; }

    [Inject]
    public void Init(DiContainer container)
    {
        _homeButtonSignal ??= container.HasBinding<CombatHomeButtonStateChanged>() ? container.TryResolve<CombatHomeButtonStateChanged>() : null;
        _userData = container.TryResolve<IAccountUserDataService>();
        _currentGame = container.TryResolve<ICurrentGameService>();
        if (_homeButtonSignal is not null && !_listening)
        {
            _listening = true;
            _homeButtonSignal.Listen(HomeButtonStateChanged);
        }
    }

    /// <summary>The overlays holding the yes-or-no popup.</summary>
    public IOverlayManager? Overlays
    {
        get => _overlays ?? OverlayManager.Instance;
        set => _overlays = value;
    }

    public override void SetDefaultValues()
    {
        base.SetDefaultValues();
        AddToStack.Value = true;
        HomeButtonState = false;
    }

    public void HomeButtonStateChanged(bool state) => HomeButtonState = state;

    public void HandleBackEvent()
    {
        if (ActiveScreens.CurrentScreen() is { } top)
        {
            top.Close();
            return;
        }
        if (HomeButtonState)
            ShowQuitCombatPopup();
    }

    /// <summary>The yes-or-no question before leaving: the tutorial's own during basic training.</summary>
    public void ShowQuitCombatPopup()
    {
        if (_quit || MatchQuit.IsLeaving)
            return;
        if (Overlays?.GetOverlay<YesOrNoPopup>() is not { } popup)
        {
            PlatformLog.LogWarning("No yes-or-no popup to ask before quitting the match");
            return;
        }
        PlatformLog.Log(QuestionLog);
        if (PersistentData.RunningTutorial)
        {
            popup.Show(Text("tutorial_popup_quit_title"), Text("tutorial_popup_quit_description"), Text("tutorial_popup_quit_quit"),
                Text("tutorial_popup_quit_close"), QuitTutorial);
            return;
        }
        popup.Show(Text("battle_popup_quit_title"), Text("battle_popup_quit_description"), Text("battle_popup_quit_quit"),
            Text("battle_popup_quit_close"), GoToMainMenu);
        popup.SetButtonColor(YesOrNoPopup.ButtonColor.Green, YesOrNoPopup.ButtonColor.Red);
    }

    public void GoToMainMenu()
    {
        if (_quit)
            return;
        _quit = MatchQuit.GoToMainMenu(_currentGame, _userData?.HasCompletedOnboarding() ?? false);
    }

    /// <summary>This screen has left its match; it asks and leaves no more.</summary>
    public bool HasQuit => _quit;

    private void QuitTutorial()
    {
        _userData?.UpdateTutorialValue(true);
        GoToMainMenu();
    }

    /// <summary>The localised text of a key, or its English fallback.</summary>
    public static string Text(string key) => Localisation._(key, Fallbacks.GetValueOrDefault(key, key));

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_listening)
            _homeButtonSignal?.Unlisten(HomeButtonStateChanged);
        _listening = false;
        _homeButtonSignal = null;
    }

    /// <summary>
    /// The screen's user interface (with the back key's dispatcher, live only while the screen shows) and the
    /// overlays with its question, injected through the container; both hidden until <see cref="Show"/>.
    /// </summary>
    public static CombatScreen Build(DiContainer container, out IReadOnlyList<SceneObject> roots)
    {
        OverlayManager overlays = OverlayTemplates.Build(container);
        var ui = ViewFactory.Create<UserInterface>(null, "Combat User Interface", u => u.Canvas.SortingOrder = 50);
        var screen = UIBuild.FillView<CombatScreen>(ui, "Combat Screen");
        UIBuild.FillView<BackButtonListener>(screen, "Back Button Listener");
        screen.Overlays = overlays;
        foreach (View view in ui.SceneObject.GetComponentsInChildren<View>(includeInactive: true))
            container.Inject(view);
        ViewFactory.InitializeTree(ui);
        screen.IsActive.Value = false;
        var settings = BuildSettings(container, overlays);
        var overlayRoot = overlays.Transform.Parent?.SceneObject ?? overlays.SceneObject;
        roots = [ui.SceneObject, settings.SceneObject, overlayRoot];
        return screen;
    }

    public void Show() => IsActive.Value = true;

    /// <summary>
    /// The in-match settings interface over the match screen, under its overlays: the settings screen, hidden,
    /// bound in the container for the settings button.
    /// </summary>
    private static UserInterface BuildSettings(DiContainer container, OverlayManager overlays)
    {
        var ui = ViewFactory.Create<UserInterface>(null, SettingsInterfaceName, u => u.Canvas.SortingOrder = SettingsSortingOrder);
        var settings = SettingsTemplates.Build(ui, overlays);
        foreach (View view in ui.SceneObject.GetComponentsInChildren<View>(includeInactive: true))
            container.Inject(view);
        ViewFactory.InitializeTree(ui);
        if (!container.HasBinding<SettingsView>())
            container.Bind<SettingsView>().FromInstance(settings).AsSingle();
        return ui;
    }
}
