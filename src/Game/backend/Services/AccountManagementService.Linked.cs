using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using PlayFab;
using PlayFab.ClientModels;
using VeskCo.Utils;

namespace VeskCo.Playfab.Service;

public sealed partial class AccountManagementService
{
    /// <summary>Logs in with an e-mail account, then moves this device to it; the models fill only once the link succeeded.</summary>
    public IPromise<(bool Success, string? Error)> LogInWithEmail(string email, string password)
    {
        var promise = new Promise<(bool Success, string? Error)>();
        if (_emailServiceClient is null)
        {
            promise.Resolve((false, "E-mail accounts are not available."));
            return promise;
        }

        _emailServiceClient.SendLoginWithEmailRequest(email, password).Then(answer =>
        {
            // A refused attempt leaves the account as it was: the player may still be logged in by device.
            if (!answer.Success || answer.Result is null)
            {
                promise.Resolve((false, answer.Error));
                return;
            }

            var result = answer.Result;
            var previousTicket = _playFabPlayerAccountModel.SessionTicket;
            _loginMethods.Add(UserLoginMethod.Email);
            CurrentLoginMethod = UserLoginMethod.Email;
            // Only the link speaks for the new account until it succeeded: a refused link must not leave
            // the new id and ticket over the old account's records.
            _playfabClientAPI.SetPlayFabAuthKey(result.SessionTicket ?? string.Empty);
            LinkDeviceId().Then(link =>
            {
                if (!link.Success)
                {
                    _playfabClientAPI.SetPlayFabAuthKey(previousTicket ?? string.Empty);
                    promise.Resolve((false, link.Error));
                    return;
                }

                _playFabPlayerAccountModel.UpdateFromLoginResult(result);
                GetServerDateAndSetUserDay();
                if (result.InfoResultPayload is { } payload)
                    PopulateAllAccountDataFromResult(payload);
                promise.Resolve((true, null));
            });
        });
        return promise;
    }

    /// <summary>Logs in with the Google account of <paramref name="serverAuthCode"/>, making one when needed, then moves this device to it.</summary>
    public IPromise<(bool Success, string? Error, PlayFabError? PlayFabError)> LogInWithGoogle(string googleId, string serverAuthCode)
    {
        var promise = new Promise<(bool Success, string? Error, PlayFabError? PlayFabError)>();
        var previousTicket = _playFabPlayerAccountModel.SessionTicket;
        _playfabClientAPI.LoginWithGoogleAccount(new LoginWithGoogleAccountRequest
        {
            ServerAuthCode = serverAuthCode,
            CreateAccount = true,
            InfoRequestParameters = PlayFabAccountUtils.GetDefaultPlayerRequestParams(),
        }, result =>
        {
            _loginMethods.Add(UserLoginMethod.GooglePlayGames);
            CurrentLoginMethod = UserLoginMethod.GooglePlayGames;
            // As for e-mail: the account's records change only once the device is linked, and the e-mail
            // refresh waits too, so that a late answer cannot write the new account's address over the old one.
            LinkDeviceId().Then(link =>
            {
                if (!link.Success)
                {
                    _playfabClientAPI.SetPlayFabAuthKey(previousTicket ?? string.Empty);
                    promise.Resolve((false, link.Error, null));
                    return;
                }

                _playFabPlayerAccountModel.UpdateFromLoginResult(result);
                GetServerDateAndSetUserDay();
                RefreshPlayerEmailAddresses();
                if (result.InfoResultPayload is { } payload)
                    PopulateAllAccountDataFromResult(payload);
                if (string.IsNullOrEmpty(_playFabPlayerAccountModel.DisplayName))
                    _displayNameService?.SetupDisplayName(_socialService?.GetSocialName()?.ToUpperInvariant(), DisplayNameRetries);
                promise.Resolve((true, null, null));
            });
        }, error =>
        {
            _socialService?.Disconnect();
            promise.Resolve((false, error.ErrorMessage, error));
        });
        return promise;
    }

    /// <summary>Links the Google account; a refusal answers the backend's error name, on which the social service decides.</summary>
    public IPromise<(bool Success, string? Error, PlayFabError? PlayFabError)> LinkGoogleId(string googleId, string serverAuthCode)
    {
        var promise = new Promise<(bool Success, string? Error, PlayFabError? PlayFabError)>();
        _playfabClientAPI.LinkGoogleAccount(new LinkGoogleAccountRequest { ServerAuthCode = serverAuthCode, ForceLink = false }, _ =>
        {
            _playFabPlayerAccountModel.ChangeGooglePlayId(googleId);
            _linkedAccountsUpdatedSignal?.Fire();
            promise.Resolve((true, null, null));
        }, error =>
        {
            var name = ErrorName(error);
            PlatformLog.LogError(name);
            promise.Resolve((false, name, error));
        });
        return promise;
    }

    public IPromise<(bool Success, string? Error)> SetEmailAndPassword(string email, string password)
    {
        if (_emailServiceClient is null)
            return Promise<(bool Success, string? Error)>.Resolved((false, "E-mail accounts are not available."));
        var promise = new Promise<(bool Success, string? Error)>();
        _emailServiceClient.SendSetEmailRequest(email, password, GetAccountId(), GetSessionTicket()).Then(answer =>
        {
            if (answer.Success)
            {
                _playFabPlayerAccountModel.SetEmailAddress(email, false);
                _linkedAccountsUpdatedSignal?.Fire();
            }

            promise.Resolve((answer.Success, answer.Success ? null : answer.Error));
        });
        return promise;
    }

    public IPromise<(bool Success, string? Error)> ChangeEmailAddress(string newEmailAddress)
    {
        if (_emailServiceClient is null)
            return Promise<(bool Success, string? Error)>.Resolved((false, "E-mail accounts are not available."));
        var promise = new Promise<(bool Success, string? Error)>();
        _emailServiceClient.SendChangeEmailRequest(_playFabPlayerAccountModel.EmailAddress, newEmailAddress, GetSessionTicket()).Then(answer =>
        {
            if (answer.Success)
            {
                _playFabPlayerAccountModel.SetEmailAddress(newEmailAddress, false);
                _linkedAccountsUpdatedSignal?.Fire();
            }

            promise.Resolve(answer);
        });
        return promise;
    }

    public IPromise<(bool Success, string? Error)> ResendVerificationEmail() =>
        _emailServiceClient?.TriggerResendVerificationEmail(GetAccountId())
        ?? Promise<(bool Success, string? Error)>.Resolved((false, "E-mail accounts are not available."));

    // The backend's name of the code; our own name when it gave none.
    private static string ErrorName(PlayFabError error) =>
        error.ErrorName.Length > 0 ? error.ErrorName : error.Error.ToString();
}
