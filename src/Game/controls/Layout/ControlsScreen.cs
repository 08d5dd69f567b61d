using Ostrelan.Platform;
using VeskCo.Core;

/// <summary>The layout screen that edits the HUD's own controls (its class-wide events so far; main thread).</summary>
public sealed partial class ControlsScreen : Behaviour
{
    private sealed class State
    {
        public Action<ControlsPreset.Preset>? OnChangePreset;
        public Action<ControlsPreset.Preset>? OnChangePresetDone;
        public Action? OnReset;
        public Action? OnResetInterface;
        public Action? OnSwapControls;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>The preset shown changed (or a custom control's scale did): controls re-render.</summary>
    public static event Action<ControlsPreset.Preset>? OnChangePreset
    {
        add => S.OnChangePreset += value;
        remove => S.OnChangePreset -= value;
    }

    /// <summary>Raised right after <see cref="OnChangePreset"/>: areas that depend on the re-rendered controls follow.</summary>
    public static event Action<ControlsPreset.Preset>? OnChangePresetDone
    {
        add => S.OnChangePresetDone += value;
        remove => S.OnChangePresetDone -= value;
    }

    public static event Action? OnReset
    {
        add => S.OnReset += value;
        remove => S.OnReset -= value;
    }

    public static event Action? OnResetInterface
    {
        add => S.OnResetInterface += value;
        remove => S.OnResetInterface -= value;
    }

    /// <summary>The move and look halves were swapped with the joystick mirrored.</summary>
    public static event Action? OnSwapControls
    {
        add => S.OnSwapControls += value;
        remove => S.OnSwapControls -= value;
    }

    /// <summary>Stores nothing: raises the two preset events in their order.</summary>
    public static void RaisePresetChanged(ControlsPreset.Preset preset)
    {
        S.OnChangePreset?.Invoke(preset);
        S.OnChangePresetDone?.Invoke(preset);
    }

    public static void RaiseReset()
    {
        S.OnReset?.Invoke();
        S.OnResetInterface?.Invoke();
    }

    public static void RaiseSwapControls() => S.OnSwapControls?.Invoke();
}
