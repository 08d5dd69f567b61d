namespace Ostrelan.Platform.DI;

/// <summary>The contexts of the current world; dropped with it by <see cref="Engine.Reset"/>.</summary>
internal sealed class ContextState
{
    public DiContainer? NextSceneParent;
    public ProjectContext? Project;

    /// <summary>The executable's container (see <see cref="CompositionRoot"/>), above the project context.</summary>
    public DiContainer? Root;
    public readonly List<SceneContext> Registered = new();

    /// <summary>Scene contexts that have run and are not destroyed.</summary>
    public readonly List<SceneContext> Running = new();

    /// <summary>Containers of destroyed contexts that still parent a live or announced container.</summary>
    public readonly List<DiContainer> PendingDisposal = new();

    /// <summary>
    /// Disposes a destroyed context's container, unless it is still the parent (or an ancestor) of a running
    /// scene container or of the one chosen for the next scene: a loading scene's container outlives its
    /// scene as the next scene's parent. Deferred containers are disposed once nothing hangs below them.
    /// </summary>
    public void Release(DiContainer container)
    {
        if (!PendingDisposal.Contains(container))
            PendingDisposal.Add(container);
        foreach (var pending in PendingDisposal.ToArray())
        {
            if (IsStillParent(pending))
                continue;
            PendingDisposal.Remove(pending);
            pending.Dispose();
        }
    }

    private bool IsStillParent(DiContainer container)
    {
        if (IsAncestorOrSelf(container, NextSceneParent))
            return true;
        foreach (var context in Running)
        {
            if (IsAncestorOrSelf(container, context.Container?.Parent))
                return true;
        }

        return false;
    }

    private static bool IsAncestorOrSelf(DiContainer ancestor, DiContainer? of)
    {
        for (var c = of; c is not null; c = c.Parent)
        {
            if (ReferenceEquals(c, ancestor))
                return true;
        }

        return false;
    }

    public static ContextState Current => Engine.State<ContextState>();
}
