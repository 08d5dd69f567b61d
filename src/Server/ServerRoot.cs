using Ostrelan.Platform.DI;
using VeskCo.DI;

namespace Ostrelan.Server;

/// <summary>
/// The dedicated server's composition root, its one place of wiring: the services each run's project context
/// installs (the server scene builds it at start and after each restart, then the match root through the one
/// builder). The server takes its settings from the environment, not from a command line.
/// </summary>
public static class ServerRoot
{
    /// <summary>Composes this world's root.</summary>
    public static DiContainer Compose() => CompositionRoot.Compose(Install);

    public static void Install(DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.Bind<ProjectComposition>().FromInstance(new ProjectComposition(project => project.Install<ServerInstaller>())).AsSingle();
    }
}
