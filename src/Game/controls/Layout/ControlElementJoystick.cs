using Ostrelan.Platform;

/// <summary>Watches the joystick on the layout screen for a drag across the middle, which swaps the halves (its class-wide events so far).</summary>
public sealed partial class ControlElementJoystick : Behaviour
{
    public static event Action? OnChangeJoystickSide;

    /// <summary>The joystick's stored place was mirrored for it.</summary>
    public static event Action<IControlElement>? OnForcedChangeControl;

    public static void RaiseChangeJoystickSide() => OnChangeJoystickSide?.Invoke();

    public static void RaiseForcedChangeControl(IControlElement control) => OnForcedChangeControl?.Invoke(control);

    internal static void ResetEventsForTests()
    {
        OnChangeJoystickSide = null;
        OnForcedChangeControl = null;
    }
}
