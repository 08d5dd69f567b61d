using System.Collections;
using System.Net;
using Enums;
using Ostrelan.Contracts;
using Ostrelan.Platform;
using Tavrin.Network;
using Tavrin.Network.Types;
using VeskCo.Core;

/// <summary>
/// The server side of one match: opens the game port, admits joining clients whose connect token names this
/// game, a player of it and carries the matchmaker's genuine ticket, starts the match, and ends a match
/// that nobody is connected to any more.
/// </summary>
/// <remarks>
/// Main thread, except <see cref="ReadConnectToken"/>, which the transport calls on the network thread; it
/// reads the match manager, the game id, the player set (locked) and the secret, all written beforehand.
/// </remarks>
public sealed partial class GameServer : Behaviour, IHandshakeHandler
{
    /// <summary>Delay before an empty match ends when its players dropped or timed out, in seconds.</summary>
    public const float DroppedPlayersGrace = 60f;

    /// <summary>Delay before an empty match ends when the last player closed its connection, in seconds.</summary>
    public const float LastPlayerLeftGrace = 5f;

    /// <summary>Seconds between two data-version checks of a server that has no match yet.</summary>
    public const float UpdateCheckInterval = 60f;

    private readonly HashSet<string> _players = new(StringComparer.Ordinal);
    private readonly HashSet<LobbyPlayer> _reconnectingPlayers = new(ReferenceEqualityComparer.Instance);
    private readonly SpawnPoints _spawnPoints = new();
    private volatile IMatchManager? _gameManager;
    private NetworkManager? _networkManager;
    private GameInfo _gameInfo = null!;
    private Coroutine? _pendingEnd;
    private byte[]? _secret;
    private bool _secretMissingLogged;
    private Coroutine? _updateCheck;
    private bool _checkingForUpdates;
    private volatile string? _waitingFor;
    private bool _portOpen;

    private sealed class State
    {
        public Action<GameServer>? GameServerCreated;
        public Action<GameServer, string>? GameServerFailed;
        public Action<GameServer>? UpdateAvailable;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>Raised once the game port is open.</summary>
    public static event Action<GameServer>? GameServerCreated
    {
        add => S.GameServerCreated += value;
        remove => S.GameServerCreated -= value;
    }

    /// <summary>Raised instead of <see cref="GameServerCreated"/> when the game port could not be opened, with the reason.</summary>
    public static event Action<GameServer, string>? GameServerFailed
    {
        add => S.GameServerFailed += value;
        remove => S.GameServerFailed -= value;
    }

    /// <summary>A new data version was released while no match was given: the server should start afresh.</summary>
    public static event Action<GameServer>? UpdateAvailable
    {
        add => S.UpdateAvailable += value;
        remove => S.UpdateAvailable -= value;
    }

    public bool UseMatchMaker { get; set; }

    public bool IsStarted { get; private set; }

    /// <summary>The game port held in the game record.</summary>
    public int Port => PersistentData.GameInfo.GamePort;

    /// <summary>The clock tickets are checked against (tests set their own).</summary>
    public Func<DateTimeOffset> UtcNow { get; set; } = () => DateTimeOffset.UtcNow;

    /// <summary>A match whose end task is waiting.</summary>
    public bool IsEnding => _pendingEnd is { IsDone: false };

    protected override void Awake()
    {
        // Taken here: the handshake runs on the network thread, which must not look the session up.
        _gameInfo = PersistentData.GameInfo;
        _networkManager = GetComponent<NetworkManager>();
        if (_networkManager is null)
        {
            PlatformLog.LogError("GameServer needs a NetworkManager on " + SceneObject.Name);
            return;
        }
        GameNetwork.Events.OnConnect += OnConnect;
        GameNetwork.Events.OnDisconnect += OnDisconnect;
        GameNetwork.Events.OnTimeout += OnDisconnect;
        GameNetwork.Events.OnKick += OnKick;
        LobbyPlayer.OnCreatePlayer += OnCreateLobbyPlayer;
        GameLobby.OnAllPlayerLoaded += StartGame;
        Caddrel.OnMatchReady += OnMatchReady;
        SpawnPoint.OnLoadSpawnPoint += _spawnPoints.Add;
        GameManager.OnLoadGame += OnLoadGame;
        _secret = MatchTicket.SecretFromEnvironment();

        // The handler is in place before the port opens: no token is read unchecked.
        _networkManager.HandshakeHandler = this;
        bool single = GameNetwork.IsSinglePlayer;
        int port = Port;
        bool listening = single
            ? _networkManager.Listen(IPAddress.Loopback.ToString(), 0, error => PortOpened(single, port, error))
            : _networkManager.Listen(port, error => PortOpened(single, port, error));
        if (!listening)
            PortOpened(single, port, "the network manager is already a server or client");
    }

    // Main thread, once the network thread has tried the port: only a port that listens makes a server.
    private void PortOpened(bool single, int port, string? error)
    {
        if (!this)
            return;
        if (error is not null)
        {
            Tavrin.Log.Log.Error("Could not start server on port " + port + ": " + error);
            S.GameServerFailed?.Invoke(this, error);
            return;
        }
        PlatformLog.Log(single ? "Running single player server on loopback" : "Running server on port " + port);
        _portOpen = true;
        // A server still loading has its port open but admits nobody and starts no match until it is ready.
        if (_waitingFor is null)
            S.GameServerCreated?.Invoke(this);
    }

    /// <summary>What the server still waits for before it admits players and takes a match; null once ready.</summary>
    public string? WaitingFor => _waitingFor;

    /// <summary>
    /// Keeps the server from admitting players and from announcing itself as created until <see cref="Ready"/>,
    /// while its start-up still loads. Call right after the server is started, before its port has opened.
    /// </summary>
    public void HoldUntilReady(string waitingFor)
    {
        ArgumentException.ThrowIfNullOrEmpty(waitingFor);
        _waitingFor = waitingFor;
    }

    /// <summary>Says what the start-up now waits for (shown in the refusals), while held.</summary>
    public void UpdateWaitingFor(string waitingFor)
    {
        if (_waitingFor is not null && !string.IsNullOrEmpty(waitingFor))
            _waitingFor = waitingFor;
    }

    /// <summary>The start-up has ended: joins are admitted, and the server is announced once its port is open.</summary>
    public void Ready()
    {
        if (_waitingFor is null)
            return;
        _waitingFor = null;
        if (_portOpen && this)
            S.GameServerCreated?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        if (_asleep)
            IsAsleep = false;
        GameNetwork.Events.OnConnect -= OnConnect;
        GameNetwork.Events.OnDisconnect -= OnDisconnect;
        GameNetwork.Events.OnTimeout -= OnDisconnect;
        GameNetwork.Events.OnKick -= OnKick;
        LobbyPlayer.OnCreatePlayer -= OnCreateLobbyPlayer;
        GameLobby.OnAllPlayerLoaded -= StartGame;
        Caddrel.OnMatchReady -= OnMatchReady;
        SpawnPoint.OnLoadSpawnPoint -= _spawnPoints.Add;
        GameManager.OnLoadGame -= OnLoadGame;
        if (_networkManager is not null && ReferenceEquals(_networkManager.HandshakeHandler, this))
            _networkManager.HandshakeHandler = null;
    }

    protected override void Start() => StartUpdateCheck();

    /// <summary>The dedicated server looks for a new data version every minute until it is given a match.</summary>
    public void StartUpdateCheck()
    {
        if (!Config.SERVER || !GameNetwork.IsServer || GameNetwork.IsSinglePlayer || _updateCheck is not null)
            return;
        _checkingForUpdates = true;
        _updateCheck = StartCoroutine(CheckForUpdates());
        PlatformLog.Log("Checking for updates every " + UpdateCheckInterval + " seconds");
    }

    public void StopUpdateCheck()
    {
        if (_updateCheck is null || !_checkingForUpdates)
            return;
        _checkingForUpdates = false;
        StopCoroutine(_updateCheck);
        PlatformLog.Log("Stopped checking for updates");
    }

    private IEnumerator CheckForUpdates()
    {
        while (_checkingForUpdates)
        {
            yield return new WaitForSeconds(UpdateCheckInterval);
            if (!GameNetwork.IsServer || GameNetwork.IsSinglePlayer)
            {
                StopUpdateCheck();
                yield break;
            }
            var check = new UpdateCheck();
            yield return check.Run(this);
            if (check.UpdateAvailable)
            {
                PlatformLog.Log("Updates available: Restarting Server");
                PersistentData.SkipDownloads = false;
                _checkingForUpdates = false;
                S.UpdateAvailable?.Invoke(this);
                StartCoroutine(Restart.RestartCoroutine());
                yield break;
            }
        }
    }

    // A single-player game starts as soon as its one player is in.
    private void OnCreateLobbyPlayer(LobbyPlayer player)
    {
        if (GameNetwork.IsSinglePlayer && ReferenceEquals(player.NetworkManager, _networkManager))
            StartGame();
    }

    /// <summary>Records the match manager once it exists.</summary>
    public void SetMatchManager(IMatchManager? manager) => _gameManager = manager;

    /// <summary>The match-ready hook: the player records of the match; each names its player under "playfab_id".</summary>
    public void OnMatchReady(IEnumerable<IReadOnlyDictionary<string, object?>> players)
    {
        StopUpdateCheck();
        lock (_players)
        {
            foreach (IReadOnlyDictionary<string, object?> record in players)
            {
                if (record.TryGetValue("playfab_id", out object? id) && id?.ToString() is { Length: > 0 } text)
                    _players.Add(text);
            }
        }
    }

    public bool IsPlayer(string userId)
    {
        lock (_players)
            return _players.Contains(userId);
    }

    /// <summary>
    /// Starts the match: the map loads on every client two seconds later. A dedicated server that nobody has
    /// joined yet lets the match sleep instead (no map, no soldiers, next to no work a frame) until the first
    /// player connects; one that nobody joins ends as an empty match does, <see cref="DroppedPlayersGrace"/> on.
    /// </summary>
    public void StartGame()
    {
        PlatformLog.Log("Starting game...");
        IsStarted = true;
        if (!SceneObject.ActiveInHierarchy)
            return;
        if (Config.SERVER && !GameNetwork.IsSinglePlayer && !IsLanHost && _networkManager is { ConnectionsCount: 0 })
        {
            IsAsleep = true;
            PlatformLog.Log("Nobody has joined yet; the match sleeps until the first player connects");
            StartPendingEnd(DroppedPlayersGrace);
            return;
        }
        StartCoroutine(LoadMapSoon());
    }

    /// <summary>The match is ready but waits, without its map, for its first player.</summary>
    public bool IsAsleep
    {
        get => _asleep;
        private set
        {
            _asleep = value;
            // While the match sleeps the server's loop steps a few frames a second; the first join's network
            // event ends its wait at once.
            Engine.State<LoopRest>().Requested = value;
        }
    }

    private bool _asleep;

    private void Wake()
    {
        if (!IsAsleep || !SceneObject.ActiveInHierarchy)
            return;
        IsAsleep = false;
        PlatformLog.Log("The first player has joined; the match wakes");
        StartCoroutine(LoadMapSoon());
    }

    private IEnumerator LoadMapSoon()
    {
        // The level about to load announces its spawn points again.
        _spawnPoints.Clear();
        yield return new WaitForSeconds(2f);
        _gameManager?.LoadGame(PersistentData.GameInfo.Map);
    }

    // ---- spawn points ----

    /// <summary>The level has loaded: every lobby player's soldier is created at its best spawn point.</summary>
    private void OnLoadGame(GameManager manager)
    {
        if (!ReferenceEquals(manager, _gameManager) && !ReferenceEquals(manager.NetworkManager, _networkManager))
            return;
        PlatformLog.Log("Game loaded, assigning spawn points");
        IReadOnlyCollection<LobbyPlayer> players = GameNetwork.Instance is { } network && ReferenceEquals(network.NetworkManager, _networkManager)
            ? network.LobbyPlayers.Values.ToList()
            : _networkManager!.Entities.OfType<LobbyPlayer>().Where(p => p.IsLoaded).ToList();
        bool descending = players.Count <= SpawnPoints.DescendingUpTo && !(GameNetwork.IsSinglePlayer && !PersistentData.RunningTutorial);
        _spawnPoints.Sort(descending);
        foreach (LobbyPlayer player in players)
        {
            if (player.Soldier is not null)
                continue;
            if (GetBestSpawnPoint(player) is { } point)
                player.CreatePlayer(point.Transform.Position, point.Transform.Rotation);
            else
                LeaveOut(player);
        }
    }

    /// <summary>
    /// A player the map has no place for would keep the match from ever starting: the player is refused (a
    /// rejoin is turned away as not of this game) and the match starts for those it holds.
    /// </summary>
    private void LeaveOut(LobbyPlayer player)
    {
        PlatformLog.LogError($"No spawn point left for {player} of {player.Team}: the player is left out of the match");
        lock (_players)
            _players.Remove(player.PlayerId);
        if (player.Connection is { } connection)
        {
            // Unbound first, so the drop does not count the player as one who will reconnect.
            connection.Player = null;
            player.Connection = null;
            _networkManager!.Disconnect(connection);
        }
        _networkManager!.Destroy(player);
    }

    /// <summary>Takes the first spawn point of the team's role, else of its riflemen; none when both are used up.</summary>
    public SpawnPoint? GetBestSpawnPoint(Team team, Role role) => _spawnPoints.Take(team, role);

    public SpawnPoint? GetBestSpawnPoint(LobbyPlayer player) => GetBestSpawnPoint(player.Team, player.Role);

    // ---- admission, on the network thread ----

    public void WriteConnectToken(IPEndPoint endpoint, NetworkData token)
    {
    }

    public bool ReadConnectToken(IPEndPoint endpoint, NetworkData token, NetworkData response) =>
        ReadConnectToken(endpoint, token, response, out _);

    /// <summary>Admits the peer as the user its token names, which the lobby later holds its calls to.</summary>
    public bool ReadConnectToken(IPEndPoint endpoint, NetworkData token, NetworkData response, out string? userId)
    {
        userId = null;
        // Single player hosts the local player only, who joins without a socket.
        if (GameNetwork.IsSinglePlayer)
        {
            return Refuse(response, RejectionCode.NoGame, "a single player game admits no remote players");
        }
        if (_waitingFor is { } waiting)
        {
            // Refused as "no game": the refusal codes are part of the wire and a peer knows these.
            PlatformLog.LogWarning($"Connection rejected from {endpoint}: the server is not ready yet (waiting for {waiting})");
            return Reject(response, RejectionCode.NoGame);
        }
        IMatchManager? manager = _gameManager;
        if (manager is null || manager.Ended)
            return Refuse(response, RejectionCode.NoGame, "no match is running");
        if (ConnectToken.Read(token) is not { } claim)
            return Refuse(response, RejectionCode.InvalidGame, "malformed connect token");
        string expected = _gameInfo.GameID ?? string.Empty;
        if (claim.GameID != expected)
        {
            // Refusals are summed up by reason alone: the peer's own words (and address) could be forged.
            return Refuse(response, RejectionCode.InvalidGame, claim.GameID.Length != 0 || claim.UserID.Length != 0
                ? "invalid game ID, expected " + expected
                : "empty connect token");
        }
        if (IsLanHost)
            return AdmitLanPlayer(endpoint, claim, response, out userId);
        if (!IsPlayer(claim.UserID))
            return Refuse(response, RejectionCode.UserNotInGame, "not a player of this game");
        if (!TicketHolds(claim))
            return Refuse(response, RejectionCode.UserNotInGame, "no valid match ticket");
        userId = claim.UserID;
        return true;
    }

    private bool TicketHolds(ConnectToken claim)
    {
        // The offline environment has no matchmaker to issue tickets.
        if (Config.ENV == Config.Environment.Offline)
            return true;
        byte[]? secret = _secret;
        if (secret is null)
        {
            if (!_secretMissingLogged)
            {
                _secretMissingLogged = true;
                PlatformLog.LogError($"No match secret in {MatchTicket.SecretVariable} (at least {MatchTicket.MinSecretBytes} bytes); every player is refused");
            }
            return false;
        }
        return claim.Ticket is { } ticket && ticket.Verify(secret, claim.GameID, claim.UserID, UtcNow());
    }

    /// <summary>A peer's text as it may go into a log line: control characters (a forged line break) become '?'.</summary>
    // Peer-sent text in a log line: control characters, line and paragraph separators and invisible
    // format characters (bidirectional overrides among them) could forge or disguise lines.
    internal static string Printable(string text) =>
        text.Any(Unprintable) ? new string(text.Select(c => Unprintable(c) ? '?' : c).ToArray()) : text;

    private static bool Unprintable(char c) =>
        char.IsControl(c) || char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.LineSeparator
            or System.Globalization.UnicodeCategory.ParagraphSeparator or System.Globalization.UnicodeCategory.Format;

    /// <summary>Uses the given secret in place of the setting's (tests and tools).</summary>
    public void SetSecret(byte[]? secret) => _secret = secret;

    /// <summary>Refuses a handshake, counted in the network manager's summary of refused handshakes.</summary>
    private bool Refuse(NetworkData response, RejectionCode code, string reason)
    {
        _networkManager?.RefuseHandshake(reason);
        return Reject(response, code);
    }

    private static bool Reject(NetworkData response, RejectionCode code)
    {
        NetworkInt.Write(response, (int)code, 0, 2);
        return false;
    }

    public void ReadResponseToken(IPEndPoint endpoint, NetworkData token, bool success)
    {
    }

    // ---- connections ----

    private void OnConnect(GameNetwork network, NetworkConnection connection)
    {
        PlatformLog.Log("Client " + connection + " connected");
        StopPendingEnd();
        if (connection.Player is LobbyPlayer player)
            _reconnectingPlayers.Remove(player);
        Wake();
    }

    /// <summary>The lobby ties a new connection to a player who rejoins.</summary>
    public void PlayerRejoined(LobbyPlayer player) => _reconnectingPlayers.Remove(player);

    /// <summary>Players whose connection dropped or timed out and who have not rejoined yet.</summary>
    public IReadOnlyCollection<LobbyPlayer> ReconnectingPlayers => _reconnectingPlayers;

    /// <summary>The lobby could load none of the match's players: the match ends as an empty one does.</summary>
    public void EndWithoutPlayers()
    {
        if (!SceneObject.ActiveInHierarchy)
            return;
        PlatformLog.Log("No player could join, ending the game in 5 seconds...");
        StartPendingEnd(LastPlayerLeftGrace);
    }

    private void OnDisconnect(GameNetwork network, NetworkConnection connection)
    {
        PlatformLog.Log("Client " + connection + " disconnected");
        // A player who already came back over a newer connection is not waiting to reconnect.
        if (connection.Player is LobbyPlayer player && (player.Connection is null || ReferenceEquals(player.Connection, connection)))
            _reconnectingPlayers.Add(player);
        if (IsStarted && _networkManager?.ConnectionsCount == 0 && SceneObject.ActiveInHierarchy)
            StartPendingEnd(DroppedPlayersGrace);
    }

    private void OnKick(GameNetwork network, NetworkConnection connection)
    {
        PlatformLog.Log("Client " + connection + " disconnected");
        FreeLanSeat(connection);
        if (IsStarted && _networkManager?.ConnectionsCount == 0 && SceneObject.ActiveInHierarchy && _reconnectingPlayers.Count == 0)
        {
            PlatformLog.Log("Last player disconnected, ending the game in 5 seconds...");
            StartPendingEnd(LastPlayerLeftGrace);
        }
    }

    private void StartPendingEnd(float delay)
    {
        StopPendingEnd();
        _pendingEnd = StartCoroutine(EndAfter(delay));
    }

    private void StopPendingEnd()
    {
        if (_pendingEnd is not null)
            StopCoroutine(_pendingEnd);
        _pendingEnd = null;
    }

    private IEnumerator EndAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (_asleep)
            IsAsleep = false;
        _gameManager?.UnloadGame(0f);
    }

    public override string ToString() => "GameServer";
}
