using Ostrelan.Contracts;
using Ostrelan.Game.Tests.Net;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using Tavrin.Network;
using Tavrin.Network.Transports;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Match;

/// <summary>
/// A dedicated server with its lobby and clients that join as players, each peer composed through a
/// container of its own (as separate processes would be), all in one engine world on one manual clock.
/// </summary>
internal sealed class LobbySession : IDisposable
{
    public const string Game = MatchSession.Game;

    /// <summary>The layer the soldiers' bodies stand on.</summary>
    public const int SoldierLayer = 0;

    // Unit 1 is a rifleman without an ability; unit 2 a sniper with ability 2.
    private const string UnitsJson = """
        [{"id":1,"role":"rifle","nation":1,"hide":false,"tree":1,"level":0,"soldier_bundle":"us2010rifleman","soldier_asset":"2010 US Rifleman"},
         {"id":2,"role":"rezava","nation":1,"hide":false,"tree":2,"level":0,"ability_id":2,"soldier_bundle":"us2010sniper","soldier_asset":"2010 US Sniper"}]
        """;

    // Ability 2, the sniper's: a grenade of two charges and a 5 s cooldown.
    private const string AbilitiesJson = """
        [{"id":2,"ability_type":"grenade","charges":2,"cooldown_duration":5.0,"sprite_name":"ability_grenade","sprite_bundle":"sprites"}]
        """;

    private readonly Lockstep _lockstep = new();
    private int _seed = 1;

    public LobbySession()
    {
        Units.Instance.Load(PlainJson.Decode(UnitsJson)!);
        VeskCo.Osk.Ability.Abilities.Instance.Load(PlainJson.Decode(AbilitiesJson)!);
        // Every peer's copy of a soldier stands in this one world: the copies must not push each other.
        Physics.IgnoreLayerCollision(SoldierLayer, SoldierLayer);
        PersistentData.GameInfo.Init();
        PersistentData.GameInfo.GameID = Game;
        PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
        MatchLifecycle.Created(Match);
        ServerContainer = Compose(Users);
        var root = new SceneObject(GameNetwork.ObjectName);
        ServerManager = _lockstep.Add(ServerContainer.InstantiateComponent<NetworkManager>(root), new FaultProfile(), _seed++ * 100);
        ServerContainer.Bind<NetworkManager>().FromInstance(ServerManager).AsSingle();
        Templates.Register(ServerManager);
        Network = ServerContainer.InstantiateComponent<GameNetwork>(root);
        Network.StartServer(useMatchmaker: true);
        Server = Network.Server!;
        Server.SetSecret(MatchSession.Secret);
        Server.UtcNow = () => Now;
        Server.SetMatchManager(Match);
        Port = Lockstep.WaitForSocket(ServerManager).Port;
        Lobby = Templates.SpawnLobby(ServerManager)!;
        Frame();
    }

    public DateTimeOffset Now { get; } = new(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public MatchTemplates Templates { get; } = new();

    public FakeMatch Match { get; } = new() { Map = "harbour" };

    public FakeUsers Users { get; } = FakeUsers.Local("server");

    public FakeCharacters Characters { get; } = new();

    public FakeRecords Records { get; } = new();

    public FakeAssets Assets { get; } = new();

    public FakeParameters Parameters { get; } = new();

    /// <summary>The abilities' models, made in code.</summary>
    public Combat.Ability.FakeAbilityAssets AbilityAssets { get; } = new();

    /// <summary>The match's map, loaded once for every peer of this one world.</summary>
    public SharedLevel Level { get; } = new();

    public DiContainer ServerContainer { get; }

    public NetworkManager ServerManager { get; }

    public GameNetwork Network { get; }

    public GameServer Server { get; }

    public GameLobby Lobby { get; }

    public int Port { get; }

    public List<(string User, NetworkManager Manager)> Clients { get; } = new();

    /// <summary>Each client's socket faults, which a test may change mid-match.</summary>
    public Dictionary<NetworkManager, FaultProfile> Faults { get; } = new();

    /// <summary>A container with the match's bindings and the given local user.</summary>
    private DiContainer Compose(FakeUsers users)
    {
        var container = new DiContainer();
        container.Bind<MatchTemplates>().FromInstance(Templates).AsSingle();
        // Every peer shares this process, so each judges its role by its own network manager.
        container.Bind<VeskCo.Osk.Ability.AbilityFactory>()
            .FromMethod(c => new VeskCo.Osk.Ability.AbilityFactory(new PeerAbilityHost(c.Container.Resolve<NetworkManager>(), users, AbilityAssets)))
            .AsSingle();
        container.Install<MatchInstaller>();
        container.Bind<ICombatUserService>().FromInstance(users).AsSingle();
        container.Bind<ICharacterService>().FromInstance(Characters).AsSingle();
        container.Bind<IGameRecordService>().FromInstance(Records).AsSingle();
        container.Bind<ISoldierAssets>().FromInstance(Assets).AsSingle();
        container.Bind<ISoldierService>().FromInstance(Parameters).AsSingle();
        container.Bind<IMatchRecordService>().FromInstance(Records).AsSingle();
        container.Bind<IMatchLevelContent>().FromInstance(Level).AsSingle();
        return container;
    }

    /// <summary>The match-ready list: each player with the soldier it brings and its team.</summary>
    public void MatchReady(params (string Player, string Unit, int Team)[] players)
    {
        foreach ((string player, string unit, _) in players)
            Characters.Owned[(player, unit)] = unit == "sniper" ? 2 : 1;
        var records = players
            .Select(p => (IReadOnlyDictionary<string, object?>)new Dictionary<string, object?>
            {
                ["playfab_id"] = p.Player,
                ["playfab_unit_id"] = p.Unit,
                ["team"] = p.Team,
            })
            .ToList();
        Caddrel.MatchReady(records);
    }

    /// <summary>A client that joins as the user with a genuine ticket, and runs until the server sees it.</summary>
    public NetworkManager Join(string user, string? tokenUser = null)
    {
        DiContainer container = Compose(FakeUsers.Local(user));
        var faults = new FaultProfile();
        var manager = _lockstep.Add(container.InstantiateComponent<NetworkManager>(new SceneObject("client " + user)), faults, _seed++ * 100);
        Faults[manager] = faults;
        container.Bind<NetworkManager>().FromInstance(manager).AsSingle();
        Templates.Register(manager);
        string named = tokenUser ?? user;
        var ticket = MatchTicket.Issue(MatchSession.Secret, Game, named, Now + TimeSpan.FromMinutes(10));
        manager.HandshakeHandler = new TokenClient(manager, new ConnectToken(Game, named, ticket));
        int expected = ServerManager.ConnectionsCount + 1;
        Assert.True(manager.Connect("127.0.0.1", Port));
        RunUntil(() => manager.IsConnected && ServerManager.ConnectionsCount == expected, 500);
        Clients.Add((user, manager));
        return manager;
    }

    public NetworkConnection ConnectionOf(NetworkManager client) =>
        ServerManager.Connections.Single(c => c.IsConnected && c.ConnectionIP.Port == client.NetworkTransport!.Transport!.LocalEndPoints[0].Port);

    public static T? Find<T>(NetworkManager manager, Func<T, bool>? where = null) where T : NetworkEntity =>
        manager.Entities.OfType<T>().FirstOrDefault(e => where?.Invoke(e) ?? true);

    public static LobbyPlayer? LobbyPlayerOf(NetworkManager manager, string player) =>
        Find<LobbyPlayer>(manager, p => p.PlayerId == player);

    public void Frame(float step = Lockstep.Step) => _lockstep.Frame(step);

    public void Run(double seconds, float step = Lockstep.Step) => _lockstep.Run(seconds, step);

    public void RunUntil(Func<bool> condition, int maxFrames = 1000, float step = Lockstep.Step) => _lockstep.RunUntil(condition, maxFrames, step);

    /// <summary>Loads the players and runs until the lobby reports them all in.</summary>
    public void LoadMatch(params (string Player, string Unit, int Team)[] players) => LoadMatch(0.05f, players);

    public void LoadMatch(float step, params (string Player, string Unit, int Team)[] players)
    {
        bool loaded = false;
        GameLobby.OnAllPlayerLoaded += () => loaded = true;
        MatchReady(players);
        RunUntil(() => loaded, 2000, step);
    }

    /// <summary>
    /// The level loads: the server creates every player's soldier (20 m apart, or where <paramref name="place"/>
    /// puts each player) and every peer hears of the level.
    /// </summary>
    public void LoadLevel(Func<string, System.Numerics.Vector3>? place = null)
    {
        Match.Loaded = true;
        float x = 0f;
        foreach (LobbyPlayer player in Network.LobbyPlayers.Values.OrderBy(p => p.PlayerId, StringComparer.Ordinal))
        {
            player.CreatePlayer(place?.Invoke(player.PlayerId) ?? new System.Numerics.Vector3(x, 0f, 10f), System.Numerics.Quaternion.Identity);
            x += 20f;
        }
        MatchLifecycle.Loaded(Match);
    }

    public void Dispose()
    {
        _lockstep.ShutdownAll();
        Units.Instance.Load(new List<object?>());
        VeskCo.Osk.Ability.Abilities.Instance.Load(new List<object?>());
    }
}

/// <summary>The roles of one peer of the shared test world, by its own network manager.</summary>
internal sealed class PeerAbilityHost(NetworkManager manager, ICombatUserService users, VeskCo.Osk.Ability.IAbilityAssets? assets = null)
    : VeskCo.Osk.Ability.IAbilityHost
{
    private readonly GameNetworkAbilityHost _match = new(users);

    public bool IsServer => manager.IsServer;

    public bool IsClient => !manager.IsServer;

    public bool IsSinglePlayer => false;

    public string LocalPlayerId => manager.IsServer ? string.Empty : users.GetLocalPlayer().UserID;

    public bool IsConnectionOf(NetworkConnection connection, string playerId) => _match.IsConnectionOf(connection, playerId);

    public VeskCo.Osk.Ability.IAbilityAssets? Assets => assets;

    public NetworkManager? NetworkManager => manager;
}

internal sealed record FakeUser(string UserID, string DisplayName, int Rank = 7, string CurrentUnitID = "") : ICombatUser;

/// <summary>The local user, and other users the backend knows; an unknown one never answers.</summary>
internal sealed class FakeUsers : ICombatUserService
{
    public FakeUser LocalUser { get; private init; } = new("nobody", "Nobody");

    /// <summary>Users whose look-up never answers.</summary>
    public HashSet<string> Silent { get; } = new();

    public List<(string User, double Time)> Requests { get; } = new();

    public static FakeUsers Local(string id) => new() { LocalUser = new FakeUser(id, Name(id)) };

    public static string Name(string id) => char.ToUpperInvariant(id[0]) + id[1..];

    public ICombatUser GetLocalPlayer() => LocalUser;

    public IPromise<(ICombatUser? User, string Error)> GetPlayer(string userId)
    {
        Requests.Add((userId, Time.GameTime));
        if (Silent.Contains(userId))
            return new Promise<(ICombatUser?, string)>();
        return Promise<(ICombatUser?, string)>.Resolved((new FakeUser(userId, Name(userId)), string.Empty));
    }
}

/// <summary>The soldiers players own: (player, character id) to unit data id.</summary>
internal sealed class FakeCharacters : ICharacterService
{
    public Dictionary<(string Player, string Character), int> Owned { get; } = new();

    public string Name { get; set; } = "Brave";

    public IPromise<(PlayerCharacterData? Character, string Error)> FetchCharacter(string playerId, string characterId) =>
        Owned.TryGetValue((playerId, characterId), out int unit)
            ? Promise<(PlayerCharacterData?, string)>.Resolved((new PlayerCharacterData(unit, playerId, characterId, Name, "soldier"), string.Empty))
            : Promise<(PlayerCharacterData?, string)>.Resolved((null, string.Empty));
}

internal sealed class FakeRecords : IGameRecordService, IMatchRecordService
{
    public List<string> Ready { get; } = new();

    public List<(string Game, IReadOnlyDictionary<string, object?> Body)> Starts { get; } = new();

    public List<(string Game, IReadOnlyDictionary<string, object?> Body)> Ends { get; } = new();

    public IPromise<string> GameStart(string gameId, IReadOnlyDictionary<string, object?> body)
    {
        Starts.Add((gameId, body));
        return Promise<string>.Resolved(string.Empty);
    }

    public IPromise<string> GameEnd(string gameId, IReadOnlyDictionary<string, object?> body)
    {
        Ends.Add((gameId, body));
        return Promise<string>.Resolved(string.Empty);
    }

    public IPromise GameReady(string gameId)
    {
        Ready.Add(gameId);
        return Promise.Resolved();
    }
}

/// <summary>Every bundle is loaded and holds an empty model and a second of silence under any name.</summary>
internal sealed class FakeAssets : ISoldierAssets
{
    private readonly SceneObject _model = SceneObject.CreateTemplate("model");
    private readonly Dictionary<string, Ostrelan.Platform.Audio.AudioClip> _clips = new();

    public List<(string Bundle, string Asset)> Asked { get; } = new();

    /// <summary>The model every soldier gets; a test may give it nodes before the soldiers spawn.</summary>
    public SceneObject Model => _model;

    /// <summary>The controller every model animates by; none leaves the models still.</summary>
    public Ostrelan.Platform.Animation.AnimatorController? Controller { get; set; }

    public Ostrelan.Platform.Animation.AnimatorController? GetAnimatorController() => Controller;

    public bool LoadBundle(string bundleName) => true;

    public bool IsBundleLoaded(string bundleName) => true;

    public SceneObject? GetAsset(string bundleName, string assetName)
    {
        Asked.Add((bundleName, assetName));
        return _model;
    }

    public Ostrelan.Platform.Audio.AudioClip? GetClip(string bundleName, string assetName)
    {
        if (!_clips.TryGetValue(assetName, out var clip))
            _clips[assetName] = clip = Ostrelan.Platform.Audio.AudioClip.Create(assetName, new float[22050], 1, 22050);
        return clip;
    }
}

/// <summary>
/// A map for peers that share one world: the first peer to ask loads its scene beside the others' objects,
/// and every later one finds it loaded.
/// </summary>
internal sealed class SharedLevel : IMatchLevelContent
{
    private SceneLoadOperation? _load;

    public List<string> Unloaded { get; } = new();

    public void LoadBundle(string map)
    {
    }

    public bool IsBundleLoaded(string map) => true;

    public SceneLoadOperation LoadScene(string map) => _load ??= SceneManager.LoadSceneAsync(map, LoadSceneMode.Additive);

    public void UnloadBundle(string map) => Unloaded.Add(map);
}

/// <summary>Unit parameters by name; the caller's default for any other.</summary>
internal sealed class FakeParameters : ISoldierService
{
    public Dictionary<string, float> Values { get; } = new(StringComparer.Ordinal) { ["speed_mud"] = 0.4f };

    public float GetAdjustedParameterValue(PlayerCharacterData character, string parameterKey, float defaultValue) =>
        Values.GetValueOrDefault(parameterKey, defaultValue);
}
