using Ostrelan.Platform;

/// <summary>The layout screen that edits the HUD's own controls (its class-wide events so far; main thread).</summary>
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
