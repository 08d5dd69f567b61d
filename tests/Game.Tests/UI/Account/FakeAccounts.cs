/*
 * Stands in for the account and social services so that a test decides when and how each request
 * ends. Most requests add a line to Calls and leave a new promise in a Pending field; the test
 * then resolves or rejects it and the waiting screen continues. State such as Email, Verified and
 * SocialLinked is set directly by tests and is not changed by any call. The getters read it live,
 * so a screen sees a new value only when it asks again.
 */
using Enums;
using Ostrelan.Platform.Promises;
using PlayFab;
using VeskCo.Osk.Managers;
using VeskCo.Playfab.Service;

namespace Ostrelan.Game.Tests.UI.Account;

/// <summary>An account service whose answers the test holds: each call is recorded and its promise left for the test to settle.</summary>
public sealed class FakeAccounts : IAccountManagementService
{
    /// <summary>
    /// Requests are kept in call order with their arguments, so tests can compare whole lists.
    /// Queries are not recorded.
    /// </summary>
    public readonly List<string> Calls = new();
    public string? AccountId = "PACCOUNT1";
    public string? Email;
    public bool Verified;
    public bool SocialLinked;
    public bool LoggedIn = true;
    public Promise<(bool Success, string? Error)>? Pending;
    public Promise<(LogInResultType Result, string? Error)>? PendingLogIn;
    public Promise? PendingLogout;

    public int MinimumLengthOfPassword => 6;

    public int MaximumLengthOfPassword => 100;

    /// <summary>
    /// Four requests share this one Pending slot. A later call replaces the promise, so a test must
    /// settle or keep the earlier one before it triggers the next.
    /// </summary>
    private IPromise<(bool Success, string? Error)> Hold(string call)
    {
        Calls.Add(call);
        Pending = new Promise<(bool Success, string? Error)>();
        return Pending;
    }

    public IPromise<(bool Success, string? Error)> SetEmailAndPassword(string email, string password) => Hold($"register {email} {password}");

    public IPromise<(bool Success, string? Error)> LogInWithEmail(string email, string password) => Hold($"email-login {email} {password}");

    public IPromise<(bool Success, string? Error)> ChangeEmailAddress(string newEmailAddress) => Hold($"change {newEmailAddress}");

    public IPromise<(bool Success, string? Error)> ResendVerificationEmail() => Hold("resend");

    /// <summary>
    /// Only createUser is recorded; the other arguments are ignored and the progress callback is
    /// not invoked.
    /// </summary>
    public IPromise<(LogInResultType Result, string? Error)> LogInAndFetchUser(bool createUser, bool fetchUserData, bool skipReload, Action<string>? progressMessageCallback)
    {
        Calls.Add($"device-login create={createUser}");
        PendingLogIn = new Promise<(LogInResultType Result, string? Error)>();
        return PendingLogIn;
    }

    /// <summary>
    /// Log out has a promise of its own, so it can stay open without disturbing Pending. Both flags
    /// are recorded because they tell a plain log out from an account switch.
    /// </summary>
    public IPromise Logout(bool preserveCurrentSocialSession, bool unlinkDevice)
    {
        Calls.Add($"logout preserve={preserveCurrentSocialSession} unlink={unlinkDevice}");
        PendingLogout = new Promise();
        return PendingLogout;
    }

    /// <summary>
    /// This one resolves at once, so opening a page does not make every test settle a refresh
    /// first.
    /// </summary>
    public IPromise RefreshPlayerEmailAddresses()
    {
        Calls.Add("refresh");
        return Promise.Resolved();
    }

    public string GetPasswordRecoverySiteUrl() => "https://accounts.example/password_reset";

    public bool IsLoggedIn() => LoggedIn;

    public bool IsEmailLinked() => !string.IsNullOrEmpty(Email);

    public bool IsEmailVerified() => Verified;

    public bool IsSocialAccountLinked() => SocialLinked;

    public string? GetAccountId() => AccountId;

    public string? GetLinkedEmailAddress() => Email;

    /// <summary>
    /// With an address set but not verified and no social link, this is true for includeUnverified
    /// and false without it. A social link makes it true either way.
    /// </summary>
    public bool IsAnyAccountLinked(bool includeUnverified) => (includeUnverified ? IsEmailLinked() : Verified) || SocialLinked;

    /// <summary>
    /// Both links are required here, with no exception by platform or beta, so it can differ from
    /// what the accounts page shows.
    /// </summary>
    public bool IsAccountFullyLinked() => Verified && SocialLinked;

    /// <summary>
    /// Throws at the call itself instead of rejecting, so a test that strays onto this path fails
    /// loudly.
    /// </summary>
    public IPromise<(bool Success, string? Error, PlayFabError? PlayFabError)> LogInWithGoogle(string googleId, string serverAuthCode) => throw new NotSupportedException();

    public IPromise<(bool Success, string? Error, PlayFabError? PlayFabError)> LinkGoogleId(string googleId, string serverAuthCode) => throw new NotSupportedException();

    public string? GetSessionTicket() => "ticket";

    public string? DisplayName = "PLAYER";

    public string? GetDisplayName() => DisplayName;

    public string? GetSocialId() => SocialLinked ? "G1" : null;

    public IPromise<bool> CheckForUserBan(bool refreshFromServer) => Promise<bool>.Resolved(false);

    /// <summary>When set, the account refresh waits on it; else it succeeds at once.</summary>
    public Promise<(bool Success, string? Error, PlayFabError? PlayFabError)>? PendingRefresh;

    /// <summary>
    /// The same PendingRefresh promise is returned on every call, so once settled it answers later
    /// refreshes too.
    /// </summary>
    public IPromise<(bool Success, string? Error, PlayFabError? PlayFabError)> RefreshAccountDataFromServer() =>
        PendingRefresh ?? Promise<(bool Success, string? Error, PlayFabError? PlayFabError)>.Resolved((true, null, null));

    public void SendUserLoginEvent()
    {
    }

    public string GetCreatedDate() => string.Empty;

    public IPromise<(bool Success, string? Error, PlayFabError? PlayFabError)> CheckAccountDataReady(int refreshCount) =>
        Promise<(bool Success, string? Error, PlayFabError? PlayFabError)>.Resolved((true, null, null));
}

/// <summary>A social service whose answers the test holds.</summary>
public sealed class FakeSocial : ISocialService
{
    /// <summary>
    /// Separate from the account service's list, so the order between calls to the two services has
    /// to be checked step by step.
    /// </summary>
    public readonly List<string> Calls = new();
    public Promise? Pending;

    /// <summary>
    /// As in FakeAccounts, one slot serves all promise-returning calls and holds only the latest.
    /// </summary>
    private IPromise Hold(string call)
    {
        Calls.Add(call);
        Pending = new Promise();
        return Pending;
    }

    public IPromise LogIn(bool updateUserName) => Hold($"login {updateUserName}");

    public IPromise ConnectAndLogIn(bool updateUserName) => Hold($"connect-login {updateUserName}");

    public IPromise ConnectAndLink() => Hold("connect-link");

    /// <summary>
    /// The callback is not invoked, so code that waits for it would stay waiting.
    /// </summary>
    public void Connect(Action<bool>? successCallback, bool silent) => Calls.Add("connect");

    public void Disconnect() => Calls.Add("disconnect");

    /// <summary>
    /// Stays false even after a connect promise resolves, as the fake does not track a session.
    /// </summary>
    public bool IsConnected() => false;

    public string? GetSocialName() => null;
}
