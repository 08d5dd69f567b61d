namespace Ostrelan.Platform.DI;

/// <summary>
/// The container of one scene. It runs once, when its scene has finished loading (or at its own start
/// when it was made outside a load): it creates the container under the chosen parent, runs the
/// installers, injects every component of its scene (inactive ones included) and completes the
/// container, so components have their dependencies before their first <c>Start</c>.
/// Destroying the context disposes its container, once no running scene container has it as parent.
/// </summary>
public sealed class SceneContext : Behaviour
{
    private readonly List<MonoInstaller> _installers = new();
    private bool _subscribed;

    /// <summary>The scene's container; null until the context has run.</summary>
    public DiContainer? Container { get; private set; }

    public bool HasRun { get; private set; }

    /// <summary>Installers to run, in order, before those found on this object and its children.</summary>
    public IList<MonoInstaller> Installers => _installers;

    /// <summary>
    /// Chooses the parent container of the next scene context that runs (normally that of the scene
    /// about to be loaded). Without one, a scene container's parent is the project context's, else the
    /// executable's composition root, if any.
    /// </summary>
    public static void SetParentForNextScene(DiContainer? parent) => ContextState.Current.NextSceneParent = parent;

    protected internal override void Awake()
    {
        SceneManager.SceneLoaded += OnSceneLoaded;
        _subscribed = true;
    }

    protected internal override void Start() => Run();

    protected internal override void OnDestroy()
    {
        Unsubscribe();
        SceneContextRegistry.Remove(this);
        var state = ContextState.Current;
        state.Running.Remove(this);
        if (Container is not null)
            state.Release(Container);
    }

    /// <summary>Runs the context now if it has not run yet.</summary>
    public void Run()
    {
        if (HasRun)
            return;
        HasRun = true;
        Unsubscribe();

        var state = ContextState.Current;
        var parent = state.NextSceneParent ?? ProjectContext.Instance?.Container ?? state.Root;
        state.NextSceneParent = null;

        var container = new DiContainer(parent);
        Container = container;
        state.Running.Add(this);
        container.Bind<SceneContext>().FromInstance(this);
        container.Bind<SceneContextRegistration>().FromInstance(new SceneContextRegistration(this));

        var installers = new List<MonoInstaller>(_installers);
        foreach (var found in SceneObject.GetComponentsInChildren<MonoInstaller>(includeInactive: true))
        {
            if (!installers.Contains(found))
                installers.Add(found);
        }

        foreach (var installer in installers)
        {
            installer.Container = container;
            installer.InstallBindings();
        }

        if (container.HasLocalBinding<SceneContextRegistration>())
            SceneContextRegistry.Add(this);

        var scene = SceneObject.Scene;
        if (scene is not null)
        {
            foreach (var root in scene.AllRoots.ToArray())
                container.InjectSceneObject(root);
        }

        container.Complete();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (ReferenceEquals(scene, SceneObject.Scene))
            Run();
    }

    private void Unsubscribe()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        SceneManager.SceneLoaded -= OnSceneLoaded;
    }
}
