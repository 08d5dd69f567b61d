using Enums;
using Ostrelan.Platform.Promises;
using PlayFab;

namespace VeskCo.Osk.Managers;

/// <summary>
/// The player's account on the game backend: the device log-in, log-out, the account's data and what is
/// known of it. Failures resolve the promises with their error rather than rejecting them, except a
/// log-out whose unlink failed. Main thread.
/// </summary>
public interface IAccountManagementService
{
    int MinimumLengthOfPassword { get; }

    int MaximumLengthOfPassword { get; }

    IPromise<(bool Success, string? Error)> SetEmailAndPassword(string email, string password);

    IPromise<(bool Success, string? Error)> LogInWithEmail(string email, string password);

    IPromise<(bool Success, string? Error, PlayFabError? PlayFabError)> LogInWithGoogle(string googleId, string serverAuthCode);

    IPromise<(bool Success, string? Error, PlayFabError? PlayFabError)> LinkGoogleId(string googleId, string serverAuthCode);

    /// <summary>Logs in with this device's identity, making an account when <paramref name="createUser"/>.</summary>
    IPromise<(LogInResultType Result, string? Error)> LogInAndFetchUser(bool createUser, bool fetchUserData, bool skipReload, Action<string>? progressMessageCallback);

    /// <summary>
    /// Forgets the log-in; with <paramref name="unlinkDevice"/> first unlinks this device from the account,
    /// so the next start is a new player. A refused unlink rejects the promise and clears nothing.
    /// </summary>
    IPromise Logout(bool preserveCurrentSocialSession, bool unlinkDevice);

    /// <summary>The account id is known and its inventory and user data are filled.</summary>
    bool IsLoggedIn();

    bool IsEmailLinked();

    bool IsEmailVerified();

    bool IsSocialAccountLinked();

    string? GetSessionTicket();

    string? GetDisplayName();

    string? GetAccountId();

    string? GetSocialId();

    string? GetLinkedEmailAddress();

    bool IsAnyAccountLinked(bool includeUnverified);

    bool IsAccountFullyLinked();

    IPromise<bool> CheckForUserBan(bool refreshFromServer);

    /// <summary>Sends the confirmation mail again; resolves with the e-mail service's text on failure, never rejects.</summary>
    IPromise<(bool Success, string? Error)> ResendVerificationEmail();

    IPromise<(bool Success, string? Error, PlayFabError? PlayFabError)> RefreshAccountDataFromServer();

    IPromise<(bool Success, string? Error)> ChangeEmailAddress(string newEmailAddress);

    string GetPasswordRecoverySiteUrl();

    void SendUserLoginEvent();

    /// <summary>The account's creation date in the RFC 1123 pattern.</summary>
    string GetCreatedDate();

    IPromise RefreshPlayerEmailAddresses();

    /// <summary>Refreshes until the new account's starting soldiers are there, at most <paramref name="refreshCount"/> times, 1 s apart.</summary>
    IPromise<(bool Success, string? Error, PlayFabError? PlayFabError)> CheckAccountDataReady(int refreshCount);
}
