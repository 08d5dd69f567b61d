using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using VeskCo.DI;
using VeskCo.Game.Character;
using VeskCo.Osk.Managers;

/// <summary>
/// The match screen's quit button: always usable in a single-player game; in a multiplayer match only while
/// the local player is dead. It asks before leaving, through the match screen's question when there is one.
/// </summary>
/// <remarks>Main thread. Subscribes while enabled; the local player's death event until destroyed.</remarks>
public sealed class UIHomeButton : Behaviour
{
    public const string QuitTitle = "Quit";
    public const string QuitMessage = "Are you sure you want to quit current game?";
    public const string TutorialTitle = "LEAVE TUTORIAL";
    public const string TutorialMessage = "You can do the tutorial at a later stage. Quit tutorial?";
    public const string TutorialCompleteKey = "tutorial_controls_complete";

    /// <summary>A back-key stand-in to show with the button where there is no match screen; optional.</summary>
    public SceneObject? AndroidBackButton;

    public Button? Button;

    public Image? QuitImage;

    private CombatScreen? _combatScreen;
    private UISounds? _sounds;
    private CombatHomeButtonStateChanged? _signal;
    private ICurrentGameService? _currentGame;
    private IPlayerLife? _playerLife;
    private PlayerBehaviour? _player;
    private bool _listening;
    private bool _quit;

    public CombatScreen? CombatScreen => _combatScreen is not null && _combatScreen ? _combatScreen : null;

    [Inject]
    public void Init(DiContainer container)
    {
        _currentGame = container.TryResolve<ICurrentGameService>();
        _combatScreen = container.HasBinding<CombatScreen>() ? container.TryResolve<CombatScreen>() : null;
        _sounds = container.HasBinding<UISounds>() ? container.TryResolve<UISounds>() : null;
        _signal = container.HasBinding<CombatHomeButtonStateChanged>() ? container.TryResolve<CombatHomeButtonStateChanged>() : null;
    }

    protected override void Awake()
    {
        Button ??= GetComponent<Button>();
        QuitImage ??= GetComponent<Image>();
        Button?.OnClick.AddListener(GoHome);
    }

    protected override void Start()
    {
        if (!GameNetwork.IsSinglePlayer)
            ChangeState(false);
    }

    /// <summary>
    /// Usable or not, shown so, and announced to the match screen. A single-player game keeps the button as it was
    /// built (always usable) and announces nothing, so there the back key never offers to quit.
    /// </summary>
    public void ChangeState(bool state)
    {
        if (GameNetwork.IsSinglePlayer)
            return;
        if (Button is not null)
            Button.Interactable = state;
        if (QuitImage is not null)
            QuitImage.Enabled = state;
        if (AndroidBackButton is not null && CombatScreen is null)
            AndroidBackButton.SetActive(state);
        _signal?.Fire(state);
    }

    protected override void OnEnable()
    {
        if (_listening)
            return;
        _listening = true;
        PlayerBehaviour.OnCreateLocalPlayer += OnCreateLocalPlayer;
    }

    protected override void OnDisable()
    {
        if (!_listening)
            return;
        _listening = false;
        PlayerBehaviour.OnCreateLocalPlayer -= OnCreateLocalPlayer;
    }

    private void OnCreateLocalPlayer(PlayerBehaviour player)
    {
        if (!GameNetwork.IsSinglePlayer)
        {
            if (Button is not null)
                Button.Interactable = player.IsDead;
            _signal?.Fire(player.IsDead);
        }
        if (_playerLife is not null)
            _playerLife.OnDead -= OnDead;
        _player = player;
        _playerLife = player.PlayerLife;
        if (_playerLife is not null)
            _playerLife.OnDead += OnDead;
    }

    private void OnDead(object? sender, CharacterBehaviourEventArg args)
    {
        if (!GameNetwork.IsSinglePlayer && ReferenceEquals(args.GetCharacterBehaviour(), _player))
            ChangeState(true);
    }

    /// <summary>Bound to the button: the click, then the question before leaving.</summary>
    public void GoHome()
    {
        if (Button is { Interactable: false } || _quit || MatchQuit.IsLeaving || CombatScreen is { HasQuit: true })
            return;
        (_sounds ?? UISounds.Instance)?.PlayClickSound();
        if (CombatScreen is { } screen)
        {
            screen.ShowQuitCombatPopup();
            return;
        }
        PlatformLog.Log(CombatScreen.QuestionLog);
        if (PersistentData.RunningTutorial)
        {
            ConfirmPopup.Show(TutorialTitle, TutorialMessage, yes =>
            {
                if (!yes)
                    return;
                Preferences.SetInt(TutorialCompleteKey, 1);
                Preferences.Save();
                GoToMainMenu();
            }, "Quit", "Close");
            return;
        }
        ConfirmPopup.Show(QuitTitle, QuitMessage, yes =>
        {
            if (yes)
                GoToMainMenu();
        }, "Yes", "Close");
    }

    /// <summary>As the match screen's, with onboarding counted done by the stored preference.</summary>
    public void GoToMainMenu()
    {
        if (!_quit)
            _quit = MatchQuit.GoToMainMenu(_currentGame, Preferences.GetInt(GameConstants.OnboardingCompleteKey, 0) == 1);
    }

    protected override void OnDestroy()
    {
        if (_playerLife is not null)
            _playerLife.OnDead -= OnDead;
        _playerLife = null;
        _player = null;
        _combatScreen = null;
        _signal = null;
        _sounds = null;
    }
}
