using System.Collections;
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Network;
using VeskCo.Core;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Utils;

/// <summary>
/// The networked identity of one match player: who the player is (from the spawn token every copy reads),
/// on the server which connection is the player's, and which soldier the player drives. It outlives
/// connection drops, so a player who reconnects finds the same identity and soldier, and lives until the
/// match unloads. Main thread.
/// </summary>
public sealed class LobbyPlayer : NetworkEntity
{
    public const string LoadedRpcName = "LoadedRPC";

    public const int RankMax = 255;

    public delegate void LobbyPlayerEvent(LobbyPlayer player);

    private sealed class State
    {
        public LobbyPlayerEvent? OnCreateLocalPlayer;
        public LobbyPlayerEvent? OnCreatePlayer;
        public LobbyPlayerEvent? OnDestroyPlayer;
        public LobbyPlayer? LocalPlayer;
    }

    private static State S => GameSession.Of<State>();

    private ICombatUserService? _combatUserService;
    private Coroutine? _readyTask;

    public static event LobbyPlayerEvent? OnCreatePlayer
    {
        add => S.OnCreatePlayer += value;
        remove => S.OnCreatePlayer -= value;
    }

    public static event LobbyPlayerEvent? OnDestroyPlayer
    {
        add => S.OnDestroyPlayer += value;
        remove => S.OnDestroyPlayer -= value;
    }

    /// <summary>A handler added while a local lobby player exists is called at once with it and not kept.</summary>
    public static event LobbyPlayerEvent? OnCreateLocalPlayer
    {
        add
        {
            if (value is null)
                return;
            if (LocalPlayer is { } local)
                value(local);
            else
                S.OnCreateLocalPlayer += value;
        }
        remove => S.OnCreateLocalPlayer -= value;
    }

    /// <summary>The first copy that belongs to this process's own user, or none.</summary>
    public static LobbyPlayer? LocalPlayer
    {
        get => S.LocalPlayer;
        private set => S.LocalPlayer = value;
    }

    /// <summary>The soldier template to create for this player; set in the lobby-player template.</summary>
    public SceneObject? Player { get; set; }

    /// <summary>The player's soldier, set by the server when it creates it and by the soldier when it starts.</summary>
    public IMatchPlayer? Soldier { get; set; }

    /// <summary>On the server: the player's current connection.</summary>
    public NetworkConnection? Connection { get; set; }

    public PlayerCharacterData? Character { get; private set; }

    public string PlayerId { get; private set; } = "0";

    // The player's display name; the scene object keeps its own.
    public new string Name { get; private set; } = "Player";

    public Team Team { get; private set; } = Team.None;

    public Role Role { get; private set; } = Role.Rifle;

    /// <summary>Not carried by the token.</summary>
    public int RankXp { get; private set; }

    public int Rank { get; private set; } = 1;

    public bool IsLocalPlayer { get; private set; }

    /// <summary>The spawn token was read.</summary>
    public bool IsLoaded { get; private set; }

    [Inject]
    public void Init([InjectOptional] ICombatUserService? combatUserService) => _combatUserService = combatUserService;

    protected override void Awake() => DontDestroyOnLoad(SceneObject);

    // ---- the spawn token ----

    public static void WriteEntityToken(NetworkData token, string playerId, ICombatUser user, Role role, Team team, string description)
    {
        WriteEntityTokenCommonData(token, playerId, user, role, team);
        token.Write(description);
    }

    public static void WriteOfflineEntityToken(NetworkData token, string playerId, ICombatUser user, Role role, Team team, string characterId, int unitDataId)
    {
        WriteEntityTokenCommonData(token, playerId, user, role, team);
        token.Write(unitDataId);
        token.Write(characterId);
    }

    public static void WriteEntityTokenCommonData(NetworkData token, string playerId, ICombatUser user, Role role, Team team)
    {
        token.Write(playerId);
        token.Write(user.DisplayName);
        token.Write((int)role, 0, 3);
        token.Write((int)team, 0, 2);
        // A rank beyond the field would keep only its low bits; the highest rank the field holds is nearer.
        token.Write(Math.Clamp(user.Rank, 0, RankMax), 0, RankMax);
    }

    protected override void Setup()
    {
        NetworkManager manager = NetworkManager!;
        // Every client asks this of the lobby player it does not control, for the server alone; the handler
        // checks the sender.
        RegisterRPC(LoadedRpcName, LoadedRPC, manager.AddChannel(ChannelType.Reliable), RpcAccess.ToServer);
        if (!ReadToken())
            return;
        IsLocalPlayer = (GameNetwork.IsSinglePlayer || !manager.IsServer) && _combatUserService?.GetLocalPlayer().UserID == PlayerId;
        PlatformLog.Log("Loaded lobby player " + Name);
        IsLoaded = true;
        S.OnCreatePlayer?.Invoke(this);
        if (IsLocalPlayer && LocalPlayer is null)
        {
            LocalPlayer = this;
            S.OnCreateLocalPlayer?.Invoke(this);
        }
        // A copy made after the level loaded (a rejoin) did not know yet whether it was local.
        if (MatchLifecycle.Current is { Loaded: true } match)
            OnLoadGame(match);
    }

    private bool ReadToken()
    {
        if (EntityToken is not { } token)
        {
            PlatformLog.LogError($"{this} has no spawn token");
            return false;
        }
        try
        {
            token.ReadPointer = 0;
            string playerId = token.ReadString();
            string name = token.ReadString();
            int role = token.ReadInt(0, 3);
            int team = token.ReadInt(0, 2);
            int rank = token.ReadInt(0, RankMax);
            PlayerCharacterData? character;
            if (Config.ENV == Config.Environment.Offline)
            {
                int unitDataId = token.ReadInt();
                string characterId = token.ReadString();
                character = new PlayerCharacterData(unitDataId, playerId, characterId, string.Empty, string.Empty);
            }
            else
            {
                character = DecodeDescription(token.ReadString(), playerId);
            }
            PlayerId = playerId;
            Name = name;
            Role = role is >= 0 and <= (int)Role.Scout ? (Role)role : Role.Rifle;
            Team = team is >= 0 and <= (int)Team.Team2 ? (Team)team : Team.None;
            Rank = Math.Max(1, rank);
            Character = character;
            return true;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or InvalidDataException)
        {
            PlatformLog.LogError($"{this}: malformed spawn token: {e.Message}");
            return false;
        }
    }

    // A description that does not decode leaves the copy without soldier data; the lobby never sends one.
    private static PlayerCharacterData? DecodeDescription(string description, string playerId)
    {
        if (PlainJson.TryDecode(description, out object? value) && value is IReadOnlyDictionary<string, object?> json)
            return PlayerCharacterData.FromJson(json);
        PlatformLog.LogError($"Lobby player {playerId}: the soldier description does not decode");
        return null;
    }

    // ---- the match ----

    protected override void OnEnable()
    {
        MatchLifecycle.OnLoadGame += OnLoadGame;
        MatchLifecycle.OnUnloadGame += OnUnloadGame;
    }

    protected override void OnDisable()
    {
        MatchLifecycle.OnLoadGame -= OnLoadGame;
        MatchLifecycle.OnUnloadGame -= OnUnloadGame;
    }

    private void OnLoadGame(IMatchManager manager)
    {
        if (IsLocalPlayer && _readyTask is not { IsDone: false } && SceneObject.ActiveInHierarchy)
            _readyTask = StartCoroutine(SendReadyOnceSpawned());
    }

    private void OnUnloadGame(IMatchManager manager) => EngineObject.Destroy(SceneObject);

    // The level has loaded; the server hands over the soldier once it exists here too.
    private IEnumerator SendReadyOnceSpawned()
    {
        while (Soldier is null)
            yield return null;
        RPC(LoadedRpcName, null, NetworkManager?.Server);
    }

    private void LoadedRPC(NetworkData? data, NetworkConnection? sender)
    {
        if (NetworkManager is not { IsServer: true })
            return;
        if (!ReferenceEquals(sender, Connection))
        {
            NetworkManager.RefuseCall($"Loaded RPC for {this} from a wrong connection", sender);
            return;
        }
        if (Soldier is not { } soldier)
        {
            NetworkManager.RefuseCall($"Loaded RPC: {this} has no soldier yet", sender);
            return;
        }
        if (GameNetwork.IsSinglePlayer)
        {
            soldier.TakeControl();
            return;
        }
        // A repeated call of the connection that controls the soldier already changes nothing.
        if (sender is not null && ReferenceEquals(soldier.Controller, sender))
            return;
        PlatformLog.Log("Assigning control of soldier " + PlayerId + " to " + sender);
        soldier.AssignControl(Connection);
    }

    /// <summary>Server only: creates the player's soldier at the spawn point.</summary>
    public void CreatePlayer(Vector3 position, Quaternion rotation)
    {
        PlatformLog.Log("Creating player from lobby player");
        if (NetworkManager is not { IsServer: true } manager || Player is null)
        {
            PlatformLog.LogError($"{this}: only the server creates soldiers, from a soldier template");
            return;
        }
        using NetworkData token = NetworkDataPooler.Main.Get();
        WriteSoldierToken(token, EntityId, position, rotation);
        SceneObject? created = manager.Instantiate(Player, position, rotation, token);
        if (created?.GetComponent<IMatchPlayer>() is { } soldier)
        {
            Soldier = soldier;
            PlatformLog.Log("Created player " + Name);
        }
    }

    /// <summary>The soldier's token: this lobby player's entity id, the spawn position and rotation.</summary>
    public static void WriteSoldierToken(NetworkData token, int lobbyPlayerId, Vector3 position, Quaternion rotation)
    {
        token.Write(lobbyPlayerId);
        token.Write(position);
        token.Write(rotation);
    }

    protected override void Teardown()
    {
        base.Teardown();
        if (ReferenceEquals(LocalPlayer, this))
            LocalPlayer = null;
        _combatUserService = null;
        Player = null;
        Soldier = null;
        Connection = null;
        Character = null;
        if (IsLoaded)
            S.OnDestroyPlayer?.Invoke(this);
    }

    public override string ToString() => "LobbyPlayer<" + Name + ":" + PlayerId + ">";
}
