using System.Collections;
using System.Net;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using Tavrin.Network;
using Tavrin.Network.Types;
using VeskCo.Core;
using VeskCo.DI;
using VeskCo.Osk.Managers;
using VeskCo.Utils;

/// <summary>
/// The client side of one match connection: writes the connect token into every handshake request, reports
/// a rejection, and keeps the connection alive across time-outs and app pauses by reconnecting.
/// </summary>
/// <remarks>
/// The three token callbacks run on the network thread; everything else on the main thread. The ids and the
/// ticket are written before the manager connects and only read afterwards; the rejection flag is atomic and
/// the list of rejected games locked.
/// </remarks>
public sealed class GameClient : StandardBehaviour, IHandshakeHandler, IApplicationPauser
{
    /// <summary>Seconds a reconnection tries before the client gives the match up.</summary>
    public const int ReconnectionTimeOut = 60;

    // Game ids a server has rejected in this process; never emptied.
    private sealed class State : GameSession.IOutlivesRestart
    {
        public readonly List<string> InvalidGameIDs = new();
        public GameClientGameRejectedSignal? GameRejected;
    }

    private static State S => GameSession.Of<State>();

    private int _handshakeFailed;
    private ICombatUserService? _playerService;
    private ICurrentGameService? _currentGame;
    private IMatchManager? _gameManager;

    /// <summary>Fired after a rejection has been cleaned up; held statically so it outlives this client.</summary>
    public static GameClientGameRejectedSignal? GameRejected
    {
        get => S.GameRejected;
        private set => S.GameRejected = value;
    }

    public NetworkManager NetworkManager { get; private set; } = null!;

    public string TargetIp { get; private set; } = string.Empty;

    public int TargetPort { get; private set; }

    public bool IsReconnecting { get; private set; }

    public string GameID { get; private set; } = string.Empty;

    public string UserID { get; private set; } = string.Empty;

    public float LastPause { get; private set; }

    /// <summary>The game server rejected the connect token; set on the network thread.</summary>
    public bool HandshakeFailed => Volatile.Read(ref _handshakeFailed) != 0;

    /// <summary>The code of the last rejection, or none.</summary>
    public RejectionCode? LastRejection { get; private set; }

    /// <summary>Game time at which the current reconnection began; read while <see cref="IsReconnecting"/>.</summary>
    public float ReconnectStartedAt { get; private set; }

    /// <summary>Seconds the last successful reconnection took.</summary>
    public float? LastReconnectionTime { get; private set; }

    [Inject]
    public void Init([InjectOptional] GameClientGameRejectedSignal? gameRejected, [InjectOptional] ICombatUserService? playerService,
        [InjectOptional] ICurrentGameService? currentGame)
    {
        GameRejected = gameRejected;
        _playerService = playerService;
        _currentGame = currentGame;
    }

    protected override void Awake()
    {
        NetworkManager = GetComponent<NetworkManager>()!;
        GameNetwork.Events.OnConnect += OnConnect;
        GameNetwork.Events.OnTimeout += OnTimeout;
        GameNetwork.Events.OnKick += OnKick;
        PlatformLog.Log("Network client started");
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateManager.Register((IApplicationPauser)this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UpdateManager.Unregister((IApplicationPauser)this);
    }

    protected override void OnDestroy()
    {
        GameRejected = null;
        _playerService = null;
        _currentGame = null;
        GameNetwork.Events.OnConnect -= OnConnect;
        GameNetwork.Events.OnTimeout -= OnTimeout;
        GameNetwork.Events.OnKick -= OnKick;
        if (NetworkManager is not null && ReferenceEquals(NetworkManager.HandshakeHandler, this))
            NetworkManager.HandshakeHandler = null;
        _gameManager = null;
    }

    public void SetMatchManager(IMatchManager? manager) => _gameManager = manager;

    public static bool HasGameBeenRejected(string? gameId)
    {
        lock (S.InvalidGameIDs)
            return gameId is not null && S.InvalidGameIDs.Contains(gameId);
    }

    /// <param name="started">Hears null once the handshake is under way, or why the connection could not start.</param>
    public void ConnectTo(string ip, int port, Action<string?>? started = null)
    {
        TargetIp = ip;
        TargetPort = port;
        UserID = _playerService?.GetLocalPlayer().UserID ?? string.Empty;
        GameID = PersistentData.GameInfo.GameID ?? string.Empty;
        if (NetworkManager.Connect(ip, port, started))
            PlatformLog.Log("Connected to " + ip + ":" + port);
    }

    // ---- the handshake, on the network thread ----

    public void WriteConnectToken(IPEndPoint endpoint, NetworkData token) =>
        new ConnectToken(GameID, UserID, PersistentData.GameInfo.Ticket).Write(token);

    /// <summary>A client admits any peer.</summary>
    public bool ReadConnectToken(IPEndPoint endpoint, NetworkData token, NetworkData response) => true;

    public void ReadResponseToken(IPEndPoint endpoint, NetworkData token, bool success)
    {
        if (success)
            return;
        RejectionCode? code = null;
        if (token.UnreadBits >= 3)
        {
            code = (RejectionCode)NetworkInt.Read(token, 0, 2);
            LastRejection = code;
        }
        switch (code)
        {
            case RejectionCode.InvalidGame:
                PlatformLog.LogError("Could not connect, invalid game ID.");
                break;
            case RejectionCode.UserNotInGame:
                PlatformLog.LogError("Could not connect, user is not in this game");
                break;
            case RejectionCode.NoGame:
                PlatformLog.LogError("Could not connect, no game is running");
                break;
        }
        Volatile.Write(ref _handshakeFailed, 1);
        string gameId = PersistentData.GameInfo.GameID ?? string.Empty;
        PlatformLog.LogError(gameId + " rejected by server.");
        lock (S.InvalidGameIDs)
            S.InvalidGameIDs.Add(gameId);
    }

    // ---- main thread ----

    public override void UpdateStandard()
    {
        if (!HandshakeFailed)
            return;
        Volatile.Write(ref _handshakeFailed, 0);
        GameClientGameRejectedSignal? signal = GameRejected;
        GameNetwork.Instance?.StopClient();
        NetworkManager.Shutdown(true);
        // The backend forgets the refused game first, so the menu does not send the player back into it.
        (_currentGame?.DeleteCurrentGame() ?? Promise.Resolved()).Then(() => signal?.Fire());
    }

    public void Reconnect()
    {
        GameInfo.Game state = PersistentData.GameInfo.GameState;
        if (state is not (GameInfo.Game.ConnectingToGame or GameInfo.Game.GameStarted))
            return;
        if (!IsReconnecting)
        {
            StopAllCoroutines();
            StartCoroutine(Reconnecting());
        }
        NetworkManager.Reconnect();
    }

    private IEnumerator Reconnecting()
    {
        float shown = Time.GameTime;
        ReconnectStartedAt = shown;
        IsReconnecting = true;
        PlatformLog.Log("Reconnecting to " + TargetIp + ":" + TargetPort);
        yield return new WaitForSeconds(1f);
        while (IsReconnecting)
        {
            if (Time.GameTime - shown >= ReconnectionTimeOut)
            {
                GiveUp();
                yield break;
            }
            NetworkManager.Reconnect();
            yield return new WaitForSeconds(1f);
        }
        LastReconnectionTime = Time.GameTime - shown;
        PlatformLog.Log($"Reconnected after {LastReconnectionTime:0.0} seconds");
    }

    private void GiveUp()
    {
        IsReconnecting = false;
        PlatformLog.LogError($"Could not reconnect within {ReconnectionTimeOut} seconds; leaving the match");
        if (_gameManager is GameManager)
        {
            GameManager.OnUnloadGameTrigger();
        }
        else if (_gameManager is { } manager)
        {
            manager.UnloadGame(0f);
        }
        else
        {
            GameNetwork.Instance?.StopClient();
            NetworkManager.Shutdown(true);
        }
    }

    private void OnConnect(GameNetwork network, NetworkConnection connection) => IsReconnecting = false;

    private void OnTimeout(GameNetwork network, NetworkConnection connection) => Reconnect();

    private void OnKick(GameNetwork network, NetworkConnection connection)
    {
        if (_gameManager is { Ended: false } manager)
        {
            // A running match closed by the server: this player was refused or left out of it.
            PlatformLog.Log("The server closed the connection before the match ended; leaving it");
            manager.UnloadGame(0f);
        }
    }

    public void ApplicationPause(bool paused)
    {
        if (paused)
        {
            LastPause = Time.RealtimeSinceStartup;
            return;
        }
        float away = Time.RealtimeSinceStartup - LastPause;
        if (away >= 60f)
            _gameManager?.UnloadGame(0f);
        else if (away >= 5f)
            Reconnect();
    }

    public override string ToString() => "GameClient";
}
