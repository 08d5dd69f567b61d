using Ostrelan.Platform;
using Ostrelan.Platform.DI;

namespace VeskCo.DI;

/// <summary>
/// What the executable's project context installs each run: the client's services (its loading scene builds
/// them) or the dedicated server's (its server scene does). Bound in the executable's composition root, which
/// outlives the restarts that destroy the project context. Main thread.
/// </summary>
public sealed class ProjectComposition(Action<DiContainer> install)
{
    /// <summary>The composition the root binds, or none (no root, or a root without one).</summary>
    public static ProjectComposition? Bound => CompositionRoot.Container?.TryResolve<ProjectComposition>();

    /// <summary>A new project context from this composition, in place of any left from before.</summary>
    public ProjectContext Create()
    {
        // A restart destroys the last one; a scene built again without a restart replaces it here.
        if (ProjectContext.Instance is { } previous)
            EngineObject.DestroyImmediate(previous.SceneObject);
        return ProjectContext.Create(install);
    }
}
