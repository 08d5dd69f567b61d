using VeskCo.Core;

namespace VeskCo.Utils;

/// <summary>
/// The reset notifications of the touch-controls customisation screen. The screen raises them; the settings
/// widgets below it listen, which is why they live down here with the widgets. Main thread.
/// </summary>
public static class ControlsScreenEvents
{
    private sealed class State
    {
        public Action? OnReset;
        public Action? OnResetInterface;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>The controls were reset to their defaults: each settings toggle writes its default.</summary>
    public static event Action? OnReset
    {
        add => S.OnReset += value;
        remove => S.OnReset -= value;
    }

    /// <summary>The interface was reset: switch controls re-read their toggle's setting.</summary>
    public static event Action? OnResetInterface
    {
        add => S.OnResetInterface += value;
        remove => S.OnResetInterface -= value;
    }

    public static void RaiseReset() => S.OnReset?.Invoke();

    public static void RaiseResetInterface() => S.OnResetInterface?.Invoke();
}
