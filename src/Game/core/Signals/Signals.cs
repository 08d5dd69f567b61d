using Ostrelan.Platform.DI;
using VeskCo.Models;

// The signals through which services, screens and the match talk. Each is declared once per container
// by an installer and reaches that container and its children; Fire is synchronous.
namespace VeskCo.DI;

/// <summary>The account service has filled all account data from a log-in result.</summary>
public sealed class AccountFetchedSignal : Signal;

/// <summary>The presence service logged the account out after a log-in elsewhere.</summary>
public sealed class AccountLoggedoutByOrlunSignal : Signal;

/// <summary>The start-up catalog data has been fetched.</summary>
public sealed class CatalogDataFetchedSignal : Signal;

/// <summary>The backend created a match for the player (the match-ready push follows).</summary>
public sealed class ClientMessagingGameFoundSignal : Signal;

public sealed class CloseSoldierUnlockedCelebrationSignal : Signal;

/// <summary>Whether the in-match home (quit) button is usable.</summary>
public sealed class CombatHomeButtonStateChanged : Signal<bool>;

/// <summary>The player chose a touch-control preset.</summary>
public sealed class ControlsPresetChanged : Signal<ControlsPreset.Preset>;

/// <summary>A control element's placement or swap handler changed.</summary>
public sealed class ControlsSettingsChanged : Signal<IControlElement>;

/// <summary>The game server rejected this client.</summary>
public sealed class GameClientGameRejectedSignal : Signal;

/// <summary>The player starts a battle (or the onboarding queues automatically).</summary>
public sealed class GameClientStartEnterQueue : Signal;

/// <summary>The match manager has been initialised.</summary>
public sealed class GameManagementGameCreatedSignal : Signal;

/// <summary>The match level has loaded.</summary>
public sealed class GameManagementGameLoadedSignal : Signal;

/// <summary>The match started after its countdown.</summary>
public sealed class GameManagementGameStartedSignal : Signal;

public sealed class LinkedAccountsUpdatedSignal : Signal;

/// <summary>A log-in step failed; the payload is the error message.</summary>
public sealed class LoginIssueSignal : Signal<string>;

/// <summary>A match is ready; the payload tells whether it is a reconnection.</summary>
public sealed class MatchReadySignal : Signal<bool>;

/// <summary>The matchmaking-queue client requested a match.</summary>
public sealed class MatchmakingJoinQueueSignal : Signal;

public sealed class PlayerDisplayNameUpdatedSignal : Signal;

/// <summary>The current soldier changed.</summary>
public sealed class PlayerServiceCurrentCharacterIdChangedSignal : Signal<PlayerCharacterData>;

/// <summary>Every bundle tag of a requirement is present.</summary>
public sealed class RequirementTagCheckFinished : Signal;

/// <summary>A requirement is missing bundle tags: the requirement tag and its bundle tags.</summary>
public sealed class RequirementTagCheckStarted : Signal<string, string[]>;

/// <summary>Whether a display-name set-up is in progress.</summary>
public sealed class SettingDisplayNameStateSignal : Signal<bool>;

/// <summary>A soldier was unlocked; shows the celebration.</summary>
public sealed class ShowCharacterUnlockedPopUpSignal : Signal<PlayerCharacterData>;

public sealed class ShowScoreCardSignal : Signal;

/// <summary>The soldier-detail screen selected a soldier.</summary>
public sealed class SoldierDetailSelectClickedSignal : Signal<PlayerCharacterData>;

/// <summary>A soldier of the soldiers tab was clicked; the payload is its unit data id.</summary>
public sealed class SoldierTabSoldierClickedSignal : Signal<int>;

/// <summary>Declared for the account user-data service; nothing fires it.</summary>
public sealed class SuccessPurchasingSignal : Signal;

/// <summary>New title data has been stored.</summary>
public sealed class TitleDataFetchedSignal : Signal;

/// <summary>Declared by the server; nothing fires or receives it.</summary>
public sealed class TitleInternalDataFetchedSignal : Signal;
