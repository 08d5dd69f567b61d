using Ostrelan.Platform;

namespace VeskCo.Osk;

/// <summary>Hooks the game's assembly into the platform: its built-in records and its scenes.</summary>
public static class GameAssembly
{
    public static void Register()
    {
        Application.ProductName = "Ostrelan";
        BuiltInResources.Register(typeof(GameAssembly).Assembly);
        Loading.LoadingScene.Register();
        Loading.BundleDownloadScene.Register();
        Server.ServerScene.Register();
        Loading.GameScene.Register();
        Practice.PracticeScene.Register();
        UI.UIShowcaseScene.Register();
#if DEVELOPMENT_TOOLS
        Loading.DeveloperScene.Register();
        Loading.DeathMapScene.Register();
        Loading.StandaloneCharacterScene.Register();
#endif
    }
}
