using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace VeskCo.Osk.Loading;

/// <summary>The first scene of the client: its camera, the bootstrapper and the version label.</summary>
public static class LoadingScene
{
    public static void Register() => SceneManager.Register(Config.LoadingScene, Build);

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.07f, 0.08f, 0.10f);

        new SceneObject("GameBootstrapper").AddComponent<GameBootstrapper>();

        var title = new SceneObject("Title").AddComponent<Text>();
        title.Content = "OSTRELAN";
        title.FontSize = 64f;
        title.Color = new Color(0.92f, 0.88f, 0.78f);
        title.ScreenPosition = new Vector2(64f, 64f);

        var version = new SceneObject("ClientVersionNumber");
        var label = version.AddComponent<Text>();
        label.FontSize = 20f;
        label.Color = new Color(0.7f, 0.7f, 0.7f);
        label.ScreenPosition = new Vector2(64f, 140f);
        version.AddComponent<ClientVersionNumber>();
    }
}
