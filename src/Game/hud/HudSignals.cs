using Ostrelan.Platform.DI;

// The in-match screen's signals.
// Each is declared once per container by an installer and reaches that container and its children;
// Fire is synchronous.
namespace VeskCo.DI;

/// <summary>Whether the in-match home (quit) button is usable.</summary>
public sealed class CombatHomeButtonStateChanged : Signal<bool>;

public sealed class ShowScoreCardSignal : Signal;
