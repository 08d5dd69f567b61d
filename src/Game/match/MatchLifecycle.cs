/// <summary>
/// The match manager's life events, which the lobby, the lobby players and the soldiers follow: created,
/// level loaded, ended and unloaded. Raised synchronously on the main thread by the match manager.
/// </summary>
// Process-wide by design: one match runs in a process, and its listeners come and go with the scene.
public static class MatchLifecycle
{
    private static event Action<IMatchManager>? _onCreateGame;
    private static event Action<IMatchManager>? _onLoadGame;

    /// <summary>A handler added while a match manager exists is also called at once with it.</summary>
    public static event Action<IMatchManager>? OnCreateGame
    {
        add
        {
            _onCreateGame += value;
            if (Current is { } manager)
                value?.Invoke(manager);
        }
        remove => _onCreateGame -= value;
    }

    /// <summary>A handler added once the level has loaded is also called at once.</summary>
    public static event Action<IMatchManager>? OnLoadGame
    {
        add
        {
            _onLoadGame += value;
            if (Current is { Loaded: true } manager)
                value?.Invoke(manager);
        }
        remove => _onLoadGame -= value;
    }

    public static event Action<IMatchManager>? OnEndGame;

    public static event Action<IMatchManager>? OnUnloadGame;

    /// <summary>The running match's manager, or none.</summary>
    public static IMatchManager? Current { get; private set; }

    public static void Created(IMatchManager manager)
    {
        Current = manager;
        _onCreateGame?.Invoke(manager);
    }

    public static void Loaded(IMatchManager manager) => _onLoadGame?.Invoke(manager);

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
        _onCreateGame = null;
        _onLoadGame = null;
        OnEndGame = null;
        OnUnloadGame = null;
    }
}
