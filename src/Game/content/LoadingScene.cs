using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using VeskCo.Osk.UI;
using VeskCo.DI;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The first scene of the client, "Loading": its camera over a small lit backdrop, the bootstrapper, the run's
/// project services, and the boot sequence with its screen, which ends by activating "Main".
/// </summary>
public static class LoadingScene
{
    public static void Register() => SceneManager.Register(Config.LoadingScene, Build);

    public static void Build(Scene scene)
    {
        // A dedicated server restarts into its loading scene, which is its server scene.
        if (Config.SERVER)
        {
            Server.ServerScene.Build(scene);
            return;
        }

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.07f, 0.08f, 0.10f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.Transform.Position = new Vector3(-1.5f, 2.2f, -6.5f);
        camera.Transform.LookAt(new Vector3(0.3f, 0.4f, 0f));
        BuildBackdrop();

        // The client's services, from its composition root, for this run (a restart destroys them); the scene's
        // context injects the scene's parts from them once the scene has loaded.
        ProjectComposition.Bound?.Create();
        GameAnalytics.Init();
        DiContainer? project = ProjectContext.Instance?.Container;
        CustomAnalytics.Ensure(project?.TryResolve<IAnalyticsRecorder>(), project?.TryResolve<AnalyticsServiceSettings>());
        AnalyticsSession.Ensure()?.StartWithFirstLoading();
        // The music plays from the first loading on (the built-in track), on the master mixer's music group.
        SoundManager.Ensure();
        MusicManager.Ensure();
        // The loading's disk check reports through the facade too.
        VeskCo.Utils.SufficientDiskSpaceCheck.AnalyticsSink ??= SendToFacade;
        new SceneObject("GameBootstrapper").AddComponent<GameBootstrapper>();
        var context = new SceneObject("SceneContext");
        context.AddComponent<SceneContext>();
        context.AddComponent<LoadingSceneInstaller>();
        if (LaunchOptions.Current.AccountCheck)
        {
            new SceneObject(nameof(AccountCheck)).AddComponent<AccountCheck>();
            return;
        }

        if (LaunchOptions.Current.Queue)
        {
            // The queue's own way in logs in and queues; the screen only names the game.
            new SceneObject(nameof(QueueStart)).AddComponent<QueueStart>();
            var canvas = RectTransform.Create("Canvas");
            canvas.SceneObject.AddComponent<Canvas>();
            canvas.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280f, 720f);
            var title = TopLeftLabel("Title", canvas, new Vector2(64f, 64f), 64f);
            title.Content = "OSTRELAN";
            title.Color = new Color(0.92f, 0.88f, 0.78f);
            var label = TopLeftLabel("ClientVersionNumber", canvas, new Vector2(64f, 140f), 20f);
            label.Color = new Color(0.7f, 0.7f, 0.7f);
            label.SceneObject.AddComponent<ClientVersionNumber>();
            return;
        }

        // The boot sequence and its screen; the scene's context injects both once the scene has loaded.
        new SceneObject(nameof(ParametersUpdate)).AddComponent<ParametersUpdate>();
        var overlays = OverlayTemplates.Build();
        LoadingTemplates.Build(overlays);
    }

    private static void SendToFacade(string name, IReadOnlyDictionary<string, object> fields)
    {
        var analyticsEvent = new AnalyticsEvent(name);
        foreach (var (key, value) in fields)
            analyticsEvent.Add(key, value);
        CustomAnalytics.Instance?.SendEvent(analyticsEvent);
    }

    /// <summary>A few shapes on a floor under a low sun, to the right of the title.</summary>
    private static void BuildBackdrop()
    {
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(40f, 30f, 0f);
        sun.Color = new Color(1f, 0.93f, 0.82f);
        RenderSettings.AmbientLight = new Color(0.16f, 0.18f, 0.22f);

        Shape(PrimitiveType.Plane, "Floor", new Vector3(0f, 0f, 20f), new Vector3(6f, 1f, 6f), new Color(0.22f, 0.24f, 0.22f));
        Shape(PrimitiveType.Cube, "Crate", new Vector3(1.2f, 0.5f, 0.5f), Vector3.One, new Color(0.55f, 0.42f, 0.28f))
            .Transform.EulerAngles = new Vector3(0f, 25f, 0f);
        Shape(PrimitiveType.Capsule, "Figure", new Vector3(2.6f, 1f, 1.4f), Vector3.One, new Color(0.35f, 0.42f, 0.30f));
        Shape(PrimitiveType.Sphere, "Ball", new Vector3(0.2f, 0.35f, -0.4f), new Vector3(0.7f, 0.7f, 0.7f), new Color(0.62f, 0.64f, 0.66f));
    }

    private static SceneObject Shape(PrimitiveType type, string name, Vector3 position, Vector3 scale, Color color)
    {
        var so = Primitives.Create(type, name);
        so.Transform.Position = position;
        so.Transform.LocalScale = scale;
        so.GetComponent<MeshRenderer>()!.SharedMaterial!.Color = color;
        return so;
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
