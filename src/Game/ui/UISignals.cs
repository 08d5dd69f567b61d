using Ostrelan.Platform.DI;
using VeskCo.Models;

// The menus' signals.
// Each is declared once per container by an installer and reaches that container and its children;
// Fire is synchronous.
namespace VeskCo.DI;

public sealed class CloseSoldierUnlockedCelebrationSignal : Signal;

/// <summary>A soldier was unlocked; shows the celebration.</summary>
public sealed class ShowCharacterUnlockedPopUpSignal : Signal<PlayerCharacterData>;

/// <summary>The soldier-detail screen selected a soldier.</summary>
public sealed class SoldierDetailSelectClickedSignal : Signal<PlayerCharacterData>;

/// <summary>A soldier of the soldiers tab was clicked; the payload is its unit data id.</summary>
public sealed class SoldierTabSoldierClickedSignal : Signal<int>;
