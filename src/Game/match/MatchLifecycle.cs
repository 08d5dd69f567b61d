using VeskCo.Core;

/// <summary>
/// The match manager's life events, which the lobby, the lobby players and the soldiers follow: created,
/// level loaded, ended and unloaded. Raised synchronously on the main thread by the match manager.
/// </summary>
// One match runs in a session, and its listeners come and go with the scene.
public static class MatchLifecycle
{
    private sealed class State
    {
        public Action<IMatchManager>? OnCreateGame;
        public Action<IMatchManager>? OnLoadGame;
        public Action<IMatchManager>? OnEndGame;
        public Action<IMatchManager>? OnUnloadGame;
        public IMatchManager? Current;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>A handler added while a match manager exists is also called at once with it.</summary>
    public static event Action<IMatchManager>? OnCreateGame
    {
        add
        {
            S.OnCreateGame += value;
            if (Current is { } manager)
                value?.Invoke(manager);
        }
        remove => S.OnCreateGame -= value;
    }

    /// <summary>A handler added once the level has loaded is also called at once.</summary>
    public static event Action<IMatchManager>? OnLoadGame
    {
        add
        {
            S.OnLoadGame += value;
            if (Current is { Loaded: true } manager)
                value?.Invoke(manager);
        }
        remove => S.OnLoadGame -= value;
    }

    public static event Action<IMatchManager>? OnEndGame
    {
        add => S.OnEndGame += value;
        remove => S.OnEndGame -= value;
    }

    public static event Action<IMatchManager>? OnUnloadGame
    {
        add => S.OnUnloadGame += value;
        remove => S.OnUnloadGame -= value;
    }

    /// <summary>The running match's manager, or none.</summary>
    public static IMatchManager? Current
    {
        get => S.Current;
        private set => S.Current = value;
    }

    public static void Created(IMatchManager manager)
    {
        Current = manager;
        S.OnCreateGame?.Invoke(manager);
    }

    public static void Loaded(IMatchManager manager) => S.OnLoadGame?.Invoke(manager);

    public static void Ended(IMatchManager manager) => S.OnEndGame?.Invoke(manager);

    public static void Unloaded(IMatchManager manager)
    {
        if (ReferenceEquals(Current, manager))
            Current = null;
        S.OnUnloadGame?.Invoke(manager);
    }
}
