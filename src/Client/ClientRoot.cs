using Ostrelan.Platform.DI;
using VeskCo.DI;
using VeskCo.Osk.Loading;

namespace Ostrelan.Client;

/// <summary>
/// The client's composition root, its one place of wiring: the command line as the scenes' options, the
/// services each run's project context installs (the loading scene builds it; a restart builds it again), and,
/// for a match joined from the command line, the player's session as the backend's ticket. Match scenes and
/// the offline host build their match root through the one builder from these options.
/// </summary>
public static class ClientRoot
{
    /// <summary>Composes this world's root from the options.</summary>
    public static DiContainer Compose(ClientOptions options) => CompositionRoot.Compose(container => Install(container, options));

    /// <summary>
    /// The process settings the options make before anything reads them: a profile's own data folder, and for
    /// a queued client the services' address for every service it calls (unless the environment names one).
    /// </summary>
    public static void ApplyProcessSettings(ClientOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Profile is { } profile)
            Ostrelan.Platform.Application.PersistentDataPath = Path.Combine(Ostrelan.Platform.Application.PersistentDataPath, "profiles", profile);
        if (options.Queue && options.Services is { } services)
        {
            Default(PlayFab.PlayFabSettings.BackendUrlVariable, services + "/backend");
            Default(Tavrin.API.Server.FerrowickUrlVariable, services);
            Default(Tavrin.API.Server.AddressVariable("orlun"), services);
            Default(Tavrin.API.Server.AddressVariable("selvane"), services);
            Default(Tavrin.API.Server.AddressVariable("brantor"), services);
            Default(global::DataSettings.DataServiceVariable, services + "/v3");
            Default(global::DataSettings.StaticHostVariable, services);
        }
    }

    private static void Default(string variable, string value)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(variable)))
            Environment.SetEnvironmentVariable(variable, value);
    }

    public static void Install(DiContainer container, ClientOptions options)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(options);
        container.Bind<LaunchOptions>().FromInstance(options.Launch).AsSingle();
        container.Bind<ProjectComposition>().FromInstance(new ProjectComposition(project =>
        {
            if (options.ShopHarness)
                project.Install<ShopDebugInstaller>();
            else
                project.Install<ClientInstaller>();
            project.Install<SocialInstaller>();
        })).AsSingle();
        options.Connect?.BindSession(container);
    }
}
