using Ostrelan.Platform;
using VeskCo.Core;

/// <summary>Watches the joystick on the layout screen for a drag across the middle, which swaps the halves (its class-wide events so far).</summary>
public sealed partial class ControlElementJoystick : Behaviour
{
    private sealed class State
    {
        public Action? OnChangeJoystickSide;
        public Action<IControlElement>? OnForcedChangeControl;
    }

    private static State S => GameSession.Of<State>();

    public static event Action? OnChangeJoystickSide
    {
        add => S.OnChangeJoystickSide += value;
        remove => S.OnChangeJoystickSide -= value;
    }

    /// <summary>The joystick's stored place was mirrored for it.</summary>
    public static event Action<IControlElement>? OnForcedChangeControl
    {
        add => S.OnForcedChangeControl += value;
        remove => S.OnForcedChangeControl -= value;
    }

    public static void RaiseChangeJoystickSide() => S.OnChangeJoystickSide?.Invoke();

    public static void RaiseForcedChangeControl(IControlElement control) => S.OnForcedChangeControl?.Invoke(control);
}
