namespace Ostrelan.Platform;

/// <summary>
/// The process-wide engine. One world exists at a time; <see cref="Reset"/> throws it away with every
/// object, scene, system and timer, so each test starts from nothing.
/// </summary>
public static class Engine
{
    internal static World World { get; private set; } = new();

    /// <summary>Destroys everything and starts a fresh world. With a manual clock real time moves only with the stepped deltas.</summary>
    public static void Reset(bool manualClock = false)
    {
        MainThread.Claim();
        var old = World;
        foreach (var system in old.Systems.ToArray())
        {
            if (system is IDisposable d)
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception e)
                {
                    PlatformLog.LogException(e);
                }
            }
        }

        // References kept to the old world's objects must read as destroyed, as they would after a quit.
        foreach (var so in old.AllObjects(includeInactive: true).ToArray())
        {
            foreach (var c in so.Components)
                c.IsDestroyed = true;
            so.ActiveInHierarchyCached = false;
            so.IsDestroyed = true;
        }

        World = new World();
        EngineLoop.ResetAccumulator();
        Time.Reset(manualClock ? new ManualClock() : new SystemClock());
        SceneManager.ClearEvents();
        Application.ResetState();
        Input.Reset();
        Screen.Reset();
    }

    /// <summary>The manual clock of a manual-clock world, or null.</summary>
    public static ManualClock? ManualClock => Time.Clock as ManualClock;

    public static void AddSystem(IEngineSystem system)
    {
        var systems = World.Systems;
        if (systems.Contains(system))
            return;
        int index = systems.FindIndex(s => s.Order > system.Order);
        if (index < 0)
            systems.Add(system);
        else
            systems.Insert(index, system);
    }

    public static void RemoveSystem(IEngineSystem system) => World.Systems.Remove(system);

    public static T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in World.Systems)
        {
            if (s is T t)
                return t;
        }

        return null;
    }

    /// <summary>
    /// Per-world state of a service (lists of live cameras, colliders, a library's or the game's own state):
    /// one instance of <typeparamref name="T"/> per world, made on first use and dropped by <see cref="Reset"/>.
    /// Safe to read from any thread; two threads making the first one at once may both construct, one is kept.
    /// </summary>
    public static T State<T>() where T : class, new() =>
        (T)World.States.GetOrAdd(typeof(T), static _ => new T());

    /// <summary>Replaces this world's state of type <typeparamref name="T"/>, so its next use starts afresh.</summary>
    public static void ClearState<T>() where T : class => World.States.TryRemove(typeof(T), out _);

    /// <summary>Number of coroutines waiting; for diagnostics and tests.</summary>
    public static int CoroutineCount => World.Coroutines.Count;
}
