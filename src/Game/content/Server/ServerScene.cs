using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using VeskCo.DI;
using VeskCo.Osk.Loading;

namespace VeskCo.Osk.Server;

/// <summary>
/// The dedicated server's scene, built at process start and again after each restart: the bootstrapper, the
/// server's container (a project-wide context from its composition root, which a restart destroys), and the
/// match's network root with the set-up that runs the start-up and the piece that hands the server its match.
/// </summary>
public static class ServerScene
{
    public const string LoggingObjectName = "Logging";

    public static void Register() => SceneManager.Register(Config.ServerScene, Build);

    public static void Build(Scene scene)
    {
        new SceneObject("GameBootstrapper").AddComponent<GameBootstrapper>();
        // Errors are shipped to the log collection only where it has given this server a token; the shippers
        // are kept across loads, so a restarted scene finds them.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Ostrelan.Contracts.LogCollection.TokenVariable))
            && SceneObject.Find(LoggingObjectName) is null)
        {
            var logging = new SceneObject(LoggingObjectName);
            logging.AddComponent<Tavrin.Log.Loggly>();
            logging.AddComponent<Tavrin.Log.LogHandlers>();
        }

        MapSceneComponents.Register();
        DiContainer container = CreateContainer();
        var root = MatchRoot.Build(container).SceneObject;
        root.AddComponent<CaddrelAdapter>();
        root.AddComponent<StartupMatchFeed>();
        // Last: receiving its loader starts the start-up, which ends by opening the port.
        container.InstantiateComponent<GameServerSetup>(root);
    }

    // The server's bindings live as long as the match, across the map's scene load, until a restart; the
    // server's composition root says what they are.
    private static DiContainer CreateContainer() =>
        (ProjectComposition.Bound ?? throw new InvalidOperationException("The server scene needs the server's composition root."))
            .Create().Container;
}
