using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using Tavrin.API;
using Tavrin.Network;
using VeskCo.DI;
using VeskCo.Osk.Managers;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The client's game scene, "Main": without a match to join, the menu (<see cref="MainMenu"/>) with this
/// scene's menu side; with one, the camera, the in-match canvas (shown once the level has loaded), the reconnect
/// overlay and the game network root, composed with the services a client's match needs, joining that match's
/// game server at once. After a match the menu joined ends, the client stays on the after-match screens (the
/// server's close ends only the connection) until their continue; after one it quit, or then, it restarts into the menu; a
/// client the command line sent into a match ends with it: status 0 after an ended match, 1 when it was refused or lost.
/// </summary>
public sealed partial class GameScene : Behaviour
{
    /// <summary>Seconds the client stays after the end report when its server does not close the connection.</summary>
    public const float LeaveAfterEnd = 12f;

    /// <summary>Seconds the client waits for its game to be ready before it tries to join all the same.</summary>
    public const float ReadyWait = 120f;

    private ClientConnectSettings? _connect;
    private GameNetwork? _network;
    private MatchHud? _hud;
    private bool _matchEnded;
    private bool _leaving;
    private bool _restartAfter;
    private SceneObject[] _kept = [];
    private bool _giveUpReconnect;

    /// <summary>Logged when the client goes back to the menu after its match.</summary>
    public const string RestartLog = "Restarting into the menu";

    public static void Register() => SceneManager.Register(Config.MainScene, Build);

    public static void Build(Scene scene)
    {
        // Reached from the loading sequence with no match to join: the menu, which also rejoins a match the reconnect
        // check found still running.
        QueuedMatch queued = VeskCo.Core.GameSession.Of<QueuedMatch>();
        if (LaunchOptions.Current.Connect is null && queued.Connect is null && !Config.SERVER)
        {
            MainMenu.Build(scene);
            return;
        }

        MatchCameraRig camera = MatchCameraRig.Create();
        SoundManager.Ensure();
        MatchHud hud = MatchHud.Create();
        var reconnectOverlay = ReconnectOverlay.Create().SceneObject;
        // The match scene's own popups: its questions, toasts and waits (it has no menu overlays).
        var popups = VeskCo.Osk.UI.LegacyPopupTemplates.Build();
        SceneObject[] kept = [hud.SceneObject, reconnectOverlay, popups];
        foreach (SceneObject part in kept)
            DontDestroyOnLoad(part);
        MapSceneComponents.Register();
        AssetManager.Create();
        AbilityPools.Create();
        // The soldiers' models and parameters are named in the units' tables, their abilities in theirs; the overlay's
        // text in the texts; the kill banner's XP in the rewards, last so that a broken rewards file costs only the XP lines.
        ShippedTables.Load([.. ShippedTables.MatchTables, VeskCo.Osk.Ability.Abilities.Instance, Localisation.Instance, Rewards.Instance]);

        var container = new DiContainer();
        container.DeclareSignal<GameClientGameRejectedSignal>();
        ShareMatchSignals(container);
        LaunchOptions options = LaunchOptions.Current;
        ClientConnectSettings? connect = options.Connect ?? VeskCo.Core.GameSession.Of<QueuedMatch>().Connect;
        var user = new ConnectedUser(connect?.UserId ?? string.Empty);
        container.Bind<ICombatUserService>().FromInstance(user).AsSingle();
        container.Bind<ICurrentGameService>().FromInstance(new BrantorCurrentGame(user.GetLocalPlayer, () => PersistentData.GameInfo.GameID)).AsSingle();
        container.Bind<IMatchLevelContent>().FromInstance(new BundleLevelContent()).AsSingle();
        container.Bind<ISoldierService>().FromInstance(new UnitParameterSoldierService()).AsSingle();
        GameNetwork network = MatchRoot.Build(container, options.MatchRoot).Network;
        // After the match root: it binds the mediator through which the pivot hears of the local soldier.
        camera.Bind(container);
        foreach (SceneObject root in hud.BindScreen(container))
            DontDestroyOnLoad(root);

        var holder = new SceneObject("GameScene");
        DontDestroyOnLoad(holder);
        holder.SetActive(false);
        var gameScene = holder.AddComponent<GameScene>();
        gameScene._connect = connect;
        gameScene._network = network;
        gameScene._hud = hud;
        gameScene._restartAfter = queued.FromMenu;
        gameScene._kept = kept;
        gameScene._giveUpReconnect = queued.Reconnecting;
        container.Resolve<GameClientGameRejectedSignal>().Listen(gameScene.OnRejected);
        holder.SetActive(true);
    }

    // The front end's root came from the menu with handlers on the process's match signals: the match fires those.
    private static void ShareMatchSignals(DiContainer container)
    {
        if (ProjectContext.Instance?.Container is not { } project)
            return;
        Share<GameManagementGameCreatedSignal>(project, container);
        Share<GameManagementGameLoadingSignal>(project, container);
        Share<GameManagementGameStartedSignal>(project, container);
        Share<ShowScoreCardSignal>(project, container);
    }

    /// <summary>The clock's signal to the menu's scorecard, which outlives the menu scene into an offline match too.</summary>
    internal static void ShareScoreCardSignal(DiContainer container)
    {
        if (ProjectContext.Instance?.Container is { } project)
            Share<ShowScoreCardSignal>(project, container);
    }

    private static void Share<T>(DiContainer project, DiContainer container) where T : class
    {
        if (project.TryResolve<T>() is { } signal && !container.HasBinding<T>())
            container.Bind<T>().FromInstance(signal).AsSingle();
    }

    protected override void OnEnable()
    {
        PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
        if (_menuSide)
        {
            EnableMenuSide();
            return;
        }

        GameManager.OnCreateGame += OnMatchCreated;
        GameManager.OnLoadGame += ShowCanvas;
        GameManager.OnEndGame += OnEndGame;
        GameManager.OnUnloadGame += OnUnloadGame;
        GameNetwork.Events.OnKick += OnServerClosed;
        GameNetwork.Events.OnDisconnect += OnServerClosed;
        if (_restartAfter)
        {
            VeskCo.Osk.UI.Views.AfterMatchFlow.Current.Opened += HideHud;
            VeskCo.Osk.UI.Views.AfterMatchFlow.Current.Continued += Continued;
        }
    }

    protected override void OnDisable()
    {
        if (_menuSide)
        {
            DisableMenuSide();
            return;
        }

        GameManager.OnCreateGame -= OnMatchCreated;
        GameManager.OnLoadGame -= ShowCanvas;
        GameManager.OnEndGame -= OnEndGame;
        GameManager.OnUnloadGame -= OnUnloadGame;
        GameNetwork.Events.OnKick -= OnServerClosed;
        GameNetwork.Events.OnDisconnect -= OnServerClosed;
        VeskCo.Osk.UI.Views.AfterMatchFlow.Current.Opened -= HideHud;
        VeskCo.Osk.UI.Views.AfterMatchFlow.Current.Continued -= Continued;
    }

    protected override void Start()
    {
        if (_menuSide)
        {
            StartMenuSide();
            return;
        }

        if (_connect is not { } connect || _network is null)
            return;
        connect.Apply(PersistentData.GameInfo);
        if (_giveUpReconnect)
            LoadingOverlay.Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, Localisation._("reconnect_from_main_menu"), (int)ReconnectTimeout),
                (int)ReconnectTimeout, () => GiveUpReconnect(_network, () => Leave("the match did not start within the reconnect's limit")));
        StartCoroutine(Join(connect, _network));
    }

    private void OnMatchCreated(GameManager manager)
    {
        if (_giveUpReconnect)
            LoadingOverlay.Hide();
    }

    // No push tells this client that its game is ready: with a session it asks the game's record until the
    // server has loaded the players (a join before that is refused), then joins.
    private IEnumerator Join(ClientConnectSettings connect, GameNetwork network)
    {
        if (connect.Services is not null && connect.Session.Length > 0)
        {
            float giveUpAt = Time.RealtimeSinceStartup + ReadyWait;
            PlatformLog.Log($"Waiting for game {connect.GameId} to be ready");
            while (true)
            {
                var request = ServerRequest.Get(DataSettings.DataService.TrimEnd('/') + "/game/" + Uri.EscapeDataString(connect.GameId));
                request.Timeout = 5f;
                yield return request.Send();
                string state = request.Object?.GetValueOrDefault("state") as string ?? string.Empty;
                if (state is "ready" or "started")
                    break;
                if (state == "ended")
                {
                    Leave("the game has ended");
                    yield break;
                }
                if (Time.RealtimeSinceStartup >= giveUpAt)
                {
                    PlatformLog.LogWarning($"Game {connect.GameId} is not ready after {ReadyWait} s ({(request.HadError ? request.Error : state)}); joining anyway");
                    break;
                }
                yield return new WaitForSeconds(1f);
            }
        }
        PlatformLog.Log($"Joining game {connect.GameId} at {connect.Host}:{connect.Port} as {connect.UserId}");
        network.StartClient(connect.Host, connect.Port);
    }

    private void ShowCanvas(GameManager manager)
    {
        if (_hud is not null && _hud)
            _hud.SceneObject.SetActive(true);
    }

    private void OnEndGame(GameManager manager)
    {
        if (manager.IsServerPeer)
            return;
        _matchEnded = true;
        PlatformLog.Log($"Match over: {manager.WinningTeam} won by {manager.VictoryType}");
        StartCoroutine(LeaveLater());
    }

    // A client from the menu stays on the after-match screens until the player continues.
    private static bool ShowingResults => VeskCo.Osk.UI.Views.AfterMatchFlow.Current.IsOpen;

    private IEnumerator LeaveLater()
    {
        yield return new WaitForSeconds(LeaveAfterEnd);
        if (_restartAfter && ShowingResults)
            yield break;
        Leave("the match is over");
    }

    // Once the match has ended the server closes every connection when it unloads: the client goes with it,
    // unless the after-match screens hold it; then only the connection ends.
    private void OnServerClosed(GameNetwork network, NetworkConnection connection)
    {
        if (!_matchEnded || !ReferenceEquals(network, _network))
            return;
        if (_restartAfter && ShowingResults)
        {
            PlatformLog.Log(ServerClosedLog);
            return;
        }

        Leave("the game server closed the match");
    }

    /// <summary>Logged when the game server closes an ended match while its results are on screen.</summary>
    public const string ServerClosedLog = "The game server closed the match; the results stay on screen";

    private void HideHud()
    {
        if (_hud is not null && _hud)
            _hud.SceneObject.SetActive(false);
    }

    private void Continued() => Leave("the player continued after the match");

    private void OnUnloadGame(GameManager manager)
    {
        if (!manager.IsServerPeer)
            Leave("the match unloaded");
    }

    private void OnRejected() => Leave("the game server refused this player");

    private void Leave(string why)
    {
        if (_leaving)
            return;
        _leaving = true;
        PlatformLog.Log("Leaving: " + why);
        if (_restartAfter)
        {
            PlatformLog.Log(RestartLog);
            Restart.BeginRestart();
            // What this scene kept across the map's load goes with it; the menu builds its own.
            foreach (SceneObject part in _kept)
                Destroy(part);
            Destroy(SceneObject);
            return;
        }

        Application.Quit(_matchEnded ? 0 : 1);
    }

    /// <summary>The player this client joins as; it looks nobody else up.</summary>
    private sealed class ConnectedUser(string userId) : ICombatUserService
    {
        private readonly ICombatUser _user = new VeskCo.Models.PlayerData(userId, userId);

        public ICombatUser GetLocalPlayer() => _user;

        public IPromise<(ICombatUser? User, string Error)> GetPlayer(string id) =>
            Promise<(ICombatUser?, string)>.Resolved((null, "a client looks no other player up"));
    }
}
