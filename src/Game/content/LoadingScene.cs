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

        var canvas = RectTransform.Create("Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280f, 720f);

        var title = TopLeftLabel("Title", canvas, new Vector2(64f, 64f), 64f);
        title.Content = "OSTRELAN";
        title.Color = new Color(0.92f, 0.88f, 0.78f);

        var label = TopLeftLabel("ClientVersionNumber", canvas, new Vector2(64f, 140f), 20f);
        label.Color = new Color(0.7f, 0.7f, 0.7f);
        label.SceneObject.AddComponent<ClientVersionNumber>();
    }

    /// <summary>A one-line label whose top-left corner sits <paramref name="fromTopLeft"/> from the canvas's top-left corner.</summary>
    private static Text TopLeftLabel(string name, RectTransform canvas, Vector2 fromTopLeft, float fontSize)
    {
        var rect = RectTransform.Create(name, canvas.Transform);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(fromTopLeft.X, -fromTopLeft.Y);
        rect.SizeDelta = new Vector2(1000f, fontSize * 1.5f);
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }
}
