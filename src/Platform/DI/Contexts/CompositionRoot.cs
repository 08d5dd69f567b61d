namespace Ostrelan.Platform.DI;

/// <summary>
/// The executable's own container, composed once per world by its entry point: the command line's options and
/// the services the process keeps for its whole run. It is the parent of the project context and of every
/// scene container given no other parent; a restart that destroys the project context keeps it. It belongs to
/// the engine's world, so <see cref="Engine.Reset"/> drops it. Main thread.
/// </summary>
public static class CompositionRoot
{
    /// <summary>The root of this world, or null before the executable has composed it.</summary>
    public static DiContainer? Container => ContextState.Current.Root;

    /// <summary>
    /// The nearest process-wide container: the project context's (which reaches the root through its parent),
    /// else the root; null when neither exists.
    /// </summary>
    public static DiContainer? Nearest => ProjectContext.Instance?.Container ?? Container;

    /// <summary>Creates the root, lets <paramref name="install"/> bind into it and completes it.</summary>
    /// <exception cref="InvalidOperationException">This world has a root already.</exception>
    public static DiContainer Compose(Action<DiContainer> install)
    {
        ArgumentNullException.ThrowIfNull(install);
        var state = ContextState.Current;
        if (state.Root is not null)
            throw new InvalidOperationException("This world has its composition root already.");
        var container = new DiContainer();
        // Set first, so that what the installer and the eager bindings build finds its root.
        state.Root = container;
        try
        {
            install(container);
            container.Complete();
        }
        catch
        {
            state.Root = null;
            container.Dispose();
            throw;
        }

        return container;
    }

    /// <summary>The object the nearest process-wide container binds to the contract, or null (none bound, or no container).</summary>
    public static T? TryResolve<T>() where T : class => Nearest?.TryResolve<T>();
}
