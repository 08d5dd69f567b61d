using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Network;
using VeskCo.Osk.Ability;
using VeskCo.Osk.Managers;

/// <summary>
/// The network root of a match in this process, built the same way on every path that hosts or joins one
/// (the client's match scene, offline practice, the dedicated server's scene): the match's bindings and
/// templates, the network manager (injected, so it injects every entity it creates), the capture zones and the
/// game network root, on one scene object. Each path adds its own parts after it. Main thread.
/// </summary>
public sealed class MatchRoot
{
    /// <summary>
    /// Every how many frames a dedicated server's animators pose: its soldiers' states arrive at the 30 Hz send
    /// tick and their poses only place the hit shapes and body points, so every other frame of its 60 loses nothing.
    /// </summary>
    public const int ServerAnimationInterval = 2;

    private MatchRoot(DiContainer container, NetworkManager manager, GameNetwork network, MatchTemplates templates)
    {
        Container = container;
        Manager = manager;
        Network = network;
        Templates = templates;
    }

    public DiContainer Container { get; }

    public NetworkManager Manager { get; }

    public GameNetwork Network { get; }

    public MatchTemplates Templates { get; }

    /// <summary>The root's scene object.</summary>
    public SceneObject SceneObject => Network.SceneObject;

    /// <summary>
    /// Builds the root with <paramref name="container"/>'s services. What the container binds already (the match's
    /// templates, the network manager or root, the options) stays; the rest is bound here, so the parts created
    /// later resolve them. <paramref name="prepareNetwork"/> runs on the manager before anything uses it.
    /// </summary>
    public static MatchRoot Build(DiContainer container, MatchRootOptions? options = null, Action<NetworkManager>? prepareNetwork = null)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (!container.HasBinding<MatchTemplates>())
            container.Install<MatchInstaller>();
        if (!container.HasBinding<MatchRootOptions>())
            container.Bind<MatchRootOptions>().FromInstance(options ?? MatchRootOptions.Default).AsSingle();
        // The abilities' factory answers with this match's roles and its local player.
        if (!container.HasBinding<AbilityFactory>())
            container.Bind<AbilityFactory>()
                .FromMethod(c => new AbilityFactory(new GameNetworkAbilityHost(c.Container.TryResolve<ICombatUserService>(), new VeskCo.Osk.Loading.AbilityAssets())))
                .AsSingle();
        var templates = container.Resolve<MatchTemplates>();
        if (Config.SERVER && Application.IsHeadless)
            Ostrelan.Platform.Animation.AnimationSystem.Ensure().StepInterval = ServerAnimationInterval;

        var root = new SceneObject(GameNetwork.ObjectName);
        NetworkManager manager = container.InstantiateComponent<NetworkManager>(root);
        if (!container.HasBinding<NetworkManager>())
            container.Bind<NetworkManager>().FromInstance(manager).AsSingle();
        prepareNetwork?.Invoke(manager);
        templates.Register(manager);
        // Only a host makes zones (when its level loads); a joining client's copy stays idle.
        root.AddComponent<CaptureZones>().CaptureZoneEntity = templates.CaptureZone;
        // The spy planes' lanes and minimap layer live with the match; a dedicated server never flies one.
        root.AddComponent<SpyplaneMatchPart>();
        root.AddComponent<SpyPlaneMinimapLayer>();
        GameNetwork network = container.InstantiateComponent<GameNetwork>(root);
        if (!container.HasBinding<GameNetwork>())
            container.Bind<GameNetwork>().FromInstance(network).AsSingle();
        return new MatchRoot(container, manager, network, templates);
    }
}
