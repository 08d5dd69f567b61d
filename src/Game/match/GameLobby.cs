using System.Collections;
using System.Text;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Network;
using Tavrin.Network.Types;
using VeskCo.Core;
using VeskCo.Models;
using VeskCo.Osk.Ability;
using VeskCo.Osk.Managers;

/// <summary>
/// Turns the players of a match into lobby players. On the server it loads the match-ready list (each
/// player's user and soldier from the backend, with retries), creates a lobby player for each (and an
/// ability entity where the soldier has an ability), reports when all are in and tells the match records
/// the game is ready. On every client its copy asks the server to attach the client's connection to its
/// lobby player, again after each reconnection. Main thread.
/// </summary>
public sealed partial class GameLobby : NetworkEntity
{
    public const string JoinMultiplayerRpcName = "JoinMultiplayerRPC";
    public const string JoinSinglePlayerRpcName = "JoinSinglePlayerRPC";
    public const string JoinOfflineRpcName = "JoinOfflineRPC";

    /// <summary>Offline players whose display name holds one of these words join that side.</summary>
    public const string FirstTeamWord = "red";
    public const string SecondTeamWord = "blue";

    public delegate void LobbyPlayerLoaded();

    private int _playerLoadedCounter;
    private ICombatUserService? _combatUserService;
    private IMatchManager? _gameManager;
    private IPlayerCharacterService? _playerCharacterService;
    private ICharacterService? _characterService;
    private IGameRecordService? _gameRecords;

    private sealed class State
    {
        public LobbyPlayerLoaded? OnAllPlayerLoaded;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>Raised once every listed player has a lobby player (or could not be loaded); the server starts the match on it.</summary>
    public static event LobbyPlayerLoaded? OnAllPlayerLoaded
    {
        add => S.OnAllPlayerLoaded += value;
        remove => S.OnAllPlayerLoaded -= value;
    }

    /// <summary>The ability entity's template.</summary>
    public SceneObject? AbilityEntityTemplate { get; set; }

    /// <summary>The lobby player's template.</summary>
    public SceneObject? LobbyPlayerTemplate { get; set; }

    /// <summary>Lobby players this lobby created; never reset.</summary>
    public int PlayerLoadedCounter => _playerLoadedCounter;

    [Inject]
    public void Init([InjectOptional] ICharacterService? characterService, [InjectOptional] ICombatUserService? combatUserService,
        [InjectOptional] IPlayerCharacterService? playerCharacterService, [InjectOptional] IGameRecordService? gameRecords)
    {
        _characterService = characterService;
        _combatUserService = combatUserService;
        _playerCharacterService = playerCharacterService;
        _gameRecords = gameRecords;
    }

    protected override void Awake()
    {
        DontDestroyOnLoad(SceneObject);
        _gameManager = MatchLifecycle.Current;
    }

    protected override void OnEnable()
    {
        MatchLifecycle.OnCreateGame += OnCreateGame;
        MatchLifecycle.OnUnloadGame += OnUnloadGame;
        GameNetwork.Events.OnConnect += OnConnect;
        Caddrel.OnMatchReady += OnMatchReady;
    }

    protected override void OnDisable()
    {
        MatchLifecycle.OnCreateGame -= OnCreateGame;
        MatchLifecycle.OnUnloadGame -= OnUnloadGame;
        GameNetwork.Events.OnConnect -= OnConnect;
        Caddrel.OnMatchReady -= OnMatchReady;
    }

    protected override void Teardown()
    {
        base.Teardown();
        _combatUserService = null;
        _gameManager = null;
    }

    private void OnCreateGame(IMatchManager manager) => _gameManager = manager;

    private void OnUnloadGame(IMatchManager manager)
    {
        _gameManager = null;
        StopAllCoroutines();
    }

    private void OnConnect(GameNetwork network, NetworkConnection connection)
    {
        if (ReferenceEquals(network.NetworkManager, NetworkManager))
            JoinGame();
    }

    protected override void Setup()
    {
        // Clients call the two joins on a lobby they do not control, for the server alone (never relayed to
        // other clients, even when addressed to everybody); each handler checks who sends it.
        RegisterRPC(JoinMultiplayerRpcName, JoinMultiplayerRPC, null, RpcAccess.ToServer);
        RegisterRPC(JoinSinglePlayerRpcName, JoinSinglePlayerRPC, null, RpcAccess.ServerOnly);
        RegisterRPC(JoinOfflineRpcName, JoinOfflineRPC, null, RpcAccess.ToServer);
        JoinGame();
    }

    // ---- joining ----

    /// <summary>Asks the server to admit this process's player: a client, or the single-player game itself.</summary>
    public void JoinGame()
    {
        if (NetworkManager is not { } manager || !(manager.IsClient || GameNetwork.IsSinglePlayer))
            return;
        ICombatUser? user = _combatUserService?.GetLocalPlayer();
        if (user is null)
        {
            PlatformLog.LogError("GameLobby cannot join: no local user");
            return;
        }
        using NetworkData data = NetworkDataPooler.Main.Get();
        if (Config.ENV == Config.Environment.Offline)
        {
            PlayerCharacterData? character = GetCurrentPlayerCharacter();
            data.Write(user.UserID);
            data.Write(user.DisplayName);
            data.Write(character?.UnitDataId ?? 0);
            data.Write(character?.CharacterId ?? string.Empty);
            RPC(JoinOfflineRpcName, data, manager.Server);
        }
        else if (manager.IsClient)
        {
            data.Write(user.UserID);
            RPC(JoinMultiplayerRpcName, data, manager.Server);
        }
        else
        {
            RPC(JoinSinglePlayerRpcName);
        }
    }

    /// <summary>The local user's soldier: the tutorial's, the selected one, or the last one owned.</summary>
    public PlayerCharacterData? GetCurrentPlayerCharacter()
    {
        if (_playerCharacterService is not { } characters)
            return null;
        if (PersistentData.RunningTutorial)
            return characters.GetTutorialCharacter();
        string current = _combatUserService?.GetLocalPlayer().CurrentUnitID ?? string.Empty;
        return characters.GetPlayerCharacter(current) ?? characters.GetCharactersEnumerator().LastOrDefault();
    }

    /// <summary>The side with fewer lobby players; Team1 on a tie.</summary>
    public Team GetSmallestTeam()
    {
        int team1 = 0, team2 = 0;
        foreach (LobbyPlayer player in LobbyPlayers.Values)
        {
            if (player.Team == Team.Team1)
                team1++;
            else if (player.Team == Team.Team2)
                team2++;
        }
        return team2 < team1 ? Team.Team2 : Team.Team1;
    }

    private static IReadOnlyDictionary<string, LobbyPlayer> LobbyPlayers =>
        GameNetwork.Instance?.LobbyPlayers ?? (IReadOnlyDictionary<string, LobbyPlayer>)new Dictionary<string, LobbyPlayer>();

    private bool IsServerPeer => NetworkManager?.IsServer ?? false;

    private void JoinMultiplayerRPC(NetworkData? data, NetworkConnection? sender)
    {
        // A misdirected call (a faulty or hostile server relayed it) is dropped; the client stays in its match.
        if (!IsServerPeer)
        {
            NetworkManager?.RefuseCall("JoinMultiplayerRPC: only the game server takes it", sender);
            return;
        }
        if (sender is null || !TryReadString(data, out string playerId))
            return;
        // The caller is who its connect token said, not whom its call names: otherwise any admitted client
        // could take over another player's soldier.
        if (sender.UserId != playerId)
        {
            NetworkManager?.RefuseCall($"JoinMultiplayerRPC names another player than the connection was admitted as ({Printable(sender.UserId ?? "nobody")})", sender);
            return;
        }
        // A repeated join of the same connection changes nothing and must not send the level again.
        if (LobbyPlayers.TryGetValue(playerId, out LobbyPlayer? joined) && ReferenceEquals(joined.Connection, sender))
        {
            NetworkManager?.RefuseCall("JoinMultiplayerRPC repeated by a joined connection", sender);
            return;
        }
        PlatformLog.Log("Client " + sender + " connected as player " + playerId);
        if (_gameManager is { Map.Length: > 0 } manager)
            manager.LoadGame(manager.Map, sender);
        if (!LobbyPlayers.TryGetValue(playerId, out LobbyPlayer? lobbyPlayer))
        {
            PlatformLog.LogError("Lobby player " + Printable(playerId) + " not found");
            Disconnect(sender);
            return;
        }
        PlatformLog.Log("Player " + playerId + " joined the game");
        if (lobbyPlayer.Connection is { } older && !ReferenceEquals(older, sender))
        {
            older.Player = null;
            if (older.IsConnected)
                Disconnect(older);
        }
        sender.Player = lobbyPlayer;
        lobbyPlayer.Connection = sender;
        GameNetwork.Instance?.Server?.PlayerRejoined(lobbyPlayer);
        if (lobbyPlayer.Soldier is { } soldier)
        {
            PlatformLog.Log("Re-assigning control of soldier " + playerId + " to " + sender);
            soldier.AssignControl(sender);
        }
    }

    private void JoinSinglePlayerRPC(NetworkData? data, NetworkConnection? sender)
    {
        PlatformLog.Log("Player joined single player game");
        if (!GameNetwork.IsSinglePlayer)
        {
            PlatformLog.LogError("Something went wrong");
            return;
        }
        string userId = _combatUserService?.GetLocalPlayer().UserID ?? string.Empty;
        string characterId = GetCurrentPlayerCharacter()?.CharacterId ?? string.Empty;
        StartCoroutine(LoadPlayer(userId, characterId, Team.Team1, string.Empty, 0, null));
    }

    private void JoinOfflineRPC(NetworkData? data, NetworkConnection? sender)
    {
        string playerId, displayName, characterId;
        int unitDataId;
        try
        {
            if (data is null)
                return;
            playerId = data.ReadString();
            displayName = data.ReadString();
            unitDataId = data.ReadInt();
            characterId = data.ReadString();
        }
        catch (Exception e) when (e is IndexOutOfRangeException or InvalidDataException)
        {
            NetworkManager?.RefuseCall("malformed JoinOfflineRPC: " + e.GetType().Name, sender);
            return;
        }
        if (!IsServerPeer)
        {
            NetworkManager?.RefuseCall("JoinOfflineRPC: only the game server takes it", sender);
            return;
        }
        // The call names its own player and soldier with nothing to check them against: the offline
        // single-player game takes it from its own process only, and an offline LAN host from a client under
        // the user id its handshake admitted, whatever id the call claims.
        bool ownPlayer = GameNetwork.IsSinglePlayer && sender is null;
        bool lanPlayer = !GameNetwork.IsSinglePlayer && sender is { UserId.Length: > 0 };
        if (Config.ENV != Config.Environment.Offline || !(ownPlayer || lanPlayer))
        {
            NetworkManager?.RefuseCall("JoinOfflineRPC: only an offline game takes it, from a player it admitted", sender?.ToString() ?? "this process");
            Disconnect(sender);
            return;
        }
        PlatformLog.Log("Player " + Printable(playerId) + " connected");
        if (lanPlayer && playerId != sender!.UserId)
        {
            PlatformLog.LogWarning($"JoinOfflineRPC from {sender} claims player {Printable(playerId)}; it joins as {Printable(sender.UserId!)}, whom it was admitted as");
            playerId = sender.UserId!;
        }
        if (_gameManager is not { Ended: false } manager)
        {
            Disconnect(sender);
            return;
        }
        if (manager.Map.Length > 0 && sender is not null)
            manager.LoadGame(manager.Map, sender);
        PlatformLog.Log("Player " + Printable(playerId) + " joined offline game");
        StartCoroutine(LoadPlayer(playerId, characterId, Team.Team1, displayName, unitDataId, sender));
    }

    private void Disconnect(NetworkConnection? connection)
    {
        if (connection is not null && NetworkManager is { IsConnected: true } manager)
            manager.Disconnect(connection);
    }

    private static bool TryReadString(NetworkData? data, out string text)
    {
        text = string.Empty;
        if (data is null)
            return false;
        try
        {
            text = data.ReadString();
            return true;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or InvalidDataException)
        {
            PlatformLog.LogWarning("Malformed join call: " + e.Message);
            return false;
        }
    }

    private static string Printable(string text) => GameServer.Printable(text);

    public override string ToString() => "GameLobby " + EntityId;
}
