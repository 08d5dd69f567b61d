using Ostrelan.Platform.DI;

// The game client's and the match manager's signals.
// Each is declared once per container by an installer and reaches that container and its children;
// Fire is synchronous.
namespace VeskCo.DI;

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

/// <summary>The match manager begins to load its level.</summary>
public sealed class GameManagementGameLoadingSignal : Signal<GameManager>;
