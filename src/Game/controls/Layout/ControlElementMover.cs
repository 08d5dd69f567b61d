using Ostrelan.Platform;

/// <summary>Makes a HUD control selectable and, in the custom preset, draggable on the layout screen (its class-wide events so far).</summary>
public sealed partial class ControlElementMover : Behaviour
{
    public static event Action<IControlElement>? OnSelectControl;

    /// <summary>A control's stored place or scale changed.</summary>
    public static event Action<IControlElement>? OnChangeControl;

    public static void RaiseSelectControl(IControlElement control) => OnSelectControl?.Invoke(control);

    public static void RaiseChangeControl(IControlElement control) => OnChangeControl?.Invoke(control);

    internal static void ResetEventsForTests()
    {
        OnSelectControl = null;
        OnChangeControl = null;
    }
}
