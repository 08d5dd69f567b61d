using Ostrelan.Platform;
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
        var root = new SceneObject(GameNetwork.ObjectName);
        root.AddComponent<NetworkManager>();
        root.AddComponent<GameNetwork>().StartServer(useMatchmaker: true);
    }
}
