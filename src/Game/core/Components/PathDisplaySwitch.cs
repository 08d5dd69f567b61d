using System.Numerics;

/// <summary>A recorded path of a player, as the developer analytics keep it.</summary>
public sealed class PathData
{
    public List<PathPoint> trajectory { get; } = new();
}

public readonly record struct PathPoint(Vector3 position);

/// <summary>The developer analytics menu's switch of the recorded-path display.</summary>
public static class AnalyticsMenu
{
    /// <summary>Raised with the new state when the menu shows or hides the path.</summary>
    // Process-wide by design: the menu and the displays it switches come and go independently.
    public static event Action<bool>? OnSwitchPathToogle;

    public static void SwitchPath(bool shown) => OnSwitchPathToogle?.Invoke(shown);
}
