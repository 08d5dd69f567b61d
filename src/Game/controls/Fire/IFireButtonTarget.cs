/// <summary>What the fire button drives of the local soldier: its weapon, its breath and what it may do.</summary>
public interface IFireButtonTarget
{
    /// <summary>The soldier runs: presses are ignored.</summary>
    bool HasRunningInput { get; }

    bool IsScoped { get; }

    /// <summary>The soldier is a sniper, whose holds teach the hint.</summary>
    bool IsRezava { get; }

    void Fire();

    void StartHolding();

    void StopHolding();
}

/// <summary>The hint tracker of the combat HUD: how often the player did, or did not, what a hint teaches.</summary>
public interface IHintTracker
{
    void RegisterTrackedEvent(string name, string message, int totalActivate, int totalDismiss);

    /// <summary>The player did not do it: the hint comes closer to showing.</summary>
    void OnTackedEvent(string name);

    /// <summary>The player did it: the hint comes closer to being dismissed for good.</summary>
    void OnTrackedDismiss(string name);
}

/// <summary>
/// The local soldier the on-screen controls drive, once it is ready; process-wide by design (one local
/// soldier per game process). A listener added later hears the current one at once.
/// </summary>
public static class LocalFireTarget
{
    private static event Action<IFireButtonTarget>? _changed;

    public static IFireButtonTarget? Current { get; private set; }

    /// <summary>The connection to the game server timed out and a reconnect is tried: held controls let go.</summary>
    public static event Action? ConnectionLost;

    public static void LoseConnection() => ConnectionLost?.Invoke();

    public static event Action<IFireButtonTarget>? Changed
    {
        add
        {
            if (value is null)
                return;
            _changed += value;
            if (Current is { } current)
                value(current);
        }
        remove => _changed -= value;
    }

    public static void Set(IFireButtonTarget target)
    {
        Current = target;
        _changed?.Invoke(target);
    }

    /// <summary>The soldier is gone; the controls drive nothing until the next one.</summary>
    public static void Clear(IFireButtonTarget target)
    {
        if (ReferenceEquals(Current, target))
            Current = null;
    }

    internal static void ResetForTests()
    {
        Current = null;
        _changed = null;
        ConnectionLost = null;
    }
}
