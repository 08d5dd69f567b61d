using Ostrelan.Platform;

namespace VeskCo.Osk.Server;

/// <summary>The dedicated server's scene: the bootstrapper, then the server's own objects.</summary>
public static class ServerScene
{
    public static void Register() => SceneManager.Register(Config.ServerScene, Build);

    public static void Build(Scene scene)
    {
        new SceneObject("GameBootstrapper").AddComponent<GameBootstrapper>();
    }
}
