using Ostrelan.Platform.DI;
using VeskCo.Models;

// The account, presence, catalog and title-data services' signals.
// Each is declared once per container by an installer and reaches that container and its children;
// Fire is synchronous.
namespace VeskCo.DI;

/// <summary>The account service has filled all account data from a log-in result.</summary>
public sealed class AccountFetchedSignal : Signal;

/// <summary>The presence service logged the account out after a log-in elsewhere.</summary>
public sealed class AccountLoggedoutByOrlunSignal : Signal;

/// <summary>The start-up catalog data has been fetched.</summary>
public sealed class CatalogDataFetchedSignal : Signal;

/// <summary>Joining the matchmaking queue failed, with the reason and a description.</summary>
public sealed class MatchmakingJoinQueueFailedSignal : Signal<VeskCo.Osk.Managers.JoinQueueError, string>;

/// <summary>The backend created a match for the player (the match-ready push follows).</summary>
public sealed class ClientMessagingGameFoundSignal : Signal;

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

/// <summary>Whether a display-name set-up is in progress.</summary>
public sealed class SettingDisplayNameStateSignal : Signal<bool>;

/// <summary>Declared for the account user-data service; nothing fires it.</summary>
public sealed class SuccessPurchasingSignal : Signal;

/// <summary>New title data has been stored.</summary>
public sealed class TitleDataFetchedSignal : Signal;

/// <summary>Declared by the server; nothing fires or receives it.</summary>
public sealed class TitleInternalDataFetchedSignal : Signal;
