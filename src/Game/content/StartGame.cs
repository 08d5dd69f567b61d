using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.API;
using VeskCo.Core;
using VeskCo.DI;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI.Views;
using VeskCo.Utils;

/// <summary>
/// The client's way from the menu towards a match: joins the matchmaking queue (in the offline environment it
/// looks for a host on the local network), cancels and waits until the queue is left, answers a failed join
/// or a refused game with a toast, asks before an offline practice game, starts spectating a running match,
/// and starts a server from a scene. Main thread.
/// </summary>
public sealed class StartGame : Behaviour
{
    public const string AlreadyOnlineError = "Already online game ... ";
    public const string SpectatePath = "/spectate";

    private sealed class State
    {
        public Action? OnCancelGame;
        public Action? DidCancelGame;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>Raised when a cancel begins and when it has completed.</summary>
    public static event Action? OnCancelGame
    {
        add => S.OnCancelGame += value;
        remove => S.OnCancelGame -= value;
    }

    public static event Action? DidCancelGame
    {
        add => S.DidCancelGame += value;
        remove => S.DidCancelGame -= value;
    }

    /// <summary>A game has been found for the current request.</summary>
    public bool GameFound;

    private bool _requestingMatch;
    private bool _initialised;
    private GameNetwork? _network;
    private ISelvaneClient? _queue;
    private IServer? _gameServerService;
    private DiContainer? _container;
    private GameManagementGameCreatedSignal? _gameCreated;
    private RequirementTagCheckFinished? _tagCheckFinished;
    private Coroutine? _cancel;

    /// <summary>A queue request is outstanding.</summary>
    public bool RequestingMatch => _requestingMatch;

    /// <summary>The cancel task is running.</summary>
    public bool IsCancelling => _cancel is { IsDone: false };

    /// <param name="queue">The matchmaking queue; none until the queue client exists, so a join is refused as disconnected.</param>
    /// <param name="gameServerService">Where spectating asks for a running game; the match-record service when none is given.</param>
    [Inject]
    public void Init(
        [InjectOptional] GameNetwork? network,
        DiContainer container,
        ISelvaneClient? queue = null,
        IServer? gameServerService = null,
        GameManagementGameCreatedSignal? gameCreated = null,
        RequirementTagCheckFinished? tagCheckFinished = null)
    {
        if (_initialised)
            return;
        _initialised = true;
        _network = network;
        _container = container;
        _queue = queue;
        _gameServerService = gameServerService;
        _gameCreated = gameCreated;
        _tagCheckFinished = tagCheckFinished;
        _gameCreated?.Listen(GameCreated);
        _tagCheckFinished?.Listen(StartOnlineGame);
    }

    protected override void OnEnable() => GameFound = false;

    protected override void OnDestroy()
    {
        _gameCreated?.UnlistenTry(GameCreated);
        _tagCheckFinished?.UnlistenTry(StartOnlineGame);
    }

    // ---- online ----

    /// <summary>Joins the matchmaking queue, or in the offline environment looks for a host on the local network.</summary>
    public void StartOnlineGame()
    {
        if (GameNetwork.IsStarted)
        {
            PlatformLog.LogError(AlreadyOnlineError);
            return;
        }
        UISounds.Instance?.PlayBattleSound();
        MusicManager.Instance?.SetMusicState(MusicManager.MusicStates.QUEUE);
        // The queue can take a while: the screen stays on until a game is found or the request is cancelled.
        Screen.SleepTimeout = SleepTimeouts.NeverSleep;
        if (Network is { } network)
            network.IsSinglePlayerInstance = false;
        PersistentData.IsSpectator = false;
        if (Config.ENV == Config.Environment.Offline)
        {
            Network?.FindLanHost();
            return;
        }
        if (_queue is null)
        {
            // No queue to join: the request fails as the queue client reports a lost connection.
            PlatformLog.LogError("No matchmaking queue to join");
            JoiningQueueFailed(JoinQueueError.Disconnected, "no matchmaking queue");
            return;
        }
        _requestingMatch = true;
        _queue.RequestMatch();
    }

    private VeskCo.Osk.Tutorial.TestTutorial? _testTutorial;

    /// <summary>The basic training's launch; one that cannot start warns through this component's toast.</summary>
    public VeskCo.Osk.Tutorial.TestTutorial TestTutorial
    {
        get => _testTutorial ??= new VeskCo.Osk.Tutorial.TestTutorial(warn: text => ShowWarning(text));
        set => _testTutorial = value;
    }

    /// <summary>The basic training starts its offline game through <paramref name="start"/> (which answers whether it started).</summary>
    public void StartTrainingWith(Func<bool> start) =>
        _testTutorial = new VeskCo.Osk.Tutorial.TestTutorial(startSinglePlayer: start, warn: text => ShowWarning(text));

    /// <summary>Starts the basic training; one that cannot start is logged and shown, and the menu stays.</summary>
    public void RunTutorial() => TestTutorial.RunTutorial();

    /// <summary>The battle prompt's and onboarding's queue screen: only says so when a match is already started.</summary>
    public void ShowOnlineQueue()
    {
        if (GameNetwork.IsStarted)
            PlatformLog.LogError(AlreadyOnlineError);
    }

    /// <summary>Leaves the queue, unless a game was found or the queue is being left already.</summary>
    public void CancelOnlineGame()
    {
        if (GameFound || _queue?.IsLeaving == true || IsCancelling)
            return;
        _cancel = StartCoroutine(Cancel());
    }

    private IEnumerator Cancel()
    {
        _queue?.CancelRequest();
        S.OnCancelGame?.Invoke();
        while (_queue?.IsLeaving == true)
        {
            yield return new WaitForSeconds(1f);
            if (GameFound)
                yield break;
        }
        if (GameFound)
            yield break;
        Screen.SleepTimeout = SleepTimeouts.SystemSetting;
        Network?.StopClient();
        PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
        MusicManager.Instance?.SetMusicState(MusicManager.MusicStates.MENU);
        S.DidCancelGame?.Invoke();
        _requestingMatch = false;
    }

    /// <summary>A game was found for the request: every task of this component stops.</summary>
    public void OnGameFound()
    {
        StopAllCoroutines();
        _cancel = null;
        GameFound = true;
        _requestingMatch = false;
    }

    /// <summary>The match manager of the found game exists.</summary>
    public void GameCreated()
    {
        _gameCreated?.UnlistenTry(GameCreated);
        OnGameFound();
    }

    /// <summary>The queue refused or lost the request: a toast for a lost connection, then the request is cancelled.</summary>
    public void JoiningQueueFailed(JoinQueueError error, string description)
    {
        if (GameFound)
            return;
        if (error == JoinQueueError.Disconnected)
            ShowWarning("internet_connection_require", "INTERNET CONNECTION REQUIRED.");
        CancelOnlineGame();
        if (error == JoinQueueError.BannedUser)
            Restart.BeginRestart();
        _requestingMatch = false;
    }

    /// <summary>The game server refused the connect token.</summary>
    public void GameRejected()
    {
        ShowWarning("unable_connect_game", "Unable to connect to game, please try again.");
        GameFound = false;
        if (!IsCancelling)
            _cancel = StartCoroutine(Cancel());
    }

    // Through the shell's toast overlay when there is one, else the plain toast (which shows it upper-cased).
    private void ShowWarning(string key, string plain)
    {
        if (ToastOverlay() is { } toast)
            toast.ShowWarningLongTime(Localisation._(key));
        else
            Toast.ShowLong(plain);
    }

    private void ShowWarning(string text)
    {
        if (ToastOverlay() is { } toast)
            toast.ShowWarningLongTime(text);
        else
            Toast.ShowLong(text);
    }

    private ToastPopup? ToastOverlay()
    {
        if (_container is null || !_container.HasBinding<OverlayManager>())
            return null;
        try
        {
            return _container.Resolve<OverlayManager>().GetOverlay<ToastPopup>();
        }
        catch (InjectionException)
        {
            // Bound from the scene, and the scene has none.
            return null;
        }
    }

    // ---- offline practice ----

    /// <summary>Asks first, then starts an offline practice game on the map; a "no" runs <paramref name="cancelled"/>.</summary>
    public void StartLocalConfirm(string map, Action? cancelled = null) =>
        ConfirmPopup.Show("Start practice session", "Are you sure you want to play an offline practice game?", confirmed =>
        {
            if (confirmed)
                StartLocal(map);
            else
                cancelled?.Invoke();
        }, "OK", "CANCEL");

    /// <summary>An offline practice game on the map, at once.</summary>
    public void StartLocal(string map)
    {
        PersistentData.IsSpectator = false;
        PersistentData.GameInfo.Map = map;
        Network?.StartSinglePlayer();
    }

    // ---- spectating ----

    /// <summary>Asks the game-server service for a running game and joins it as a spectator.</summary>
    public void StartSpectate()
    {
        LoadingOverlay.Show("Finding a game...", 30);
        IServer service = _gameServerService ?? Server.Brantor;
        service.Get(SpectatePath, answer =>
        {
            LoadingOverlay.Hide();
            if (answer is null || !PlainJson.TryDecode(answer.Body, out object? decoded) || decoded is not Dictionary<string, object?> reply)
                return;
            string id = CastUtils.CastToString(reply.GetValueOrDefault("id"), string.Empty);
            string host = CastUtils.CastToString(reply.GetValueOrDefault("host"), string.Empty);
            int port = CastUtils.CastToInt(reply.GetValueOrDefault("port"), 0);
            GameInfo info = PersistentData.GameInfo;
            info.GameID = id;
            info.GameIP = host;
            info.GamePort = port;
            PersistentData.IsSpectator = true;
            Network?.StartClient(host, port);
        }, handleErrors: true);
    }

    // ---- servers ----

    /// <summary>Becomes the match server of this process.</summary>
    public void StartServer()
    {
        PersistentData.IsSpectator = false;
        Network?.StartServer(useMatchmaker: true);
    }

    /// <summary>As <see cref="StartServer"/>, then answers LAN discovery with the configured game port.</summary>
    public void StartOfflineServer()
    {
        StartServer();
        Network?.AdvertiseOnLan();
    }

    /// <summary>Starts the match on the map on the server this process runs.</summary>
    public void StartServerMap(string map)
    {
        GameInfo info = PersistentData.GameInfo;
        info.SetGameState(GameInfo.Game.ConnectingToGame);
        PersistentData.IsSpectator = false;
        info.Map = map;
        Network?.Server?.StartGame();
    }

    private GameNetwork? Network => _network ? _network : GameNetwork.Instance;
}
