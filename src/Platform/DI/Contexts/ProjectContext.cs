namespace Ostrelan.Platform.DI;

/// <summary>
/// The optional process-wide context above every scene container, on an object kept across scene
/// loads, below the executable's <see cref="CompositionRoot"/> when there is one. Scene contexts without a
/// chosen parent take its container as parent. Destroying its scene
/// object (as a full restart does) disposes the container and clears <see cref="Instance"/>.
/// </summary>
public sealed class ProjectContext : Behaviour
{
    public DiContainer Container { get; private set; } = null!;

    /// <summary>The live project context, or null.</summary>
    public static ProjectContext? Instance
    {
        get
        {
            var project = ContextState.Current.Project;
            return project != null ? project : null;
        }
    }

    public static bool HasInstance => Instance is not null;

    /// <summary>Creates the project context, lets <paramref name="install"/> bind into it and completes it.</summary>
    public static ProjectContext Create(Action<DiContainer>? install = null)
    {
        if (HasInstance)
            throw new InvalidOperationException("A project context exists already; destroy it first.");
        var so = new SceneObject(nameof(ProjectContext));
        so.SetActive(false);
        EngineObject.DontDestroyOnLoad(so);
        var context = so.AddComponent<ProjectContext>();
        var container = new DiContainer(ContextState.Current.Root);
        context.Container = container;
        container.Bind<ProjectContext>().FromInstance(context);
        ContextState.Current.Project = context;
        try
        {
            install?.Invoke(container);
            foreach (var installer in so.GetComponentsInChildren<MonoInstaller>(includeInactive: true))
            {
                installer.Container = container;
                installer.InstallBindings();
            }

            container.Complete();
        }
        catch
        {
            ContextState.Current.Project = null;
            EngineObject.DestroyImmediate(so);
            throw;
        }

        so.SetActive(true);
        return context;
    }

    /// <summary>Destroys the project context at the end of the step, when one exists.</summary>
    public static void DestroyInstance()
    {
        var project = Instance;
        if (project is not null)
            Destroy(project.SceneObject);
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(ContextState.Current.Project, this))
            ContextState.Current.Project = null;
        Container?.Dispose();
    }
}
