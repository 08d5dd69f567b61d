/// <summary>
/// The match manager's life events, which the lobby, the lobby players and the soldiers follow: created,
/// level loaded, ended and unloaded. Raised synchronously on the main thread by the match manager.
/// </summary>
// Process-wide by design: one match runs in a process, and its listeners come and go with the scene.
public static class MatchLifecycle
{
    public static event Action<IMatchManager>? OnCreateGame;

    public static event Action<IMatchManager>? OnLoadGame;

    public static event Action<IMatchManager>? OnEndGame;

    public static event Action<IMatchManager>? OnUnloadGame;

    /// <summary>The running match's manager, or none.</summary>
    public static IMatchManager? Current { get; private set; }

    public static void Created(IMatchManager manager)
    {
        Current = manager;
        OnCreateGame?.Invoke(manager);
    }

    public static void Loaded(IMatchManager manager) => OnLoadGame?.Invoke(manager);

    public static void Ended(IMatchManager manager) => OnEndGame?.Invoke(manager);

    public static void Unloaded(IMatchManager manager)
    {
        if (ReferenceEquals(Current, manager))
            Current = null;
        OnUnloadGame?.Invoke(manager);
    }

    internal static void ResetForTests()
    {
        Current = null;
        OnCreateGame = null;
        OnLoadGame = null;
        OnEndGame = null;
        OnUnloadGame = null;
    }
}
