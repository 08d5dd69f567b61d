using Ostrelan.Platform;
using VeskCo.Core;

/// <summary>Makes a HUD control selectable and, in the custom preset, draggable on the layout screen (its class-wide events so far).</summary>
public sealed partial class ControlElementMover : Behaviour
{
    private sealed class State
    {
        public Action<IControlElement>? OnSelectControl;
        public Action<IControlElement>? OnChangeControl;
    }

    private static State S => GameSession.Of<State>();

    public static event Action<IControlElement>? OnSelectControl
    {
        add => S.OnSelectControl += value;
        remove => S.OnSelectControl -= value;
    }

    /// <summary>A control's stored place or scale changed.</summary>
    public static event Action<IControlElement>? OnChangeControl
    {
        add => S.OnChangeControl += value;
        remove => S.OnChangeControl -= value;
    }

    public static void RaiseSelectControl(IControlElement control) => S.OnSelectControl?.Invoke(control);

    public static void RaiseChangeControl(IControlElement control) => S.OnChangeControl?.Invoke(control);
}
