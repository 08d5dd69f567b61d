using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Core;
using VeskCo.DI;
using VeskCo.Osk.Managers;
using VeskCo.Osk.Modern.Views;
using VeskCo.Osk.Tutorial;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;
using VeskCo.Playfab.Service;

namespace VeskCo.Osk.Loading;

/// <summary>
/// "Main" after the loading sequence: the front end's root with the main screen over the overlays, the game
/// scene's menu side (the reconnect checks) and the way into a match. The Battle tab's battle button joins the
/// queue through the match launch and plays the match its "matchReady" names; its practice button (or P)
/// starts offline practice. Escape asks whether to quit.
/// </summary>
public sealed class MainMenu : Behaviour
{
    public const string ObjectName = "Main Menu";
    public const KeyCode PracticeKeyCode = KeyCode.P;
    public const string ReadyLog = "Main menu ready";
    public const string BattleLog = "Main menu: battle";
    public const string QueuedLog = "Main menu: in the matchmaking queue";

    private bool _leaving;
    private IAccountManagementService? _account;
    private IPlayerService? _player;
    private DiContainer? _container;
    private StartGame? _launch;
    private PresenceAndQueue? _matchmaking;
    private BattleTabView? _battleTab;
    private RequirementTagCheckFinished? _tagCheckFinished;
    private MatchmakingJoinQueueSignal? _joined;
    private MatchmakingJoinQueueFailedSignal? _joinFailed;
    private PrematchBindings? _bindings;
    private RequirementTagCheckStarted? _tagCheckStarted;
    private DownloadMapBox? _box;
    private GameClientStartEnterQueue? _enterQueue;
    private PrematchView? _prematch;

    /// <summary>The first games' guidance of this menu.</summary>
    public Onboarding? Onboarding { get; private set; }

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.05f, 0.06f, 0.08f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        SoundManager.Ensure();
        MusicManager.Ensure()?.SetMusicState(MusicManager.MusicStates.MENU);
        // The menu's ambience plays 20 dB under the map's.
        new SceneObject(nameof(SwitchSnapshots)).AddComponent<SwitchSnapshots>().IsMenu = true;
        // The menu sounds load their clips from the "sounds" bundle; one player serves every menu of the run.
        UISounds sounds = UISounds.Instance ?? SceneObject.FindObjectOfType<UISounds>() ?? new SceneObject(nameof(UISounds)).AddComponent<UISounds>();
        DontDestroyOnLoad(sounds.SceneObject);
        // The soldier preview's model keeps to its own layer and camera.
        camera.CullingMask = ~(1 << SoldierPreview.PreviewLayer);

        var container = ProjectContext.Instance?.Container is { } project ? project.CreateSubContainer() : new DiContainer();
        if (!container.HasBinding<UISounds>())
            container.Bind<UISounds>().FromInstance(sounds).AsSingle();
        // The main screen and its celebration speak through these; a run whose installers did not declare them gets its own.
        if (!container.HasBinding<ShowCharacterUnlockedPopUpSignal>())
            container.DeclareSignal<ShowCharacterUnlockedPopUpSignal>();
        if (!container.HasBinding<CloseSoldierUnlockedCelebrationSignal>())
            container.DeclareSignal<CloseSoldierUnlockedCelebrationSignal>();
        // The soldiers tab opens the details, whose select makes the soldier current.
        if (!container.HasBinding<SoldierTabSoldierClickedSignal>())
            container.DeclareSignal<SoldierTabSoldierClickedSignal>();
        if (!container.HasBinding<SoldierDetailSelectClickedSignal>())
            container.DeclareSignal<SoldierDetailSelectClickedSignal>();
        var overlays = OverlayTemplates.Build(container);
        DownloadTemplates.AddBackgroundPopup(overlays, container);
        // The match launch's toasts and the queue's messages go through the menu's overlays.
        if (!container.HasBinding<OverlayManager>())
            container.Bind<OverlayManager>().FromInstance(overlays).AsSingle();
        // The after-match flow asks for a rating through the menu's popup.
        if (!container.HasBinding<IRateAppPrompt>() && overlays.GetOverlay<RateAppPopup>() is { } rateApp)
            container.Bind<IRateAppPrompt>().FromInstance(rateApp).AsSingle();
        var root = RootUITemplates.Build(container, overlays, MainScreenTemplates.Build);
        ViewStack.Clear();
        ViewStackManager.PushView(root);
        var screen = root.SceneObject.GetComponentInChildren<MainScreen>(includeInactive: true);
        screen?.Attach(root, overlays, root.LeaderboardScreenPresenter);
        // The settings button opens the root's settings screen.
        if (root.SettingsScreen is SettingsView settings && !container.HasBinding<SettingsView>())
            container.Bind<SettingsView>().FromInstance(settings).AsSingle();
        if (screen?.SettingsButton is { } settingsButton)
            container.Inject(settingsButton);
        // The news tab's invites and the battle tab's sliding preview are components, not views.
        foreach (var invites in root.SceneObject.GetComponentsInChildren<TeamInvitesView>(includeInactive: true))
            container.Inject(invites);
        foreach (var slider in root.SceneObject.GetComponentsInChildren<UnitPreview>(includeInactive: true))
            container.Inject(slider);
        if (screen is not null)
            DownloadTemplates.AddIndicator(screen).Init(null, overlays, sounds);
        DownloadTemplates.AddQueuePopup();

        var menu = new SceneObject(ObjectName).AddComponent<MainMenu>();
        menu._container = container;
        menu._account = container.TryResolve<IAccountManagementService>();
        menu._player = container.TryResolve<IPlayerService>();
        if (root.SceneObject.GetComponentInChildren<BattleTabView>(includeInactive: true) is { } battle)
        {
            // The tab shows the prematch view the root built; injected again now that it is bound.
            if (root.PrematchScreen is { } prematch && !container.HasBinding<PrematchView>())
                container.Bind<PrematchView>().FromInstance(prematch).AsSingle();
            container.Inject(battle);
            battle.GameStarter = menu.Launch;
            battle.PracticeRequested = menu.Practice;
            menu._battleTab = battle;
        }
        menu._prematch = root.PrematchScreen;
        menu._tagCheckFinished = container.TryResolve<RequirementTagCheckFinished>();
        menu._tagCheckFinished?.ListenTry(menu.Battle);
        menu.WirePrematch(root, container);
        // A queue the menu enters by itself shows the prematch view as the battle button does.
        menu._enterQueue = container.TryResolve<GameClientStartEnterQueue>();
        menu._enterQueue?.ListenTry(menu.ShowPrematch);

        GameScene.BuildMenuSide(container, overlays);
        menu.Onboarding = BuildOnboarding(menu, container, overlays);
        if (!container.HasBinding<Onboarding>())
            container.Bind<Onboarding>().FromInstance(menu.Onboarding).AsSingle();
        menu.WatchConnection(root);
        // The owned-units cache on the device, checked against the account now logged in.
        if (menu._account?.IsLoggedIn() == true)
            container.TryResolve<UserUnits>()?.Load();
        string name = menu._account?.GetDisplayName() ?? string.Empty;
        PlatformLog.Log(ReadyLog + (name.Length == 0 ? string.Empty : " for " + name));
        // A player whose match still runs is sent back into it; the first games' guidance waits for the next menu.
        if (string.IsNullOrEmpty(PersistentData.GameInfo.GameID))
            menu.Onboarding.Run();
    }

    private static Onboarding BuildOnboarding(MainMenu menu, DiContainer container, OverlayManager overlays)
    {
        var onboarding = new SceneObject(nameof(Tutorial.Onboarding)).AddComponent<Onboarding>();
        onboarding.SceneObject.Transform.SetParent(menu.Transform, false);
        onboarding.TestTutorial = new TestTutorial(startSinglePlayer: menu.StartTraining, warn: text =>
        {
            if (overlays.GetOverlay<ToastPopup>() is { } toast)
                toast.ShowWarningLongTime(text);
            else
                Toast.ShowLong(text);
        });
        if (menu._battleTab is { } tab)
        {
            BattlePromptView prompt = BattlePromptTemplates.Build(tab, BattleTabTemplates.BattleButtonPosition);
            container.Inject(prompt);
            prompt.GameStarter = menu.Launch;
            ViewFactory.InitializeTree(prompt);
            onboarding.BattleButtonPrompt = prompt;
        }
        onboarding.Init(container.TryResolve<IClientStatisticsService>(), container.TryResolve<IAccountUserDataService>(), menu._enterQueue,
            container.TryResolve<RequirementTagCheckStarted>(), menu._tagCheckFinished, menu.Launch);
        return onboarding;
    }

    private void ShowPrematch()
    {
        if (_prematch is { IsDestroyed: false } prematch)
            prematch.IsActive.Value = true;
    }

    // A logged-in player's menu keeps the presence connection open, so the indicator shows its state, and checks
    // the network; without an account there is nothing to connect or to log in again to.
    private void WatchConnection(Component root)
    {
        if (_account?.IsLoggedIn() != true || Config.SERVER || Config.ENV == Config.Environment.Offline || Launch() is null)
            return;
        var presence = _matchmaking?.Presence;
        if (root.SceneObject.GetComponentInChildren<VeskCo.Osk.UI.Views.ConnectionStatus>(includeInactive: true) is { } view)
        {
            view.Init(presence);
            if (view.Transform.Find(ConnectionStatusTemplates.IconName)?.SceneObject is { } icon)
            {
                var colours = icon.AddComponent<global::ConnectionStatus>();
                colours.Image = icon.GetComponent<Image>();
                colours.Client = presence;
            }
        }

        var checker = new SceneObject(nameof(InternetChecker));
        checker.SetActive(false);
        checker.AddComponent<InternetChecker>().Init(new UpdatePopupController());
        checker.SetActive(true);
    }

    protected override void Update()
    {
        if (!_leaving && Input.GetKeyDown(PracticeKeyCode))
            Practice();
    }

    // The launch answers a refused or lost join (a toast for a lost connection, then it leaves the queue); BATTLE can be pressed again.
    private void JoinFailed(JoinQueueError error, string text)
    {
        PlatformLog.LogWarning($"{BattleLog}: joining the queue failed ({error}: {text})");
        _launch?.JoiningQueueFailed(error, text);
        if (_bindings?.Deployment is { } deployment && deployment.SceneObject.ActiveInHierarchy)
            deployment.GameRejected();
    }

    protected override void OnDestroy()
    {
        _joinFailed?.UnlistenTry(JoinFailed);
        _tagCheckFinished?.UnlistenTry(Battle);
        _joined?.UnlistenTry(Queued);
        _tagCheckStarted?.UnlistenTry(ShowDownloadBox);
        _enterQueue?.UnlistenTry(ShowPrematch);
        if (_matchmaking is not null && !_leaving)
        {
            Destroy(_matchmaking.Presence.SceneObject);
            Destroy(_matchmaking.Queue.SceneObject);
        }
    }

    /// <summary>
    /// The match launch the battle tab checks the "online" bundles on: made on first use with the presence
    /// connection and queue, for a logged-in player; none otherwise.
    /// </summary>
    public StartGame? Launch()
    {
        if (_leaving || _container is null)
            return null;
        if (_account is null || _player is null || _account.IsLoggedIn() != true)
        {
            PlatformLog.LogWarning(BattleLog + " needs a logged-in account");
            return null;
        }
        if (_matchmaking is null)
        {
            _matchmaking = PresenceAndQueue.Start(_container, _account, _player, Join);
            var holder = new SceneObject(nameof(StartGame));
            var launchContainer = _container.CreateSubContainer();
            launchContainer.Bind<ISelvaneClient>().FromInstance(_matchmaking.Queue).AsSingle();
            // The menu hears the check's end and joins once presence is up; the launch must not join at once too.
            launchContainer.Bind<RequirementTagCheckFinished>().FromInstance(new RequirementTagCheckFinished()).AsSingle();
            _launch = launchContainer.InstantiateComponent<StartGame>(holder);
            _launch.StartTrainingWith(StartTraining);
            _joinFailed = _container.TryResolve<MatchmakingJoinQueueFailedSignal>();
            _joinFailed?.ListenTry(JoinFailed);
            _joined = _container.TryResolve<MatchmakingJoinQueueSignal>();
            _joined?.ListenTry(Queued);
        }
        return _launch;
    }

    private static void Queued() => PlatformLog.Log(QueuedLog);

    // The check hands its end to the scene's download-in-queue popup when there is one: the box then only shows
    // the progress inside the deployment view, so the queue is joined once.
    private void ShowDownloadBox(string requirementTag, string[] tags)
    {
        if (_box is null || _box.IsDestroyed)
            return;
        _box.Reports = DownloadPopup.Instance is not { IsActiveAndEnabled: true };
        _box.ShowPopup(requirementTag, tags);
    }

    // The prematch view and the scorecard hear the queue and the match through handlers that live on the
    // front end's root, which outlives this scene into the match.
    private void WirePrematch(MainUIModern root, DiContainer container)
    {
        _bindings = PrematchBindings.Attach(root.SceneObject, container, root.PrematchScreen, root.ScorecardView);
        _bindings.Launch = () => _launch;
        if (root.PrematchScreen?.DeploymentView is not { } deployment)
            return;
        deployment.GameStarter = () => _launch;
        deployment.QueueSource = () => _matchmaking?.Queue;
        // Onboarding's forced games keep the player in the queue, unless the account already says onboarding is complete.
        deployment.NeedsAutoQueue = () => Onboarding is { IsDestroyed: false } onboarding && onboarding.NeedsAutoQueue();
        var userData = container.TryResolve<IAccountUserDataService>();
        deployment.OnboardingCompleted = () => userData?.HasCompletedOnboarding() == true;
        if (deployment.DownloadMapBox is { } box)
        {
            box.BundlesForTag = tag => (AssetDownloader.Instance?.Tags ?? BundleReqs.Instance).GetBundlesAndManifestsForTag(tag);
            box.BundleLookup = name => AssetDownloader.Instance?.GetBundle(name) is { } bundle
                ? new BundleProgress(bundle.DownloadSize, bundle.DownloadedSize, bundle.IsLatest)
                : null;
            box.Finished = () => _tagCheckFinished?.Fire();
            if (container.TryResolve<RequirementTagCheckStarted>() is { } started)
            {
                started.ListenTry(ShowDownloadBox);
                _tagCheckStarted = started;
                _box = box;
            }
        }
    }

    /// <summary>The "online" bundles are on the device: the match launch joins the queue once presence is up.</summary>
    public void Battle()
    {
        if (Launch() is null)
            return;
        PlatformLog.Log(BattleLog);
        StartCoroutine(JoinWhenPresent());
    }

    // The queue answers only a player whose presence is up.
    private System.Collections.IEnumerator JoinWhenPresent()
    {
        float giveUp = Time.RealtimeSinceStartup + 30f;
        while (OrlunClient.Instance is not { CurrentState: OrlunClient.State.Ready } && Time.RealtimeSinceStartup < giveUp)
            yield return null;
        _launch?.StartOnlineGame();
    }

    /// <summary>The practice button: offline practice, after its question.</summary>
    public void Practice()
    {
        if (_leaving)
            return;
        _leaving = true;
        SceneManager.LoadScene(VeskCo.Osk.Practice.PracticeScene.SceneName);
    }

    /// <summary>The basic training plays offline in its own scene, on the map its launch chose.</summary>
    private bool StartTraining()
    {
        if (_leaving)
            return false;
        _leaving = true;
        SceneManager.LoadScene(TestTutorial.SceneName);
        return true;
    }

    // The data service's address without its version segment: the game scene adds it back.
    private static string ServicesBase()
    {
        string service = DataSettings.DataService.TrimEnd('/');
        return service.EndsWith("/v3", StringComparison.Ordinal) ? service[..^3] : service;
    }

    // The game scene joins the pushed match with this account's session, and the client comes back here after it.
    private void Join(MatchReadyPush push)
    {
        if (_leaving || _account is null)
            return;
        _leaving = true;
        // Without a "matchCreated" first, the ready match is the game found.
        _bindings?.GameFound();
        var queued = GameSession.Of<QueuedMatch>();
        queued.Connect = PresenceAndQueue.Connect(push, _account, ServicesBase());
        queued.FromMenu = true;
        SceneManager.LoadScene(Config.MainScene);
    }
}
