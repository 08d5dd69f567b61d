using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using VeskCo.Core;
using VeskCo.DI;
using VeskCo.Osk.Managers;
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

    private bool _leaving;
    private IAccountManagementService? _account;
    private IPlayerService? _player;
    private DiContainer? _container;
    private StartGame? _launch;
    private PresenceAndQueue? _matchmaking;
    private InterimBattleTab? _battleTab;
    private MatchmakingJoinQueueFailedSignal? _joinFailed;

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.05f, 0.06f, 0.08f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        SoundManager.Ensure();
        if (UISounds.Instance is null)
            new SceneObject(nameof(UISounds)).AddComponent<UISounds>();

        var container = ProjectContext.Instance?.Container is { } project ? project.CreateSubContainer() : new DiContainer();
        if (!container.HasBinding<UISounds>() && UISounds.Instance is { } sounds)
            container.Bind<UISounds>().FromInstance(sounds).AsSingle();
        // The main screen and its celebration speak through these; a run whose installers did not declare them gets its own.
        if (!container.HasBinding<ShowCharacterUnlockedPopUpSignal>())
            container.DeclareSignal<ShowCharacterUnlockedPopUpSignal>();
        if (!container.HasBinding<CloseSoldierUnlockedCelebrationSignal>())
            container.DeclareSignal<CloseSoldierUnlockedCelebrationSignal>();
        var overlays = OverlayTemplates.Build(container);
        // The match launch's toasts and the queue's messages go through the menu's overlays.
        if (!container.HasBinding<OverlayManager>())
            container.Bind<OverlayManager>().FromInstance(overlays).AsSingle();
        var root = RootUITemplates.Build(container, overlays, MainScreenTemplates.Build);
        ViewStack.Clear();
        ViewStackManager.PushView(root);
        var screen = root.SceneObject.GetComponentInChildren<MainScreen>(includeInactive: true);
        screen?.Attach(root, overlays, root.LeaderboardScreenPresenter);

        var menu = new SceneObject(ObjectName).AddComponent<MainMenu>();
        menu._container = container;
        menu._account = container.TryResolve<IAccountManagementService>();
        menu._player = container.TryResolve<IPlayerService>();
        if (root.SceneObject.GetComponentInChildren<InterimBattleTab>(includeInactive: true) is { } battle)
        {
            battle.Battle = menu.Battle;
            battle.Practice = menu.Practice;
            menu._battleTab = battle;
        }

        GameScene.BuildMenuSide(container, overlays);
        string name = menu._account?.GetDisplayName() ?? string.Empty;
        PlatformLog.Log(ReadyLog + (name.Length == 0 ? string.Empty : " for " + name));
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
        _battleTab?.SetStatus(string.Empty);
    }

    protected override void OnDestroy()
    {
        _joinFailed?.UnlistenTry(JoinFailed);
        if (_matchmaking is not null && !_leaving)
        {
            Destroy(_matchmaking.Presence.SceneObject);
            Destroy(_matchmaking.Queue.SceneObject);
        }
    }

    /// <summary>The battle button: presence and queue on first use, then the match launch joins the queue.</summary>
    public void Battle()
    {
        if (_leaving || _container is null)
            return;
        if (_account is null || _player is null || _account.IsLoggedIn() != true)
        {
            PlatformLog.LogWarning(BattleLog + " needs a logged-in account");
            return;
        }

        PlatformLog.Log(BattleLog);
        if (_matchmaking is null)
        {
            _matchmaking = PresenceAndQueue.Start(_container, _account, _player, Join);
            var holder = new SceneObject(nameof(StartGame));
            var launchContainer = _container.CreateSubContainer();
            launchContainer.Bind<ISelvaneClient>().FromInstance(_matchmaking.Queue).AsSingle();
            _launch = launchContainer.InstantiateComponent<StartGame>(holder);
            _joinFailed = _container.TryResolve<MatchmakingJoinQueueFailedSignal>();
            _joinFailed?.ListenTry(JoinFailed);
        }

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
        var queued = GameSession.Of<QueuedMatch>();
        queued.Connect = PresenceAndQueue.Connect(push, _account, ServicesBase());
        queued.FromMenu = true;
        SceneManager.LoadScene(Config.MainScene);
    }
}
