using System.Numerics;
using VeskCo.Core;

/// <summary>A recorded path of a player, as the developer analytics keep it.</summary>
public sealed class PathData
{
    public List<PathPoint> trajectory { get; } = new();
}

public readonly record struct PathPoint(Vector3 position);

/// <summary>The developer analytics menu's switch of the recorded-path display.</summary>
public static class AnalyticsMenu
{
    // The menu and the displays it switches come and go independently, so the event is the session's.
    private sealed class State
    {
        public Action<bool>? OnSwitchPathToogle;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>Raised with the new state when the menu shows or hides the path.</summary>
    public static event Action<bool>? OnSwitchPathToogle
    {
        add => S.OnSwitchPathToogle += value;
        remove => S.OnSwitchPathToogle -= value;
    }

    public static void SwitchPath(bool shown) => S.OnSwitchPathToogle?.Invoke(shown);
}
