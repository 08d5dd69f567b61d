namespace Ostrelan.Platform.DI;

/// <summary>The contexts of the current world; dropped with it by <see cref="Engine.Reset"/>.</summary>
internal sealed class ContextState
{
    public DiContainer? NextSceneParent;
    public ProjectContext? Project;
    public readonly List<SceneContext> Registered = new();

    public static ContextState Current => Engine.State<ContextState>();
}
