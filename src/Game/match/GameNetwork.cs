using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Network;
using VeskCo.Core;

/// <summary>
/// The one root of match networking in a process: owns the network manager on its own scene object, decides
/// the mode (dedicated server, online client, single player), creates that mode's component and turns the
/// manager's connection callbacks into four process-wide events. Main thread.
/// </summary>
public sealed class GameNetwork : Behaviour, INetworkManagerHandler
{
    /// <summary>Name of the scene object that carries the root and the network manager.</summary>
    public const string ObjectName = "Game Networking";

    public delegate void NetworkEvent(GameNetwork network, NetworkConnection connection);

    /// <summary>Raised synchronously on the main thread from the manager's callbacks.</summary>
    public static class Events
    {
        private sealed class State
        {
            public NetworkEvent? OnConnect;
            public NetworkEvent? OnDisconnect;
            public NetworkEvent? OnTimeout;
            public NetworkEvent? OnKick;
        }

        private static State S => GameSession.Of<State>();

        public static event NetworkEvent? OnConnect
        {
            add => S.OnConnect += value;
            remove => S.OnConnect -= value;
        }

        public static event NetworkEvent? OnDisconnect
        {
            add => S.OnDisconnect += value;
            remove => S.OnDisconnect -= value;
        }

        public static event NetworkEvent? OnTimeout
        {
            add => S.OnTimeout += value;
            remove => S.OnTimeout -= value;
        }

        public static event NetworkEvent? OnKick
        {
            add => S.OnKick += value;
            remove => S.OnKick -= value;
        }

        public static void DoConnect(GameNetwork network, NetworkConnection connection) => S.OnConnect?.Invoke(network, connection);

        public static void DoDisconnect(GameNetwork network, NetworkConnection connection) => S.OnDisconnect?.Invoke(network, connection);

        public static void DoTimeout(GameNetwork network, NetworkConnection connection) => S.OnTimeout?.Invoke(network, connection);

        public static void DoKick(GameNetwork network, NetworkConnection connection) => S.OnKick?.Invoke(network, connection);
    }

    private readonly Dictionary<string, LobbyPlayer> _lobbyPlayers = new(StringComparer.Ordinal);
    private readonly Dictionary<int, IMatchPlayer> _players = new();
    private readonly Dictionary<int, IMatchBot> _npcs = new();
    private DiContainer? _container;
    private bool _networkStats;
    private GameServer? _server;
    private GameClient? _client;

    // The session has one root; the flag outlives it (the match launch clears it).
    private sealed class State
    {
        public GameNetwork? Instance;
        public bool IsSinglePlayer;
        public Action<GameNetwork, string>? StartFailed;
    }

    private static State S => GameSession.Of<State>();

    public static GameNetwork? Instance
    {
        get => S.Instance;
        private set => S.Instance = value;
    }

    public static bool IsSinglePlayer
    {
        get => S.IsSinglePlayer;
        private set => S.IsSinglePlayer = value;
    }

    public static bool IsServer => Instance is { } instance && instance.Server is not null;

    public static bool IsClient => Instance is { } instance && instance.Client is not null;

    public static bool IsStarted => IsServer || IsClient;

    public NetworkManager NetworkManager { get; private set; } = null!;

    /// <summary>The match's lobby players by player id (a later one with the same id replaces the earlier).</summary>
    public IReadOnlyDictionary<string, LobbyPlayer> LobbyPlayers => _lobbyPlayers;

    /// <summary>The match's live player soldiers by entity id.</summary>
    public IReadOnlyDictionary<int, IMatchPlayer> Players => _players;

    /// <summary>The match's bots by entity id; kept until this root is destroyed, even after a bot's entity is gone.</summary>
    public IReadOnlyDictionary<int, IMatchBot> NPCs => _npcs;

    /// <summary>The server component, or none (a destroyed one reads as none).</summary>
    public GameServer? Server => _server ? _server : null;

    public GameClient? Client => _client ? _client : null;

    public bool IsStartedInstance => Server is not null || Client is not null;

    public bool IsSinglePlayerInstance
    {
        get => IsSinglePlayer;
        set => IsSinglePlayer = value;
    }

    [Inject]
    public void Init(DiContainer container, [InjectOptional] MatchRootOptions? options)
    {
        _container = container;
        _networkStats = options?.NetworkStats ?? false;
    }

    protected override void Awake()
    {
        if (Instance is not null && Instance)
        {
            EngineObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        NetworkManager = GetComponent<NetworkManager>() ?? SceneObject.AddComponent<NetworkManager>();
        NetworkManager.Handler = this;
        DontDestroyOnLoad(SceneObject);
        if (_networkStats && !Config.SERVER)
            NetworkStatsHook.Create(NetworkManager, Transform);
        LobbyPlayer.OnCreatePlayer += AddLobbyPlayer;
        LobbyPlayer.OnDestroyPlayer += RemoveLobbyPlayer;
        MatchRoster.Current.PlayerLoaded += AddPlayer;
        MatchRoster.Current.PlayerGone += RemovePlayer;
        MatchRoster.Current.BotReady += AddNpc;
        GameManager.OnUnloadGame += OnUnloadGame;
        GameServer.GameServerFailed += OnServerFailed;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this))
            return;
        LobbyPlayer.OnCreatePlayer -= AddLobbyPlayer;
        LobbyPlayer.OnDestroyPlayer -= RemoveLobbyPlayer;
        MatchRoster.Current.PlayerLoaded -= AddPlayer;
        MatchRoster.Current.PlayerGone -= RemovePlayer;
        MatchRoster.Current.BotReady -= AddNpc;
        GameManager.OnUnloadGame -= OnUnloadGame;
        GameServer.GameServerFailed -= OnServerFailed;
        _lobbyPlayers.Clear();
        _players.Clear();
        _npcs.Clear();
        NetworkManager = null!;
        Instance = null;
    }

    /// <summary>Becomes the match server: the server checks every joining client's connect token.</summary>
    public void StartServer(bool useMatchmaker)
    {
        if (WarnIfStarted())
            return;
        IsSinglePlayer = false;
        _server = Create<GameServer>();
        _server.UseMatchMaker = useMatchmaker;
    }

    /// <summary>Connects to a match server as a client.</summary>
    public void StartClient(string ip, int port)
    {
        if (WarnIfStarted())
            return;
        _client = Create<GameClient>();
        NetworkManager.HandshakeHandler = _client;
        _client.ConnectTo(ip, port, error =>
        {
            if (error is not null)
                ClientFailed(ip, port, error);
        });
        PersistentData.GameInfo.SetGameState(GameInfo.Game.ConnectingToGame);
    }

    /// <summary>
    /// Raised when a game this process starts cannot begin: a client whose connection could not start, a
    /// single player whose local port could not be opened; with the reason.
    /// </summary>
    public static event Action<GameNetwork, string>? StartFailed
    {
        add => S.StartFailed += value;
        remove => S.StartFailed -= value;
    }

    // The connection never started: the client goes and the process is back where it was before the start.
    private void ClientFailed(string ip, int port, string error)
    {
        Tavrin.Log.Log.Error($"Could not connect to {ip}:{port}: {error}");
        StopClient();
        NetworkManager?.Shutdown(true);
        if (PersistentData.GameInfo.GameState == GameInfo.Game.ConnectingToGame)
            PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
        S.StartFailed?.Invoke(this, error);
    }

    private void OnServerFailed(GameServer server, string error)
    {
        if (ReferenceEquals(server, _server) && IsSinglePlayer)
            S.StartFailed?.Invoke(this, error);
    }

    /// <summary>Drops the client component (it is destroyed at the end of the frame).</summary>
    public void StopClient()
    {
        if (NetworkManager is { IsDiscovering: true } manager)
            manager.StopDiscovery();
        if (_client)
            EngineObject.Destroy(_client);
        _client = null;
    }

    /// <summary>
    /// Hosts a local game that admits no remote player: the server listens on loopback only and refuses every
    /// handshake, so the local client joins through the in-process call pair. Offline practice (any single
    /// player game but the tutorial, which places its own) gets the bot spawner.
    /// </summary>
    public void StartSinglePlayer()
    {
        if (WarnIfStarted())
            return;
        PersistentData.GameInfo.SetGameState(GameInfo.Game.ConnectingToGame);
        IsSinglePlayer = true;
        _server = Create<GameServer>();
        _server.UseMatchMaker = false;
        if (!PersistentData.RunningTutorial)
            Create<NpcManager>();
    }

    /// <summary>
    /// Offline environment: answers LAN announcements with the configured game port, so clients on the local
    /// network find this host (they still join through the handshake).
    /// </summary>
    public void AdvertiseOnLan()
    {
        if (!OfflineOnly("advertise"))
            return;
        NetworkManager.DiscoveryOptions = LanDiscoveryOptions();
        NetworkManager.StartBroadcastListen(Config.SERVER_PORT);
    }

    /// <summary>
    /// Offline environment: announces on the local network until a host answers; the first answer is joined
    /// through <see cref="OnDiscoverNetworkDetails"/>.
    /// </summary>
    public void FindLanHost()
    {
        if (!OfflineOnly("look for a host"))
            return;
        NetworkManager.DiscoveryOptions = LanDiscoveryOptions();
        NetworkManager.StartBroadcastSend();
    }

    private static Tavrin.Network.Transports.UdpDiscoveryOptions LanDiscoveryOptions() => new()
    {
        BroadcastAddress = Config.LAN_BROADCAST_ADDRESS,
        Port = Config.LAN_DISCOVERY_PORT,
    };

    private static bool OfflineOnly(string what)
    {
        if (Config.ENV == Config.Environment.Offline)
            return true;
        PlatformLog.LogError($"LAN discovery runs only in the offline environment; not going to {what} in {Config.ENV}");
        return false;
    }

    private bool WarnIfStarted()
    {
        if (!IsStartedInstance)
            return false;
        PlatformLog.LogWarning("Networking already started");
        return true;
    }

    private T Create<T>() where T : Component, new() =>
        _container is not null ? _container.InstantiateComponent<T>(SceneObject) : SceneObject.AddComponent<T>();

    // ---- the match's registries: only this process's own manager's entities count ----

    private void AddLobbyPlayer(LobbyPlayer player)
    {
        if (ReferenceEquals(player.NetworkManager, NetworkManager))
            _lobbyPlayers[player.PlayerId] = player;
    }

    private void RemoveLobbyPlayer(LobbyPlayer player)
    {
        if (_lobbyPlayers.TryGetValue(player.PlayerId, out LobbyPlayer? held) && ReferenceEquals(held, player))
            _lobbyPlayers.Remove(player.PlayerId);
    }

    private void AddPlayer(IMatchPlayer player)
    {
        if (ReferenceEquals(player.NetworkManager, NetworkManager))
            _players[player.EntityId] = player;
    }

    private void RemovePlayer(IMatchPlayer player)
    {
        if (_players.TryGetValue(player.EntityId, out IMatchPlayer? held) && ReferenceEquals(held, player))
            _players.Remove(player.EntityId);
    }

    private void AddNpc(IMatchBot npc)
    {
        if (ReferenceEquals(npc.NetworkManager, NetworkManager))
            _npcs[npc.EntityId] = npc;
    }

    // ---- the manager's callbacks ----

    public void OnConnect(NetworkConnection connection) => Events.DoConnect(this, connection);

    public void OnDisconnect(NetworkConnection connection, DisconnectSource source)
    {
        switch (source)
        {
            case DisconnectSource.Remote:
                Events.DoKick(this, connection);
                break;
            case DisconnectSource.Timeout:
                Events.DoTimeout(this, connection);
                break;
            default:
                Events.DoDisconnect(this, connection);
                break;
        }
    }

    public void OnDiscoverNetworkDetails(string ip, int port)
    {
        PersistentData.IsSpectator = false;
        StartClient(ip, port);
    }

    /// <summary>
    /// The match has unloaded: the network goes down and the process restarts into its loading scene; a
    /// dedicated server with <see cref="SingleMatchVariable"/> set ends its process instead.
    /// </summary>
    private void OnUnloadGame(GameManager manager)
    {
        NetworkManager?.Shutdown(true);
        if (Config.SERVER && IsSingleMatchServer())
        {
            PlatformLog.Log("Match unloaded; the server stops");
            Application.Quit(0);
            return;
        }
        StartCoroutine(Restart.RestartCoroutine());
    }

    /// <summary>Set to 1 (or true), a dedicated server ends its process after its match instead of restarting.</summary>
    public const string SingleMatchVariable = "OSTRELAN_SINGLE_MATCH";

    public static bool IsSingleMatchServer() =>
        Application.GetEnvironmentVariable(SingleMatchVariable)?.Trim() is "1" or "true" or "TRUE" or "True";

    public override string ToString() => "GameNetwork";
}
