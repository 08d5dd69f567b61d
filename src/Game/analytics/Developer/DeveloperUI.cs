#if DEVELOPMENT_TOOLS
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ostrelan.Platform;
using Tavrin.Log;
using VeskCo.Core;
using VeskCo.Utils;

/// <summary>
/// The developer start screen's model: the start targets (backend environment, title, client or server), the
/// build information and the developer's resets and switches. Choosing a target writes the process
/// configuration and loads the next scene. Development builds only. Main thread.
/// </summary>
public sealed class DeveloperUI : Behaviour
{
    public const string DevTitle = "8329";
    public const string LiveTitle = "1VOZ";
    public const string PbeTitle = "3R24";
    public const string PrototypeTitle = "R08I";
    public const string BuildManifestResource = "BuildManifest";
    public const string NoCloudBuildFormat = "YRP: <color=red><b>NO CLOUD BUILD</b></color>\nBranch: {0}\nCommit: {1}";
    public const string CloudBuildFormat = "YRP: <color=aqua>{0} - {1}</color>\nBranch: {2}\nCommit: {3}";

    public enum ExecutionEnvironment
    {
        Client = 0,
        Server = 1,
    }

    /// <summary>One start target.</summary>
    public sealed class EnvironmentConfiguration(string name, string backendEnvironmentName, string playFabTitleId, Config.Environment environment,
        ExecutionEnvironment target)
    {
        public bool IsInactive { get; set; }

        public string Name { get; } = name;

        public string BackendEnvironmentName { get; } = backendEnvironmentName;

        public string PlayFabTitleId { get; } = playFabTitleId;

        public Config.Environment Environment { get; } = environment;

        public ExecutionEnvironment Target { get; } = target;

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}; {1}; {2}", Name, Environment, Target);
    }

    private readonly List<string> _developers = new();
    private readonly List<EnvironmentConfiguration> _environments = new();
    private readonly List<EnvironmentConfiguration> _offlineTargets = new();

    public int ServerPort { get; set; }

    public bool IsCloudBuild { get; private set; }

    public string CloudBuildInformation { get; private set; } = string.Empty;

    public int BuildCode { get; private set; }

    public string ClientVersion { get; private set; } = string.Empty;

    public string PlayfabTitleId { get; private set; } = string.Empty;

    public bool UseCustomBundleServer { get; set; }

    public bool IncludesDevelopmentTools { get; private set; }

    public bool IsDebugToolsButtonDisabled { get; private set; }

    public bool IsPlayfabPrototype { get; private set; }

    public bool IsClearingUser { get; private set; }

    public IReadOnlyList<string> Developers => _developers;

    public IReadOnlyList<EnvironmentConfiguration> Environments => _environments;

    public IReadOnlyList<EnvironmentConfiguration> OfflineTargets => _offlineTargets;

    /// <summary>Loads a scene by name; tests record it.</summary>
    public Action<string> LoadScene { get; set; } = name => SceneManager.LoadScene(name);

    /// <summary>Unlinks this device from the development title's account; the screen's composition sets it.</summary>
    public Action<Action, Action>? UnlinkDevice { get; set; }

    /// <summary>Starts the debug options panel and the remote console; the screen's composition sets it.</summary>
    public Action? StartDebugTools { get; set; }

    protected override void Awake() => Initialise();

    public void Initialise()
    {
        _offlineTargets.Clear();
        _offlineTargets.Add(new("Offline Client", string.Empty, DevTitle, Config.Environment.Offline, ExecutionEnvironment.Client));
        _offlineTargets.Add(new("Offline Server", string.Empty, DevTitle, Config.Environment.Offline, ExecutionEnvironment.Server));
        _environments.Clear();
        _environments.Add(new("Develop", "develop", DevTitle, Config.Environment.Dev, ExecutionEnvironment.Client));
        _environments.Add(new("Testing", "testing", DevTitle, Config.Environment.Dev, ExecutionEnvironment.Client));
        _environments.Add(new("Staging", "staging", LiveTitle, Config.Environment.Live, ExecutionEnvironment.Client));
        _environments.Add(new("Live", "euwest", LiveTitle, Config.Environment.Live, ExecutionEnvironment.Client));
        _environments.Add(new("PBE", "staging", PbeTitle, Config.Environment.Live, ExecutionEnvironment.Client));
        _developers.Clear();
        // Six developers' own environments, a regional one and this machine's local services.
        _developers.AddRange(["Arvid", "Bente", "Caius", "Dagny", "Eskil", "Frode", "Euwest", "Localhost"]);

        CloudBuildInformation = BuildInformation(BuiltInResources.LoadText(BuildManifestResource), out bool cloud);
        IsCloudBuild = cloud;
        ServerPort = Config.SERVER_PORT;
        ClientVersion = string.Format(CultureInfo.InvariantCulture, "{0}.{1}", Config.MAJOR, Config.MINOR);
        BuildCode = RuntimeConfiguration.Instance.BuildVersion;
        IsDebugToolsButtonDisabled = false;
        IncludesDevelopmentTools = false;
        // Every start through this screen begins with the tutorial and onboarding not done.
        Preferences.DeleteKey("tutorial_controls_complete");
        Preferences.DeleteKey("onboarding_complete");
        Preferences.Save();
        PlayfabTitleId = GameConfiguration.Instance.PlayfabTitleId;
    }

    /// <summary>The build service's manifest, or the branch and commit of a build without one.</summary>
    public static string BuildInformation(string? manifest, out bool isCloudBuild)
    {
        if (manifest is not null)
        {
            try
            {
                if (JsonNode.Parse(manifest) is JsonObject build)
                {
                    isCloudBuild = true;
                    return string.Format(CultureInfo.InvariantCulture, CloudBuildFormat, Member(build, "cloudBuildTargetName"), Member(build, "buildNumber"),
                        Member(build, "scmBranch"), FirstEight(Member(build, "scmCommitId")));
                }
            }
            catch (JsonException e)
            {
                Log.Warning("The build manifest is not JSON: " + e.Message);
            }
        }
        isCloudBuild = false;
        var runtime = RuntimeConfiguration.Instance;
        return string.Format(CultureInfo.InvariantCulture, NoCloudBuildFormat, runtime.GitBranch, FirstEight(runtime.GitCommit));
    }

    private static string Member(JsonObject build, string key) => build[key] is JsonValue value ? value.ToString() : string.Empty;

    private static string FirstEight(string text) => text.Length >= 8 ? text[..8] : string.Empty;

    public void DeveloperClientSelected(object? selected) => StartDeveloper(selected, server: false);

    public void DeveloperServerSelected(object? selected) => StartDeveloper(selected, server: true);

    private void StartDeveloper(object? selected, bool server)
    {
        string name = selected?.ToString() ?? string.Empty;
        Config.SERVER = server;
        Config.ENV = Config.Environment.Dev;
        if (server)
            Config.SERVER_PORT = ServerPort;
        var configuration = selected as EnvironmentConfiguration ??
                            new EnvironmentConfiguration(name, name, DevTitle, Config.Environment.Dev, server ? ExecutionEnvironment.Server : ExecutionEnvironment.Client);
        Config.SERVER_ENV = (selected is EnvironmentConfiguration known ? known.Name : name).ToLowerInvariant();
        SetPlayfabSettings(configuration);
        LoadScene(server ? Config.ServerScene : Config.LoadingScene);
    }

    public void EnvironmentExecutionSelected(EnvironmentConfiguration configuration) => StartEnvironment(configuration);

    public void StartEnvironment(EnvironmentConfiguration configuration)
    {
        Config.SERVER = configuration.Target == ExecutionEnvironment.Server;
        Config.ENV = configuration.Environment;
        if (configuration.Environment != Config.Environment.Offline)
            Config.SERVER_ENV = configuration.BackendEnvironmentName;
        SetPlayfabSettings(configuration);
        // The offline server starts through the loading scene too; only the developer-server action opens the server scene.
        LoadScene(Config.LoadingScene);
    }

    public void SetPlayfabSettings(EnvironmentConfiguration configuration) =>
        GameConfiguration.Instance.PlayfabTitleId = IsPlayfabPrototype ? PrototypeTitle : configuration.PlayFabTitleId;

    public void AddDebugTools()
    {
        IsDebugToolsButtonDisabled = true;
        StartDebugTools?.Invoke();
    }

    public void ClearUser()
    {
        Preferences.SetString(AccountPlayerPrefs.IdKey, string.Empty);
        Preferences.SetString(AccountPlayerPrefs.TokenKey, string.Empty);
        Preferences.SetString(AccountPlayerPrefs.EmailKey, string.Empty);
        Preferences.DeleteKey(AccountPlayerPrefs.LoggedOutKey);
        Settings.DeleteSetting(GameConstants.UserLoginMethodKey);
        Preferences.Save();
        ClearPlayfabDevTitleData();
    }

    /// <summary>Unlinks this device from the development title's account, then restores the title.</summary>
    public void ClearPlayfabDevTitleData()
    {
        string remembered = GameConfiguration.Instance.PlayfabTitleId;
        GameConfiguration.Instance.PlayfabTitleId = DevTitle;
        IsClearingUser = true;
        void Done(bool unlinked)
        {
            IsClearingUser = false;
            if (unlinked)
                Log.Info("Device ID and social service unlinked from PlayFab account.");
            else
                Log.Error("PlayFab unlink failed.");
            GameConfiguration.Instance.PlayfabTitleId = remembered;
        }

        if (UnlinkDevice is not { } unlink)
        {
            Done(false);
            return;
        }
        unlink(() => Done(true), () => Done(false));
    }

    public void ClearData()
    {
        Preferences.DeleteAll();
        Preferences.Save();
    }

    public void PassTutorial()
    {
        Preferences.SetInt("tutorial_controls_complete", 1);
        Preferences.Save();
    }

    public void UnpassTutorial()
    {
        Preferences.SetInt("tutorial_controls_complete", 0);
        Preferences.SetInt("onboarding_complete", 0);
        Preferences.SetInt("prompted_games", 0);
        Preferences.Save();
    }

    public void SkipOnboarding()
    {
        PassTutorial();
        Preferences.SetInt("onboarding_complete", 1);
        Preferences.Save();
    }

    /// <summary>The custom bundle server cannot be switched on; the box unchecks and disables itself.</summary>
    public bool ToggleCustomBundleServer(bool isOn)
    {
        _ = isOn;
        Log.Error("Cannot toggle custom bundle server: DEVELOPMENT_TOOLS not enabled.");
        return false;
    }

    public void TogglePlayfabPrototype(bool isOn)
    {
        IsPlayfabPrototype = isOn;
        PlayfabTitleId = isOn ? PrototypeTitle : DevTitle;
    }

    public static void ToggleMaintenance(bool isOn) => Config.IGNORE_MAINTENANCE = isOn;

    public static void ToggleDebugColliders(bool isOn) => Config.DebugColliders = isOn;
}
#endif
