using System.Collections;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Network;
using VeskCo.Core;
using VeskCo.DI;
using VeskCo.Osk.Data;
using VeskCo.Osk.Managers;

public delegate void GameManagerEvent(GameManager manager);

/// <summary>
/// The match manager: one entity per match, created and controlled by the server, with a copy on every
/// client. It tells every peer which map to load, loads it, waits for every soldier, counts the warm-up
/// down and starts the match; then it runs the clock, decides the winner, distributes the end report,
/// posts the match records and unloads the match. Main thread.
/// </summary>
/// <remarks>
/// Server-only steps ask this entity's own network manager, so that a server and its clients may share one
/// process in tests.
/// </remarks>
public sealed partial class GameManager : NetworkEntity, IMatchManager
{
    public const string LoadGameRpcName = "LoadGameRPC";
    public const string EndGameRpcName = "EndGameRPC";

    /// <summary>Seconds of warm-up before the map's own value is known.</summary>
    public const int InitialTimeToStart = 10;

    /// <summary>The synced ranges of the warm-up and the clock.</summary>
    public const int MaxTimeToStart = 30;
    public const int MaxTimer = 1023;

    private sealed class State
    {
        public readonly GameManagerEventList CreateGameList = new();
        public readonly GameManagerEventList BeginLoadGameList = new();
        public readonly GameManagerEventList LoadGameList = new();
        public readonly GameManagerEventList StartGameList = new();
        public readonly GameManagerEventList EndGameList = new();
        public readonly GameManagerEventList BeforeDelayOfUnloadGameList = new();
        public readonly GameManagerEventList BeforeUnloadGameList = new();
        public readonly GameManagerEventList UnloadGameList = new();
        public GameManager? Instance;
    }

    private static State S => GameSession.Of<State>();

    private readonly HashSet<CaptureZone> _captureZones = new(ReferenceEqualityComparer.Instance);
    private readonly List<CaptureZone> _captureZoneOrder = new();
    private bool _countdownComplete;
    private MapParameters? _mapParams;
    private bool _loadGameRPCCalled;
    private bool _localPlayerIsReady;
    private bool _gameCreatedEventFired;
    private GameManagementGameCreatedSignal? _gameCreated;
    private GameManagementGameLoadingSignal? _gameLoading;
    private GameManagementGameLoadedSignal? _gameLoaded;
    private GameManagementGameStartedSignal? _gameStarted;
    private IServerStatisticsService? _serverStatisticsService;
    private IXPCalculator? _xpCalculator;
    private IScoreCalculator? _scoreCalculator;
    private IMatchRecordService? _matchRecords;
    private IMatchLevelContent _levelContent = new SceneLevelContent();
    private string _map = string.Empty;
    private string _mapVersion = string.Empty;

    /// <summary>The current match manager; cleared when that instance is destroyed.</summary>
    public static GameManager? Instance
    {
        get => S.Instance;
        private set => S.Instance = value;
    }

    public static event GameManagerEvent? OnCreateGame
    {
        add => S.CreateGameList.AddOrReplay(value, Instance);
        remove => S.CreateGameList.Remove(value);
    }

    public static event GameManagerEvent? OnBeginLoadGame
    {
        add => S.BeginLoadGameList.Add(value);
        remove => S.BeginLoadGameList.Remove(value);
    }

    public static event GameManagerEvent? OnLoadGame
    {
        add => S.LoadGameList.AddOrReplay(value, Instance is { Loaded: true } loaded ? loaded : null);
        remove => S.LoadGameList.Remove(value);
    }

    public static event GameManagerEvent? OnStartGame
    {
        add => S.StartGameList.AddOrReplay(value, Instance is { StartGameFired: true } started ? started : null);
        remove => S.StartGameList.Remove(value);
    }

    public static event GameManagerEvent? OnEndGame
    {
        add => S.EndGameList.Add(value);
        remove => S.EndGameList.Remove(value);
    }

    public static event GameManagerEvent? BeforeDelayOfUnloadGame
    {
        add => S.BeforeDelayOfUnloadGameList.Add(value);
        remove => S.BeforeDelayOfUnloadGameList.Remove(value);
    }

    public static event GameManagerEvent? BeforeUnloadGame
    {
        add => S.BeforeUnloadGameList.Add(value);
        remove => S.BeforeUnloadGameList.Remove(value);
    }

    public static event GameManagerEvent? OnUnloadGame
    {
        add => S.UnloadGameList.Add(value);
        remove => S.UnloadGameList.Remove(value);
    }

    public bool StartGameFired { get; private set; }

    public bool Ended { get; private set; }

    public bool Loaded { get; private set; }

    /// <summary>Seconds left of the warm-up.</summary>
    public int TimeToStart { get; private set; }

    /// <summary>The match clock in whole seconds: down from the limit, or up when there is none.</summary>
    public int Timer { get; private set; }

    public bool IsTimerUp { get; private set; }

    public Team WinningTeam { get; private set; }

    public VictoryType VictoryType { get; private set; }

    public Team DefaultWinningTeam { get; private set; }

    public string Map
    {
        get => _map;
        private set => _map = value ?? string.Empty;
    }

    public string MapVersion
    {
        get => _mapVersion;
        private set => _mapVersion = value ?? string.Empty;
    }

    /// <summary>The capture zones announced so far, in the order they were announced.</summary>
    public IReadOnlyList<CaptureZone> CaptureZones => _captureZoneOrder;

    public bool CountdownComplete => _countdownComplete;

    /// <summary>This copy runs on its match's server.</summary>
    public bool IsServerPeer => NetworkManager is { IsServer: true };

    [Inject]
    public void Init(
        [InjectOptional] GameManagementGameCreatedSignal? gameCreated,
        [InjectOptional] GameManagementGameLoadingSignal? gameLoading,
        [InjectOptional] GameManagementGameLoadedSignal? gameLoaded,
        [InjectOptional] GameManagementGameStartedSignal? gameStarted,
        [InjectOptional] IServerStatisticsService? serverStatisticsService,
        [InjectOptional] IXPCalculator? xpCalculator,
        [InjectOptional] IScoreCalculator? scoreCalculator,
        [InjectOptional] IMatchRecordService? matchRecords,
        [InjectOptional] IMatchLevelContent? levelContent)
    {
        _gameCreated = gameCreated;
        _gameLoading = gameLoading;
        _gameLoaded = gameLoaded;
        _gameStarted = gameStarted;
        _serverStatisticsService = serverStatisticsService;
        var progression = new VeskCo.Utils.ProgressionCalculator(VeskCo.Utils.ProgressionCalculator.DefaultScalars);
        _scoreCalculator = scoreCalculator ?? progression;
        _xpCalculator = xpCalculator ?? progression;
        _matchRecords = matchRecords;
        if (levelContent is not null)
            _levelContent = levelContent;
        if (!_gameCreatedEventFired)
        {
            _gameCreatedEventFired = true;
            _gameCreated?.Fire();
        }
    }

    protected override void Awake()
    {
        _countdownComplete = false;
        StartGameFired = false;
        TimeToStart = InitialTimeToStart;
        WinningTeam = Team.None;
        VictoryType = VictoryType.Time;
        DefaultWinningTeam = Team.None;
        _reportedStart = false;
        _reportedEnd = false;
        Map = string.Empty;
        Instance = this;
        S.CreateGameList.Raise(this);
        MatchLifecycle.Created(this);
        HasState = true;
        DontDestroyOnLoad(SceneObject);
    }

    protected override void OnEnable()
    {
        CaptureZone.OnCaptureZoneCreated += AddCaptureZone;
        MatchRoster.Current.PlayerLoaded += OnCreatePlayer;
    }

    protected override void OnDisable()
    {
        CaptureZone.OnCaptureZoneCreated -= AddCaptureZone;
        MatchRoster.Current.PlayerLoaded -= OnCreatePlayer;
    }

    protected override void Setup()
    {
        NetworkManager manager = NetworkManager!;
        RegisterRPC(LoadGameRpcName, LoadGameRPC, null, RpcAccess.ServerOnly);
        RegisterRPC(EndGameRpcName, EndGameRPC, manager.AddChannel(ChannelType.Reliable), RpcAccess.ServerOnly);
        // The peer's server or client refuses or reconnects by this match's state.
        manager.GetComponent<GameServer>()?.SetMatchManager(this);
        manager.GetComponent<GameClient>()?.SetMatchManager(this);
    }

    protected override void Teardown()
    {
        base.Teardown();
        if (ReferenceEquals(Instance, this))
            Instance = null;
        PlayersStats.Clear();
    }

    private void AddCaptureZone(CaptureZone zone)
    {
        if (!ReferenceEquals(zone.NetworkManager, NetworkManager) && zone.NetworkManager is not null && NetworkManager is not null)
            return;
        if (_captureZones.Add(zone))
            _captureZoneOrder.Add(zone);
    }

    private void OnCreatePlayer(IMatchPlayer player)
    {
        if (player.IsLocalPlayer && (NetworkManager is null || ReferenceEquals(player.NetworkManager, NetworkManager)))
            _localPlayerIsReady = true;
    }

    // ---- level load ----

    /// <summary>Server: tells every client (and this server) which map to load.</summary>
    public void LoadGame(string map) => SendLoadGame(map, null);

    /// <summary>Server: tells one client which map to load (a player who joins or rejoins later).</summary>
    public void LoadGame(string map, NetworkConnection connection) => SendLoadGame(map, connection);

    private void SendLoadGame(string map, NetworkConnection? target)
    {
        if (!IsServerPeer)
            return;
        using NetworkData data = NetworkDataPooler.Main.Get();
        data.Write(map);
        RPC(LoadGameRpcName, data, target);
    }

    private void LoadGameRPC(NetworkData? data, NetworkConnection? sender)
    {
        if (_loadGameRPCCalled || data is null)
            return;
        Map = data.ReadString();
        PlatformLog.Log(string.Format("Load level: {0}", Map));
        _loadGameRPCCalled = true;
        StartCoroutine(LoadLevel());
    }

    private IEnumerator LoadLevel()
    {
        _localPlayerIsReady = LocalSoldierExists();
        S.BeginLoadGameList.Raise(this);
        _gameLoading?.Fire(this);
        _levelContent.LoadBundle(Map);
        while (!_levelContent.IsBundleLoaded(Map))
            yield return null;
        PlatformLog.Log("Level bundle loaded");
        SceneLoadOperation scene = _levelContent.LoadScene(Map);
        while (!scene.IsDone)
            yield return null;
        PlatformLog.Log("Level scene loaded");
        MatchLayers.Apply();
        ClearToSky(scene.Scene);
        yield return null;

        _levelContent.UnloadBundle(Map);
        Loaded = true;
        S.LoadGameList.Raise(this);
        MatchLifecycle.Loaded(this);
        _gameLoaded?.Fire();
        VeskCo.Osk.Setting.GraphicsSettings.QualitySettingInitialisationOnMapLoad();

        if (IsServerPeer)
        {
            if (!GameNetwork.IsSinglePlayer && Config.ENV != Config.Environment.Offline)
                StartCoroutine(ReportStart());
            ApplyMapParameters();
            StartCoroutine(Countdown());
        }

        while (!AllSoldiersLoaded())
            yield return null;
        if (!IsServerPeer)
        {
            while (!_localPlayerIsReady)
                yield return null;
        }

        StartCoroutine(StartCheck());
        if (SceneObject.Find("Player") is { } testSoldier && testSoldier.GetComponent<NetworkEntity>() is null)
            EngineObject.Destroy(testSoldier);
        if (IsServerPeer)
            StartCoroutine(EndCheck());
    }

    // The map's warm-up, version, default winner and game time; the start-up settings may set the warm-up and the time.
    private void ApplyMapParameters()
    {
        GameInfo info = PersistentData.GameInfo;
        TimeToStart = 0;
        _mapParams = SceneObject.FindObjectOfType<MapParameters>();
        if (_mapParams is not null)
        {
            TimeToStart = ClampLogged(_mapParams.WarmupTime, MaxTimeToStart, "warm-up");
            MapVersion = _mapParams.Version;
            DefaultWinningTeam = _mapParams.DefaultWinningTeam;
            if (info.TimeLimitOverride is null)
                info.TimeLimit = _mapParams.GameTime;
        }
        if (info.WarmupOverride is { } warmup)
            TimeToStart = ClampLogged(warmup, MaxTimeToStart, "warm-up");
        if (info.TimeLimitOverride is { } limit)
            info.TimeLimit = limit;
        info.TimeLimit = ClampLogged(info.TimeLimit, MaxTimer, "time limit");
        Timer = info.TimeLimit;
        if (GameNetwork.IsSinglePlayer && PersistentData.InfiniteGameTime)
            Timer = 0;
        IsTimerUp = Timer <= 0;
    }

    // The player's camera clears to the map's sky where the view meets no geometry.
    private static void ClearToSky(Scene? map)
    {
        if (Camera.Main is { } camera && map?.Environment?.Sky is { } sky)
        {
            camera.BackgroundColor = sky;
            camera.ClearFlags = CameraClearFlags.SolidColor;
        }
    }

    private static int ClampLogged(int value, int max, string what)
    {
        int clamped = Math.Clamp(value, 0, max);
        if (clamped != value)
            PlatformLog.LogWarning($"The match's {what} of {value} s is outside 0 to {max} s; using {clamped} s");
        return clamped;
    }

    private bool LocalSoldierExists() =>
        LobbyPlayersOfMatch().Any(p => p.IsLocalPlayer && p.Soldier is not null);

    // Every lobby player has its soldier and that soldier has loaded; none at all passes.
    private bool AllSoldiersLoaded()
    {
        foreach (LobbyPlayer player in LobbyPlayersOfMatch())
        {
            if (player.Soldier is not { IsLoaded: true })
                return false;
        }
        return true;
    }

    private bool AnyPlayerLoaded() => LobbyPlayersOfMatch().Any(p => p.Soldier is { IsLoaded: true });

    /// <summary>The lobby players of this copy's peer.</summary>
    internal IEnumerable<LobbyPlayer> LobbyPlayersOfMatch() =>
        NetworkManager is { } manager ? manager.Entities.OfType<LobbyPlayer>().Where(p => p.IsLoaded) : [];

    /// <summary>The human soldiers of this copy's peer, in entity order.</summary>
    internal List<IMatchPlayer> SoldiersOfMatch() =>
        NetworkManager is { } manager ? manager.Entities.OfType<IMatchPlayer>().OrderBy(p => p.EntityId).ToList() : [];

    /// <summary>The bots of this copy's peer, in entity order.</summary>
    internal List<IMatchBot> BotsOfMatch() =>
        NetworkManager is { } manager ? manager.Entities.OfType<IMatchBot>().OrderBy(p => p.EntityId).ToList() : [];

    private IEnumerator Countdown()
    {
        if (GameNetwork.IsSinglePlayer)
            TimeToStart = 0;
        else
        {
            // A dedicated server's warm-up and clock wait for the first player: a match nobody has joined yet
            // would otherwise be half over (or over) when its players arrive.
            if (!AnyPlayerLoaded())
                PlatformLog.Log("Waiting for the first player before the warm-up");
            while (!AnyPlayerLoaded())
                yield return null;
            PlatformLog.Log("First player loaded; the warm-up starts");
        }
        while (TimeToStart > 0)
        {
            yield return new WaitForSeconds(1f);
            TimeToStart--;
        }
        _countdownComplete = true;
        // A headless process hands back what the loads left behind here too: the game's start, which does so as
        // well, waits for every soldier, and a player who never loads would hold it off.
        if (Application.IsHeadless)
            MemoryRelease.Now();
        yield return MatchClock();
    }

    private IEnumerator StartCheck()
    {
        while (!_countdownComplete || TimeToStart > 0)
            yield return null;
        PlatformLog.Log("Game started");
        PersistentData.GameInfo.SetGameState(GameInfo.Game.GameStarted);
        S.StartGameList.Raise(this);
        _gameStarted?.Fire();
        StartGameFired = true;
        // Every soldier has loaded: a headless process (the dedicated server, a headless client) hands back what
        // the map's and the soldiers' loads left behind, which it would otherwise keep resident all match, and
        // later what the compiler leaves as it raises play's code to its optimised tier.
        if (Application.IsHeadless)
        {
            MemoryRelease.Now();
            StartCoroutine(MemoryRelease.AsCompilingSettles());
        }
    }

    // ---- state ----

    protected override void WriteState(NetworkData data)
    {
        data.Write(_countdownComplete);
        data.Write(Math.Clamp(TimeToStart, 0, MaxTimeToStart), 0, MaxTimeToStart);
        data.Write(IsTimerUp);
        data.Write(Math.Clamp(Timer, 0, MaxTimer), 0, MaxTimer);
    }

    protected override void ReadState(NetworkData data)
    {
        bool countdownComplete = data.ReadBool();
        int timeToStart = data.ReadInt(0, MaxTimeToStart);
        bool isTimerUp = data.ReadBool();
        int timer = data.ReadInt(0, MaxTimer);
        if (HasControl)
            return;
        _countdownComplete = countdownComplete;
        TimeToStart = Math.Clamp(timeToStart, 0, MaxTimeToStart);
        IsTimerUp = isTimerUp;
        Timer = Math.Clamp(timer, 0, MaxTimer);
    }

    public override string ToString() => "GameManager " + EntityId;
}
