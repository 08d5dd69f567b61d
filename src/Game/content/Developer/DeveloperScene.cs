#if DEVELOPMENT_TOOLS
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The developer start screen, "Developer": the start targets (offline, the environments, the developers'
/// own as client or server), the build information, the resets and the switches. A development build shows it
/// first when started with --developer.
/// </summary>
public static class DeveloperScene
{
    public const string SceneName = "Developer";

    public static void Register() => SceneManager.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.06f, 0.07f, 0.09f);
        camera.ClearFlags = CameraClearFlags.SolidColor;

        var ui = UserInterface.Create<UserInterface>("Developer UI");
        var developer = ui.SceneObject.AddComponent<DeveloperUI>();
        developer.StartDebugTools = StartDebugTools;
        developer.UnlinkDevice = UnlinkDevice;

        UIBuild.Text(UIBuild.Box(ui, "Title", new Vector2(-560f, 470f), new Vector2(700f, 70f)), "OSTRELAN — DEVELOPER", 44f, UIBuild.TextColor, FontStyle.Bold,
            TextAnchor.MiddleLeft);
        UIBuild.Text(UIBuild.Box(ui, "Build", new Vector2(-560f, 370f), new Vector2(700f, 120f)),
            developer.CloudBuildInformation + "\nVersion " + developer.ClientVersion + "  Build " + developer.BuildCode, 22f, UIBuild.MutedText,
            alignment: TextAnchor.UpperLeft).RichText = true;
        var title = UIBuild.Text(UIBuild.Box(ui, "Title Id", new Vector2(-560f, 290f), new Vector2(700f, 40f)), string.Empty, 24f, UIBuild.TextColor,
            alignment: TextAnchor.MiddleLeft);

        float y = 220f;
        Heading(ui, "Offline", new Vector2(-760f, y));
        foreach (var target in developer.OfflineTargets)
            Button(ui, target.Name, new Vector2(-760f, y -= 64f), 300f, () => developer.StartEnvironment(target));
        y -= 90f;
        Heading(ui, "Environments", new Vector2(-760f, y));
        foreach (var target in developer.Environments)
            Button(ui, target.Name, new Vector2(-760f, y -= 64f), 300f, () => developer.StartEnvironment(target));

        y = 220f;
        Heading(ui, "Developers", new Vector2(-200f, y));
        foreach (string name in developer.Developers)
        {
            y -= 64f;
            Button(ui, name + " client", new Vector2(-300f, y), 240f, () => developer.DeveloperClientSelected(name));
            Button(ui, name + " server", new Vector2(-50f, y), 240f, () => developer.DeveloperServerSelected(name));
        }

        y = 220f;
        Heading(ui, "Tools", new Vector2(520f, y));
        Button(ui, "Add debug tools", new Vector2(520f, y -= 64f), 420f, developer.AddDebugTools);
        Button(ui, "Clear user", new Vector2(520f, y -= 64f), 420f, developer.ClearUser);
        Button(ui, "Clear data", new Vector2(520f, y -= 64f), 420f, developer.ClearData);
        Button(ui, "Pass tutorial", new Vector2(520f, y -= 64f), 420f, developer.PassTutorial);
        Button(ui, "Unpass tutorial", new Vector2(520f, y -= 64f), 420f, developer.UnpassTutorial);
        Button(ui, "Skip onboarding", new Vector2(520f, y -= 64f), 420f, developer.SkipOnboarding);
        Switch(ui, "Prototype title", new Vector2(520f, y -= 64f), () => developer.IsPlayfabPrototype, developer.TogglePlayfabPrototype);
        Switch(ui, "Ignore maintenance", new Vector2(520f, y -= 64f), () => Config.IGNORE_MAINTENANCE, DeveloperUI.ToggleMaintenance);
        Switch(ui, "Debug colliders", new Vector2(520f, y -= 64f), () => Config.DebugColliders, DeveloperUI.ToggleDebugColliders);
        Switch(ui, "Custom bundle server", new Vector2(520f, y -= 64f), () => false, on => developer.ToggleCustomBundleServer(on));
        Button(ui, "Standalone character", new Vector2(520f, y -= 64f), 420f, () => SceneManager.LoadScene(StandaloneCharacterScene.SceneName));

        ui.SceneObject.AddComponent<TitleReadout>().Bind(developer, title);
        ViewFactory.InitializeTree(ui);
    }

    private static void Heading(Component parent, string text, Vector2 position) =>
        UIBuild.Text(UIBuild.Box(parent, text + " Heading", position, new Vector2(420f, 50f)), text.ToUpperInvariant(), 28f, UIBuild.MutedText, FontStyle.Bold);

    private static Text Button(Component parent, string label, Vector2 position, float width, Action click)
    {
        var rect = UIBuild.Box(parent, label, position, new Vector2(width, 56f));
        UIBuild.Image(rect, UIBuild.PanelEdge);
        rect.SceneObject.AddComponent<Button>().OnClick.AddListener(click);
        return UIBuild.Text(UIBuild.Fill(rect, "Label"), label, 24f, Color.White, FontStyle.Bold);
    }

    private static void Switch(Component parent, string label, Vector2 position, Func<bool> get, Action<bool> set)
    {
        Text? text = null;
        void Show() => text!.Content = (get() ? "[x] " : "[ ] ") + label;
        text = Button(parent, label, position, 420f, () =>
        {
            set(!get());
            Show();
        });
        Show();
    }

    // A throw-away account service of its own logs this device in and unlinks it, then forgets the session.
    private static void UnlinkDevice(Action unlinked, Action failed)
    {
        var client = new PlayFab.PlayFabClient(Tavrin.API.Server.Transport);
        var api = new VeskCo.Playfab.Service.PlayFabClientAPIHandler(client);
        var account = new VeskCo.Playfab.Service.AccountManagementService(api, new VeskCo.Models.PlayFabPlayerAccountModel(),
            new VeskCo.Models.PlayFabPlayerInventoryModel(), new VeskCo.Models.PlayFabUserDataModel(), new VeskCo.Models.UserStatsModel(),
            new VeskCo.Playfab.Service.TimeService(api));
        account.LogInAndUnlinkAccountId(() =>
        {
            client.SessionTicket = null;
            unlinked();
        }, () =>
        {
            client.SessionTicket = null;
            failed();
        });
    }

    // The debug panel and the remote console live for the rest of the process.
    private static void StartDebugTools()
    {
        var panel = new SceneObject(nameof(DebugOptionsPanel)).AddComponent<DebugOptionsPanel>();
        DebugOptionsPanelView.Create(panel);
        panel.Open(DebugOptionsPanel.OptionsTab);
        var tools = new SceneObject("DeveloperTools");
        EngineObject.DontDestroyOnLoad(tools);
        tools.AddComponent<DebugConsoleServer>();
    }

    /// <summary>Keeps the shown title in step with the prototype switch.</summary>
    private sealed class TitleReadout : Behaviour
    {
        private DeveloperUI? _developer;
        private Text? _text;

        public void Bind(DeveloperUI developer, Text text)
        {
            _developer = developer;
            _text = text;
        }

        protected override void Update()
        {
            if (_developer is not null && _text is not null)
                _text.Content = "Title " + _developer.PlayfabTitleId + "   Server port " + _developer.ServerPort;
        }
    }
}
#endif
