using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Network;
using VeskCo.Osk.Loading;
using VeskCo.Osk.Managers;

namespace VeskCo.Osk.Practice;

/// <summary>
/// Offline practice in this process, with nothing else running: the game network root hosts a single-player
/// game on one map for the offline player, the server creates the match's lobby, match manager and messaging,
/// and the bot spawner fills both teams. Maps and soldier models come from the content bundles unless the
/// caller gives its own. Main thread.
/// </summary>
public sealed class PracticeGame
{
    private PracticeGame(DiContainer container, GameNetwork network, MatchTemplates templates)
    {
        Container = container;
        Network = network;
        Templates = templates;
    }

    public DiContainer Container { get; }

    public GameNetwork Network { get; }

    public NetworkManager NetworkManager => Network.NetworkManager;

    public MatchTemplates Templates { get; }

    /// <summary>The bot spawner of the game, once the server has started.</summary>
    public NpcManager? Bots => Network.GetComponent<NpcManager>();

    /// <summary>What a practice game is made of; each part the caller leaves out takes its default.</summary>
    public sealed record Setup(string Map, OfflineAccount Account)
    {
        /// <summary>
        /// Binds services of the caller's own first (a soldier service, where maps or soldier models load
        /// from); without them maps and models come from the content bundles.
        /// </summary>
        public Action<DiContainer>? Bind { get; init; }

        /// <summary>Runs on the network manager before it opens its socket (tests drive its transport).</summary>
        public Action<NetworkManager>? PrepareNetwork { get; init; }

        /// <summary>The match root's options (the network overlay, the first enemy bot in front).</summary>
        public MatchRootOptions? Options { get; init; }
    }

    /// <summary>
    /// Offline practice from the content the client ships with: the offline environment, the shipped tables,
    /// the bundles of the build and the offline player with the starting soldiers. None (logged) when the
    /// tables do not load.
    /// </summary>
    public static PracticeGame? StartOffline(string map, OfflineContent content, Action<DiContainer>? bind = null, MatchRootOptions? options = null)
    {
        PracticeGame? game = ComposeOffline(map, content, bind, options);
        game?.Network.StartSinglePlayer();
        return game;
    }

    /// <summary>
    /// As <see cref="StartOffline"/>, but leaves the start to the match launch (<see cref="StartGame.StartLocal"/>),
    /// which the container can make (<see cref="CreateLaunch"/>).
    /// </summary>
    public static PracticeGame? ComposeOffline(string map, OfflineContent content, Action<DiContainer>? bind = null, MatchRootOptions? options = null, int? unit = null)
    {
        Config.ENV = Config.Environment.Offline;
        // A map the build does not hold would leave the game waiting for its bundle for ever.
        if (!Ostrelan.Platform.Bundles.BundlePaths.IsValidBundleName(map) || !File.Exists(Path.Combine(content.BundleDirectory, map)))
        {
            PlatformLog.LogError($"Offline practice cannot start: the content build holds no map \"{map}\"");
            return null;
        }
        if (!content.LoadTables())
        {
            PlatformLog.LogError("Offline practice cannot start: the shipped tables of " + content.Root + " do not load");
            return null;
        }
        OfflineAccount account = content.LoadAccount();
        if (unit is { } unitId)
        {
            if (!Units.Instance.AllUnits.ContainsKey(unitId))
            {
                PlatformLog.LogError($"Offline practice cannot start: the units table has no unit {unitId}");
                return null;
            }
            account = account.PlayingUnit(unitId);
        }
        AssetManager.Create(content.BundleDirectory);
        PlatformLog.Log($"Offline practice on {map} from {content}");
        return Compose(new Setup(map, account) { Bind = bind, Options = options });
    }

    /// <summary>Composes the game and starts it; the map loads two seconds after the player has joined.</summary>
    public static PracticeGame Start(Setup setup)
    {
        PracticeGame game = Compose(setup);
        game.Network.StartSinglePlayer();
        return game;
    }

    /// <summary>
    /// The game's services and network root, ready for a single-player start: its server, once open, creates
    /// the match's lobby, manager and messaging.
    /// </summary>
    public static PracticeGame Compose(Setup setup)
    {
        PersistentData.IsSpectator = false;
        GameInfo info = PersistentData.GameInfo;
        // Started straight from the loading of the client, the game leaves from the menu's state as from the menu.
        if (info.GameState == GameInfo.Game.Loading)
            info.SetGameState(GameInfo.Game.Main);
        info.Map = setup.Map;
        MapSceneComponents.Register();
        AbilityPools.Create();

        // The offline host's container, composed here alone: the caller's services, the offline account's, the
        // content's, then the match root.
        var container = new DiContainer();
        setup.Bind?.Invoke(container);
        container.Install<MatchInstaller>();
        container.Bind<ICombatUserService>().FromInstance(setup.Account).AsSingle();
        container.Bind<IPlayerCharacterService>().FromInstance(setup.Account).AsSingle();
        container.Bind<ICharacterService>().FromInstance(setup.Account).AsSingle();
        if (!container.HasBinding<IMatchLevelContent>())
            container.Bind<IMatchLevelContent>().FromInstance(new BundleLevelContent()).AsSingle();
        if (!container.HasBinding<ISoldierService>())
            container.Bind<ISoldierService>().FromInstance(new UnitParameterSoldierService()).AsSingle();

        MatchRoot root = MatchRoot.Build(container, setup.Options, setup.PrepareNetwork);
        MatchTemplates templates = root.Templates;
        NetworkManager manager = root.Manager;
        GameNetwork network = root.Network;

        // The server of a game this process hosts creates the match's own entities once its port is open.
        void SpawnMatch(GameServer server)
        {
            if (!ReferenceEquals(server.GetComponent<NetworkManager>(), manager))
                return;
            Unsubscribe();
            templates.SpawnLobby(manager);
            templates.SpawnManager(manager);
            templates.SpawnMessenger(manager);
        }
        void Failed(GameServer server, string reason)
        {
            if (ReferenceEquals(server.GetComponent<NetworkManager>(), manager))
                Unsubscribe();
        }
        void Unsubscribe()
        {
            GameServer.GameServerCreated -= SpawnMatch;
            GameServer.GameServerFailed -= Failed;
        }
        GameServer.GameServerCreated += SpawnMatch;
        GameServer.GameServerFailed += Failed;
        return new PracticeGame(container, network, templates);
    }

    /// <summary>The match launch of this game, on its own object, which a scene change leaves in place.</summary>
    public StartGame CreateLaunch()
    {
        var holder = new SceneObject(nameof(StartGame));
        EngineObject.DontDestroyOnLoad(holder);
        return Container.InstantiateComponent<StartGame>(holder);
    }

    /// <summary>Ends the game: the network manager and every entity it made go, then the root.</summary>
    public void Stop()
    {
        if (Network)
        {
            Network.NetworkManager?.Shutdown(true);
            EngineObject.Destroy(Network.SceneObject);
        }
    }
}
