using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.API;
using VeskCo.DI;
using VeskCo.Osk.Managers;
using VeskCo.Osk.Context;
using VeskCo.Osk.UI.Views;
using VeskCo.Playfab.Service;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The game scene's menu side: a player whose match still runs is sent back into it behind the loading overlay
/// ("reconnect_from_main_menu", 30 s); it checks again when presence connects and, after a created-match push,
/// every 3 s until a client runs. A reconnect without a match manager after 30 s stops the client, deletes the
/// backend's current game and leaves the player in the menu.
/// </summary>
public sealed partial class GameScene
{
    /// <summary>Seconds a reconnect from the menu waits for the match manager.</summary>
    public const float ReconnectTimeout = 30f;

    /// <summary>Seconds between two checks after a created-match push.</summary>
    public const float CheckGameInterval = 3f;

    public const string ReconnectKey = "reconnect_from_main_menu";
    public const string ReconnectLog = "Rejoining the running game ";
    public const string NoTicketLog = "No match ticket for the running game, so it is not rejoined: ";
    public const string GaveUpLog = "The running game did not start in time; back to the menu";

    private bool _menuSide;
    private bool _isReconnecting;
    private IPlayerService? _playerService;
    private ILoadingOverlay? _overlayManagerOverlay;
    private ClientMessagingGameFoundSignal? _gameFound;

    /// <summary>Starts the client on the found game; by default the game scene joins it as this account.</summary>
    public Action<string, int>? ClientStarter { get; set; }

    /// <summary>The menu's part of the scene, with the services of <paramref name="container"/> and the overlays' loading overlay.</summary>
    public static GameScene BuildMenuSide(DiContainer container, OverlayManager? overlays)
    {
        var holder = new SceneObject(nameof(GameScene));
        holder.SetActive(false);
        var scene = holder.AddComponent<GameScene>();
        scene._menuSide = true;
        scene.Init(container.TryResolve<IPlayerService>(), container, overlays);
        holder.SetActive(true);
        return scene;
    }

    /// <summary>The player service deletes the current game; the loading overlay is the overlay manager's, when there is one.</summary>
    public void Init(IPlayerService? playerService, DiContainer container, OverlayManager? overlays = null)
    {
        _playerService = playerService;
        _overlayManagerOverlay = overlays?.GetOverlay<LoadingIndicatorOverlay>();
        if (_overlayManagerOverlay is null && container.HasBinding<OverlayManager>())
            _overlayManagerOverlay = container.TryResolve<OverlayManager>()?.GetOverlay<LoadingIndicatorOverlay>();
        _gameFound = container.TryResolve<ClientMessagingGameFoundSignal>();
    }

    public bool IsReconnecting => _isReconnecting;

    private void EnableMenuSide()
    {
        GameManager.OnCreateGame += HideLoadingOverlay;
        OrlunClientHandler.OnConnect += PresenceConnected;
        (_gameFound ?? OrlunClientHandler.OnGameFound)?.ListenTry(GameFound);
    }

    private void DisableMenuSide()
    {
        GameManager.OnCreateGame -= HideLoadingOverlay;
        OrlunClientHandler.OnConnect -= PresenceConnected;
        (_gameFound ?? OrlunClientHandler.OnGameFound)?.UnlistenTry(GameFound);
    }

    private void StartMenuSide()
    {
        GameInfo info = PersistentData.GameInfo;
        if (string.IsNullOrEmpty(info.GameID))
            return;
        if (info.TicketGameId != info.GameID)
        {
            PlatformLog.Log(NoTicketLog + info.GameID);
            return;
        }

        StartCoroutine(Reconnect(info.GameIP, info.GamePort));
    }

    private static bool ClientOrServer => GameNetwork.IsServer || GameNetwork.IsClient;

    private void HideLoadingOverlay(GameManager manager) => (_overlayManagerOverlay as Overlay)?.Hide();

    private void PresenceConnected()
    {
        if (!ClientOrServer && _menuSide)
            StartCoroutine(CheckReconnect());
    }

    private void GameFound() => StartCoroutine(CheckGame());

    protected override void OnApplicationPause(bool paused)
    {
        if (!_menuSide)
            return;
        StopAllCoroutines();
        _isReconnecting = false;
        if (!paused && !ClientOrServer && PersistentData.GameInfo.GameState == GameInfo.Game.Main)
            StartCoroutine(CheckReconnect());
    }

    /// <summary>After a created-match push: checks every 3 s until a client or a server runs.</summary>
    public IEnumerator CheckGame()
    {
        while (!ClientOrServer && !_leavingMenu)
        {
            yield return new WaitForSeconds(CheckGameInterval);
            yield return CheckReconnect();
        }
    }

    private bool _leavingMenu;

    /// <summary>Asks for the player's current game and its server; a running one is rejoined.</summary>
    public IEnumerator CheckReconnect()
    {
        var current = ServerRequest.Get(global::Tavrin.API.Server.Brantor.URL("currentGame"));
        current.MaxRetries = 2;
        current.Timeout = 10f;
        yield return current.Send();
        if (current.HadError)
            yield break;
        if (ReconnectAnswer.GameId(current.Object, current.Text ?? string.Empty) is not { Length: > 0 } id || GameClient.HasGameBeenRejected(id))
            yield break;
        if (ServerPath.Format("game/{0}", id) is not { } path)
            yield break;
        var game = ServerRequest.Get(global::Tavrin.API.Server.Brantor.URL(path));
        game.MaxRetries = 4;
        game.Timeout = 20f;
        yield return game.Send();
        if (game.HadError)
            yield break;
        if (!ReconnectAnswer.TryServer(game.Object, game.Text ?? string.Empty, out string host, out int port))
            yield break;
        GameInfo info = PersistentData.GameInfo;
        // The game server admits only the matchmaker's ticket for that game: without it a rejoin is refused, and a
        // refused game would also drop the "matchReady" push still on its way.
        if (info.TicketGameId != id)
        {
            PlatformLog.Log(NoTicketLog + id);
            yield break;
        }

        info.GameID = id;
        info.GameIP = host;
        info.GamePort = port;
        StartCoroutine(Reconnect(host, port));
    }

    /// <summary>Starts the client on the game behind the loading overlay, which gives up after 30 s without a match manager.</summary>
    public IEnumerator Reconnect(string host, int port)
    {
        if (_isReconnecting || ClientOrServer || _leavingMenu || GameClient.HasGameBeenRejected(PersistentData.GameInfo.GameID))
            yield break;
        _isReconnecting = true;
        yield return null;
        string message = Localisation._(ReconnectKey, "Your match is still running. Rejoining… {0}");
        _overlayManagerOverlay?.Show(ReconnectTimeout, () => GiveUpReconnect(GameNetwork.Instance, null), message, blocksBackEvent: true,
            showBackground: true, formatMessageWithTimeRemaining: true);
        yield return null;
        PlatformLog.Log(ReconnectLog + PersistentData.GameInfo.GameID + " at " + host + ":" + port);
        (ClientStarter ?? JoinFromMenu)(host, port);
        _isReconnecting = false;
    }

    /// <summary>The reconnect's limit passed without a match manager: the client stops and the backend forgets the game.</summary>
    public void GiveUpReconnect(GameNetwork? network, Action? then)
    {
        PlatformLog.Log(GaveUpLog);
        if (network is not null && network)
        {
            network.StopClient();
            network.NetworkManager?.Shutdown(true);
        }

        IPlayerService? player = _playerService ?? ProjectContext.Instance?.Container.TryResolve<IPlayerService>();
        if (player is null)
        {
            PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
            then?.Invoke();
            return;
        }

        player.DeleteCurrentGame().Then(() =>
        {
            PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
            then?.Invoke();
        });
    }

    // The game scene joins the found game as this account, and the client comes back to the menu after it.
    private void JoinFromMenu(string host, int port)
    {
        var account = ProjectContext.Instance?.Container.TryResolve<IAccountManagementService>();
        GameInfo info = PersistentData.GameInfo;
        var queued = VeskCo.Core.GameSession.Of<QueuedMatch>();
        string service = global::DataSettings.DataService.TrimEnd('/');
        queued.Connect = new ClientConnectSettings(host, port, info.GameID ?? string.Empty, account?.GetAccountId() ?? string.Empty,
            info.TicketGameId == info.GameID ? info.Ticket : null,
            account?.GetSessionTicket() ?? string.Empty, service.EndsWith("/v3", StringComparison.Ordinal) ? service[..^3] : service);
        queued.FromMenu = true;
        queued.Reconnecting = true;
        _leavingMenu = true;
        SceneManager.LoadScene(Config.MainScene);
    }
}
