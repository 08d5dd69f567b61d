namespace VeskCo.Utils;

/// <summary>
/// The reset notifications of the touch-controls customisation screen. The screen raises them; the settings
/// widgets below it listen, which is why they live down here with the widgets. Main thread.
/// </summary>
public static class ControlsScreenEvents
{
    /// <summary>The controls were reset to their defaults: each settings toggle writes its default.</summary>
    public static event Action? OnReset;

    /// <summary>The interface was reset: switch controls re-read their toggle's setting.</summary>
    public static event Action? OnResetInterface;

    public static void RaiseReset() => OnReset?.Invoke();

    public static void RaiseResetInterface() => OnResetInterface?.Invoke();

    internal static void ResetForTests()
    {
        OnReset = null;
        OnResetInterface = null;
    }
}
