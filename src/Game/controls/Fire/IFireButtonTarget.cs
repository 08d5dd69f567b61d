using VeskCo.Core;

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

/// <summary>The local soldier the fire button drives, and the connection loss that makes held controls let go.</summary>
public sealed class LocalFireTarget : LocalTarget<IFireButtonTarget>
{
    private LocalFireTarget()
    {
    }

    private sealed class State
    {
        public Action? ConnectionLost;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>The connection to the game server timed out and a reconnect is tried: held controls let go.</summary>
    public static event Action? ConnectionLost
    {
        add => S.ConnectionLost += value;
        remove => S.ConnectionLost -= value;
    }

    public static void LoseConnection() => S.ConnectionLost?.Invoke();
}
