namespace VeskCo.Osk.Social;

/// <summary>
/// The Google Play Games client, as the sign-in wrapper <see cref="GooglePlay"/> uses it: our own small
/// stand-in for the platform's sign-in library, which a platform that has one implements over it (the
/// desktop has none). Answers may come later, on the main thread.
/// </summary>
public interface IPlayGamesPlatform
{
    /// <summary>Sets the client up; called once per program, before anything else.</summary>
    void Initialise(PlayGamesConfiguration configuration);

    /// <summary>Makes the client the platform's social service.</summary>
    void Activate();

    /// <summary>Signs the local player in, without any user interface when <paramref name="silent"/>; answers the outcome.</summary>
    void Authenticate(bool silent, Action<bool> done);

    bool IsAuthenticated { get; }

    /// <summary>The signed-in player's Google id, or null.</summary>
    string? LocalPlayerId { get; }

    /// <summary>The signed-in player's player name, or null.</summary>
    string? LocalPlayerName { get; }

    /// <summary>The server auth code the client holds now, possibly none.</summary>
    string? ServerAuthCode { get; }

    /// <summary>Asks for a fresh server auth code, signing in again first when needed and allowed; answers it or null.</summary>
    void RequestServerAuthCode(bool reAuthenticateIfNeeded, Action<string?> done);

    void SignOut();
}

/// <summary>How the client is set up: the OAuth scopes, and whether to ask for server auth codes and force a refresh token.</summary>
public sealed record PlayGamesConfiguration(IReadOnlyList<string> Scopes, bool RequestServerAuthCode, bool ForceRefreshToken, bool DebugLogging);
