using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;

namespace VeskCo.Osk.Loading;

/// <summary>
/// "Main" after the loading sequence, until the menus fill it: the front end's root with its placeholder main
/// screen over the overlays, the player's name, and the key that starts offline practice. Escape asks whether to quit.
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
        SoundManager.Ensure();

        var container = ProjectContext.Instance?.Container is { } project ? project.CreateSubContainer() : new DiContainer();
        var overlays = OverlayTemplates.Build(container);
        var root = RootUITemplates.Build(container, overlays);
        Ostrelan.Platform.Views.ViewStack.Clear();
        ViewStackManager.PushView(root);

        string name = container.TryResolve<VeskCo.Osk.Managers.IAccountManagementService>()?.GetDisplayName() ?? string.Empty;
        var ui = ViewFactory.Create<UserInterface>(null, "Main Menu Labels", u => u.Canvas.SortingOrder = 5);
        var player = UIBuild.Label(ui, "Player Name", new Vector2(0f, 120f), new Vector2(1400f, 70f), 44f, UIBuild.MutedText);
        player.Text.Value = name.Length == 0 ? string.Empty : "Welcome, " + name;
        var hint = UIBuild.Label(ui, "Practice Key", new Vector2(0f, -380f), new Vector2(1400f, 70f), 44f, UIBuild.TextColor, FontStyle.Bold);
        hint.Text.Value = "Press P to practise offline against bots";
        ViewFactory.InitializeTree(ui);

        new SceneObject(ObjectName).AddComponent<MainMenuPlaceholder>();
        PlatformLog.Log(ReadyLog + (name.Length == 0 ? string.Empty : " for " + name));
    }

    protected override void Update()
    {
        if (_pressed || !Input.GetKeyDown(PracticeKeyCode))
            return;
        _pressed = true;
        SceneManager.LoadScene(Practice.PracticeScene.SceneName);
    }
}
