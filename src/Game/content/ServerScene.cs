using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Network;
using VeskCo.Osk.Loading;

namespace VeskCo.Osk.Server;

/// <summary>The dedicated server's scene: the bootstrapper, then the game network root serving the game port.</summary>
public static class ServerScene
{
    public static void Register() => SceneManager.Register(Config.ServerScene, Build);

    public static void Build(Scene scene)
    {
        new SceneObject("GameBootstrapper").AddComponent<GameBootstrapper>();

        GameInfo info = PersistentData.GameInfo;
        info.Init();
        GameServerAddress.Apply(info);
        PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
        var container = new DiContainer();
        container.Install<MatchInstaller>();
        var templates = container.Resolve<MatchTemplates>();
        var root = new SceneObject(GameNetwork.ObjectName);
        // Injected by the container, the manager injects every entity it creates.
        var manager = container.InstantiateComponent<NetworkManager>(root);
        container.Bind<NetworkManager>().FromInstance(manager).AsSingle();
        templates.Register(manager);
        void SpawnLobby(GameServer server)
        {
            GameServer.GameServerCreated -= SpawnLobby;
            if (server.GetComponent<NetworkManager>() is { } manager)
                templates.SpawnLobby(manager);
        }
        GameServer.GameServerCreated += SpawnLobby;
        container.InstantiateComponent<GameNetwork>(root).StartServer(useMatchmaker: true);
    }
}
