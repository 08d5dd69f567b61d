using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;
using VeskCo.Osk.Modern.Views;

namespace VeskCo.Osk.Loading;

/// <summary>
/// "Main" after the loading sequence, until the menus fill it: the front end's root with its placeholder main
/// screen over the overlays, and over it the battle tab with the player's soldier (its practice button, or P,
/// starts offline practice). Escape asks whether to quit.
/// </summary>
public sealed class MainMenuPlaceholder : Behaviour
{
    public const string ObjectName = "Main Menu";
    public const KeyCode PracticeKeyCode = KeyCode.P;
    public const string ReadyLog = "Main menu ready";

    private bool _pressed;

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.05f, 0.06f, 0.08f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        // The soldier preview's model keeps to its own layer and camera.
        camera.CullingMask = ~(1 << SoldierPreview.PreviewLayer);
        SoundManager.Ensure();
        UISounds sounds = UISounds.Instance ?? SceneObject.FindObjectOfType<UISounds>() ?? new SceneObject(nameof(UISounds)).AddComponent<UISounds>();
        EngineObject.DontDestroyOnLoad(sounds.SceneObject);

        var container = ProjectContext.Instance?.Container is { } project ? project.CreateSubContainer() : new DiContainer();
        container.Bind<UISounds>().FromInstance(sounds).AsSingle();
        var overlays = OverlayTemplates.Build(container);
        var root = RootUITemplates.Build(container, overlays);
        Ostrelan.Platform.Views.ViewStack.Clear();
        ViewStackManager.PushView(root);
        container.Bind<OverlayManager>().FromInstance(overlays).AsSingle();
        if (root.PrematchScreen is { } prematch)
            container.Bind<PrematchView>().FromInstance(prematch).AsSingle();
        // The tag check runs on the match launch; until the menu has the queue, a battle ends at its refusal.
        container.Bind<StartGame>().FromInstance(container.InstantiateComponent<StartGame>(new SceneObject(nameof(StartGame)))).AsSingle();

        var menu = new SceneObject(ObjectName).AddComponent<MainMenuPlaceholder>();
        var ui = ViewFactory.Create<UserInterface>(null, "Battle Tab Interface", u => u.Canvas.SortingOrder = 5);
        var tab = BattleTabTemplates.Build(ui, container);
        tab.PracticeRequested = menu.StartPractice;
        ViewFactory.InitializeTree(ui);

        string name = container.TryResolve<VeskCo.Osk.Managers.IAccountManagementService>()?.GetDisplayName() ?? string.Empty;
        PlatformLog.Log(ReadyLog + (name.Length == 0 ? string.Empty : " for " + name));
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(PracticeKeyCode))
            StartPractice();
    }

    /// <summary>Offline practice, once.</summary>
    public void StartPractice()
    {
        if (_pressed)
            return;
        _pressed = true;
        SceneManager.LoadScene(Practice.PracticeScene.SceneName);
    }
}
