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
/// The client's game scene: the camera, the in-match canvas (shown once the level has loaded), the reconnect
/// overlay and the game network root, composed with the services a client's match needs. With connect settings
/// it joins that match's game server at once. Until the client restarts itself after a match, the process ends
/// when the match is over: status 0 after an ended match, 1 when it was refused or lost.
/// </summary>
public sealed class GameScene : Behaviour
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

    public static void Register() => SceneManager.Register(Config.MainScene, Build);

    public static void Build(Scene scene)
    {
        // Reached from the loading sequence with no match to join: the menu's root (until the menus fill it). A game in
        // the game record (the reconnect check's, a match-ready push's) is the match session's to join.
        if (LaunchOptions.Current.Connect is null && string.IsNullOrEmpty(PersistentData.GameInfo.GameID) && !Config.SERVER)
        {
            MainMenuPlaceholder.Build(scene);
            return;
        }

        MatchCameraRig camera = MatchCameraRig.Create();
        SoundManager.Ensure();
        MatchHud hud = MatchHud.Create();
        DontDestroyOnLoad(hud.SceneObject);
        DontDestroyOnLoad(ReconnectOverlay.Create().SceneObject);
        // The match scene's own popups: its questions, toasts and waits (it has no menu overlays).
        DontDestroyOnLoad(VeskCo.Osk.UI.LegacyPopupTemplates.Build());
        MapSceneComponents.Register();
        AssetManager.Create();
        AbilityPools.Create();
        // The soldiers' models and parameters are named in the units' tables, their abilities in theirs; the overlay's
        // text in the texts; the kill banner's XP in the rewards, last so that a broken rewards file costs only the XP lines.
        ShippedTables.Load([.. ShippedTables.MatchTables, VeskCo.Osk.Ability.Abilities.Instance, Localisation.Instance, Rewards.Instance]);

        var container = new DiContainer();
        container.DeclareSignal<GameClientGameRejectedSignal>();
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

        var holder = new SceneObject("GameScene");
        DontDestroyOnLoad(holder);
        holder.SetActive(false);
        var gameScene = holder.AddComponent<GameScene>();
        gameScene._connect = connect;
        gameScene._network = network;
        gameScene._hud = hud;
        container.Resolve<GameClientGameRejectedSignal>().Listen(gameScene.OnRejected);
        holder.SetActive(true);
    }

    protected override void OnEnable()
    {
        PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
        GameManager.OnLoadGame += ShowCanvas;
        GameManager.OnEndGame += OnEndGame;
        GameManager.OnUnloadGame += OnUnloadGame;
        GameNetwork.Events.OnKick += OnServerClosed;
        GameNetwork.Events.OnDisconnect += OnServerClosed;
    }

    protected override void OnDisable()
    {
        GameManager.OnLoadGame -= ShowCanvas;
        GameManager.OnEndGame -= OnEndGame;
        GameManager.OnUnloadGame -= OnUnloadGame;
        GameNetwork.Events.OnKick -= OnServerClosed;
        GameNetwork.Events.OnDisconnect -= OnServerClosed;
    }

    protected override void Start()
    {
        if (_connect is not { } connect || _network is null)
            return;
        connect.Apply(PersistentData.GameInfo);
        StartCoroutine(Join(connect, _network));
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

    private IEnumerator LeaveLater()
    {
        yield return new WaitForSeconds(LeaveAfterEnd);
        Leave("the match is over");
    }

    // Once the match has ended the server closes every connection when it unloads: the client goes with it.
    private void OnServerClosed(GameNetwork network, NetworkConnection connection)
    {
        if (_matchEnded && ReferenceEquals(network, _network))
            Leave("the game server closed the match");
    }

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
