using Ostrelan.Platform.DI;

// The touch controls' signals.
// Each is declared once per container by an installer and reaches that container and its children;
// Fire is synchronous.
namespace VeskCo.DI;

/// <summary>The player chose a touch-control preset.</summary>
public sealed class ControlsPresetChanged : Signal<ControlsPreset.Preset>;

/// <summary>A control element's placement or swap handler changed.</summary>
public sealed class ControlsSettingsChanged : Signal<IControlElement>;
