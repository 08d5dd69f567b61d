using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Network;
using Tavrin.Util;
using VeskCo.Osk.Managers;
using VeskCo.Osk.Loading;

namespace VeskCo.Osk.Server;

/// <summary>
/// The dedicated server's scene: the bootstrapper, then the game network root serving the game port with the
/// match's lobby, match manager and capture-zone spawner. The match comes from the start-up settings; once it
/// has unloaded the process ends.
/// </summary>
public static class ServerScene
{
    public static void Register() => SceneManager.Register(Config.ServerScene, Build);

    public static void Build(Scene scene)
    {
        new SceneObject("GameBootstrapper").AddComponent<GameBootstrapper>();
        // Errors are shipped to the log collection only where it has given this server a token.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Ostrelan.Contracts.LogCollection.TokenVariable)))
        {
            var logging = new SceneObject("Logging");
            logging.AddComponent<Tavrin.Log.Loggly>();
            logging.AddComponent<Tavrin.Log.LogHandlers>();
        }

        GameInfo info = PersistentData.GameInfo;
        info.Init();
        GameServerAddress.Apply(info);
        PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
        MapSceneComponents.Register();
        // The soldiers' models and parameters are named in the units' tables.
        ShippedTables.LoadMatchTables();
        ServerMatchSettings? match = ServerMatchSettings.FromEnvironment();
        match?.Apply(info);
        var container = new DiContainer();
        container.Install<MatchInstaller>();
        var records = new BrantorMatchRecords();
        container.Bind<IGameRecordService>().FromInstance(records).AsSingle();
        container.Bind<IMatchRecordService>().FromInstance(records).AsSingle();
        container.Bind<IServerStatisticsService>().FromInstance(new BackendStatisticsService()).AsSingle();
        var players = new BackendMatchPlayers(new PlayFab.PlayFabClient(new VeskCo.Web.HttpClientTransport()));
        container.Bind<ICombatUserService>().FromInstance(players).AsSingle();
        container.Bind<ICharacterService>().FromInstance(players).AsSingle();
        container.Bind<IMatchLevelContent>().FromInstance(new BundleLevelContent()).AsSingle();
        container.Bind<ISoldierService>().FromInstance(new UnitParameterSoldierService()).AsSingle();
        var templates = container.Resolve<MatchTemplates>();
        var root = new SceneObject(GameNetwork.ObjectName);
        // Injected by the container, the manager injects every entity it creates.
        var manager = container.InstantiateComponent<NetworkManager>(root);
        container.Bind<NetworkManager>().FromInstance(manager).AsSingle();
        templates.Register(manager);
        root.AddComponent<CaptureZones>().CaptureZoneEntity = templates.CaptureZone;
        void SpawnLobby(GameServer server)
        {
            GameServer.GameServerCreated -= SpawnLobby;
            if (server.GetComponent<NetworkManager>() is not { } manager)
                return;
            templates.SpawnLobby(manager);
            templates.SpawnManager(manager);
            templates.SpawnMessenger(manager);
            if (match is not null)
                CoroutineRunner.Run(ReadyNextFrame(match));
        }
        GameManager.OnUnloadGame += EndProcess;
        GameServer.UpdateAvailable += EndForUpdate;
        GameServer.GameServerCreated += SpawnLobby;
        container.InstantiateComponent<GameNetwork>(root).StartServer(useMatchmaker: true);
    }

    // The lobby and the server hear the match's players once both have woken.
    private static IEnumerator ReadyNextFrame(ServerMatchSettings match)
    {
        yield return null;
        PlatformLog.Log($"Match {match.GameId} on {match.Map} with {match.Players.Count} players");
        Caddrel.MatchReady(match.MatchReadyRecords());
    }

    // Until the server restarts itself, a new data release ends the process for its supervisor to start afresh.
    private static void EndForUpdate(GameServer server)
    {
        GameServer.UpdateAvailable -= EndForUpdate;
        Application.Quit(0);
    }

    // Until the server restarts itself for the next match, the process ends with the match.
    private static void EndProcess(GameManager manager)
    {
        GameManager.OnUnloadGame -= EndProcess;
        PlatformLog.Log("Match unloaded; the server stops");
        Application.Quit(0);
    }
}
