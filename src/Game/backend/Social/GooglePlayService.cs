using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using PlayFab;
using VeskCo.Osk.Managers;
using VeskCo.Playfab.Service;

namespace VeskCo.Osk.Social;

/// <summary>
/// The social service over Google Play Games: signs the player in through <see cref="IGooglePlayAPI"/>, then
/// logs in to the backend account of that Google account, or links it to the current one, through the
/// account service. Failures reject with a <see cref="PlayFabErrorException"/>. Main thread.
/// </summary>
public sealed class GooglePlayService : ISocialService
{
    public const string NotAuthenticatedText = "Google play is not authenticated.";
    public const string ConnectFailedText = "Failed to connect.";
    public const string LinkConnectFailedText = "Failed to connect GooglePlay";
    public const string NoAuthCodeText = "Authentication code is null";

    // The link refusals after which the sign-in stays: the player may switch to the account that holds the
    // Google id (which uses this sign-in), or keep the one that already has another.
    private static readonly string[] KeepSignInErrors = [nameof(PlayFabErrorCode.LinkedAccountAlreadyClaimed), nameof(PlayFabErrorCode.AccountAlreadyLinked)];

    private bool _isAuthenticated;
    private string? _googleId;
    private string? _googleUserName;
    private IAccountManagementService? _accountService;
    private IGooglePlayAPI? _googlePlay;

    /// <summary>
    /// Joins the account service, which itself takes this service, and the wrapper; called by the composition
    /// before any sign-in.
    /// </summary>
    [Inject]
    public void Init(IAccountManagementService accountService, IGooglePlayAPI googlePlay)
    {
        _accountService = accountService ?? throw new ArgumentNullException(nameof(accountService));
        _googlePlay = googlePlay ?? throw new ArgumentNullException(nameof(googlePlay));
    }

    private IGooglePlayAPI GooglePlay => _googlePlay ?? throw new InvalidOperationException("The social service was not joined to its wrapper (Init).");

    private IAccountManagementService Accounts => _accountService ?? throw new InvalidOperationException("The social service was not joined to the account service (Init).");

    public void Connect(Action<bool>? successCallback, bool silent)
    {
        _isAuthenticated = false;
        GooglePlay.Start();
        GooglePlay.Connect((success, id, name) =>
        {
            OnAuthenticate(success, id, name);
            successCallback?.Invoke(success);
        }, silent);
    }

    /// <summary>Takes a sign-in's answer: success keeps the player's id and name, failure disconnects.</summary>
    public void OnAuthenticate(bool success, string? googleId, string? googleUserName)
    {
        if (!success)
        {
            Disconnect();
            return;
        }

        _isAuthenticated = true;
        _googleId = googleId;
        _googleUserName = googleUserName;
    }

    public void Disconnect()
    {
        _isAuthenticated = false;
        _googleId = null;
        _googleUserName = null;
        GooglePlay.Disconnect();
    }

    public bool IsConnected() => _isAuthenticated;

    public string? GetSocialName() => _googleUserName;

    /// <summary>A fresh server auth code, signing in again when needed.</summary>
    public IPromise<string?> GetServerAuthCode()
    {
        var promise = new Promise<string?>();
        GooglePlay.GetServerAuthCode(code => promise.Resolve(code), reAuthenticateIfNeeded: true);
        return promise;
    }

    /// <summary>Logs in to the backend account of the signed-in Google player; <paramref name="updateUserName"/> has no effect.</summary>
    public IPromise LogIn(bool updateUserName)
    {
        if (!_isAuthenticated)
            return Promise.Rejected(new PlayFabErrorException(NotAuthenticatedText));
        var promise = new Promise();
        GetServerAuthCode().Then(code => Settle(promise, LogInWithServerAuthCode(code, updateUserName)));
        return promise;
    }

    public IPromise ConnectAndLogIn(bool updateUserName)
    {
        var promise = new Promise();
        Connect(connected =>
        {
            if (connected)
                Settle(promise, LogIn(updateUserName));
            else
                promise.Reject(new PlayFabErrorException(ConnectFailedText));
        }, silent: false);
        return promise;
    }

    /// <summary>Signs in and links the Google account to the current backend account.</summary>
    public IPromise ConnectAndLink()
    {
        var promise = new Promise();
        Connect(connected =>
        {
            if (!connected)
            {
                promise.Reject(new PlayFabErrorException(LinkConnectFailedText));
                return;
            }

            GetServerAuthCode().Then(code =>
            {
                if (string.IsNullOrEmpty(code))
                {
                    Disconnect();
                    promise.Reject(new PlayFabErrorException(NoAuthCodeText));
                    return;
                }

                Accounts.LinkGoogleId(_googleId ?? string.Empty, code).Then(outcome =>
                {
                    if (outcome.Success)
                    {
                        promise.Resolve();
                        return;
                    }

                    if (!KeepSignInErrors.Contains(outcome.Error, StringComparer.Ordinal))
                        Disconnect();
                    promise.Reject(Failure(outcome.PlayFabError, outcome.Error));
                });
            });
        }, silent: false);
        return promise;
    }

    /// <summary>Logs in with a server auth code; an empty code disconnects.</summary>
    public IPromise LogInWithServerAuthCode(string? code, bool updateUserName)
    {
        if (string.IsNullOrEmpty(code))
        {
            Disconnect();
            return Promise.Rejected(new PlayFabErrorException(NoAuthCodeText));
        }

        var promise = new Promise();
        Accounts.LogInWithGoogle(_googleId ?? string.Empty, code).Then(outcome =>
        {
            if (outcome.Success)
                promise.Resolve();
            else
                promise.Reject(Failure(outcome.PlayFabError, outcome.Error));
        });
        return promise;
    }

    // A failed device link after the log-in gives only a text.
    private static PlayFabErrorException Failure(PlayFabError? error, string? text) =>
        error is not null ? new PlayFabErrorException(error) : new PlayFabErrorException(text ?? "The Google log-in failed.");

    private static void Settle(Promise promise, IPromise outcome) =>
        outcome.Then(() => { promise.Resolve(); }).Catch(e => promise.Reject(e));
}
