namespace Ostrelan.Platform.DI;

/// <summary>
/// Built-in binding of every scene container: while it stays bound, the scene's context is entered in
/// <see cref="SceneContextRegistry"/> when it runs. Installers may unbind it to keep a context out.
/// </summary>
public sealed class SceneContextRegistration
{
    internal SceneContextRegistration(SceneContext context) => Context = context;

    public SceneContext Context { get; }
}

/// <summary>The process-wide list of running scene contexts that kept their registration.</summary>
public static class SceneContextRegistry
{
    public static IReadOnlyList<SceneContext> Contexts => ContextState.Current.Registered;

    /// <summary>The container of the registered context of <paramref name="scene"/>, or null.</summary>
    public static DiContainer? GetContainerForScene(Scene scene)
    {
        foreach (var context in ContextState.Current.Registered)
        {
            if (context != null && ReferenceEquals(context.SceneObject.Scene, scene))
                return context.Container;
        }

        return null;
    }

    internal static void Add(SceneContext context) => ContextState.Current.Registered.Add(context);

    internal static void Remove(SceneContext context) => ContextState.Current.Registered.Remove(context);
}
