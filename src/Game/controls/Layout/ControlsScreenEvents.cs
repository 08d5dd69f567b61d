using Ostrelan.Platform;

// The layout screen's class-wide events, through which HUD controls and settings widgets learn of the
// changes made there. The screen's own behaviour is built with the layout screen; these declarations let the
// controls subscribe now. Main thread.

/// <summary>The layout screen that edits the HUD's own controls.</summary>
public sealed partial class ControlsScreen : Behaviour
{
    /// <summary>The preset shown changed (or a custom control's scale did): controls re-render.</summary>
    public static event Action<ControlsPreset.Preset>? OnChangePreset;

    /// <summary>Raised right after <see cref="OnChangePreset"/>: areas that depend on the re-rendered controls follow.</summary>
    public static event Action<ControlsPreset.Preset>? OnChangePresetDone;

    public static event Action? OnReset;

    public static event Action? OnResetInterface;

    /// <summary>The move and look halves were swapped with the joystick mirrored.</summary>
    public static event Action? OnSwapControls;

    /// <summary>Stores nothing: raises the two preset events in their order.</summary>
    public static void RaisePresetChanged(ControlsPreset.Preset preset)
    {
        OnChangePreset?.Invoke(preset);
        OnChangePresetDone?.Invoke(preset);
    }

    public static void RaiseReset()
    {
        OnReset?.Invoke();
        OnResetInterface?.Invoke();
    }

    public static void RaiseSwapControls() => OnSwapControls?.Invoke();

    internal static void ResetEventsForTests()
    {
        OnChangePreset = null;
        OnChangePresetDone = null;
        OnReset = null;
        OnResetInterface = null;
        OnSwapControls = null;
    }
}

/// <summary>Makes a HUD control selectable and, in the custom preset, draggable on the layout screen.</summary>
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

/// <summary>Watches the joystick on the layout screen for a drag across the middle, which swaps the halves.</summary>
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
