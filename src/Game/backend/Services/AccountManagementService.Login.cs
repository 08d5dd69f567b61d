/*
 * Logs the player in by the device's id, links and unlinks that id, and forgets the account on
 * logout. A login goes through DeviceLogin; its answer fills the account model first, then starts
 * follow-up calls for the server date, a missing display name and the contact address. Link,
 * unlink and script requests name no account, so they act for whichever session the PlayFab client
 * holds, and the login must come before them. Failures reach callers through promises or
 * callbacks, and some also through the login-issue signal.
 */
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using PlayFab;
using PlayFab.ClientModels;
using VeskCo.Device;
using VeskCo.Utils;

namespace VeskCo.Playfab.Service;

public sealed partial class AccountManagementService
{
    /// <summary>Retries of the display-name set-up of a player who has none.</summary>
    private const int DisplayNameRetries = 5;

    /// <summary>
    /// A failed login resolves the promise as well, with the type and text from MapLoginError, so
    /// callers must check Result and not wait for a rejection.
    /// </summary>
    public IPromise<(LogInResultType Result, string? Error)> LogInAndFetchUser(bool createUser, bool fetchUserData, bool skipReload, Action<string>? progressMessageCallback)
    {
        var promise = new Promise<(LogInResultType Result, string? Error)>();
        // Offline play answers at once: no backend request is sent and the progress callback is
        // not called.
        if (Config.ENV == Config.Environment.Offline)
        {
            _playerService?.CreateOfflineUser();
            promise.Resolve((LogInResultType.Success, null));
            return promise;
        }

        // The stored token decides only whether the device is recorded as the login method; the
        // device login below runs either way.
        if (string.IsNullOrEmpty(AccountPlayerPrefs.PlayerPrefsToken))
        {
            _loginMethods.Add(UserLoginMethod.DeviceId);
            CurrentLoginMethod = UserLoginMethod.DeviceId;
        }

        progressMessageCallback?.Invoke(LoggingInText);
        DeviceLogin(createUser, result =>
        {
            // Runs before the promise resolves, so a continuation finds the account model already
            // updated. The contact address may still be on its way, as nothing waits for that
            // refresh.
            OnDeviceLoggedIn(result);
            promise.Resolve((LogInResultType.Success, null));
        }, error => promise.Resolve(MapLoginError(error)));
        return promise;
    }

    public IPromise Logout(bool preserveCurrentSocialSession, bool unlinkDevice)
    {
        var promise = new Promise();
        if (!unlinkDevice)
        {
            ClearLogIn(preserveCurrentSocialSession);
            promise.Resolve();
            return promise;
        }

        // The unlink must be answered before anything is cleared: it needs the session ticket,
        // which ClearLogIn blanks.
        UnlinkDevice(() =>
        {
            ClearLogIn(preserveCurrentSocialSession);
            promise.Resolve();
        }, error =>
        {
            // Still logged in: the device still opens this account, so nothing may be forgotten.
            PlatformLog.LogWarning($"Logout failed with {error.ErrorMessage}");
            // Logout reports failure by rejecting, unlike the login and link promises, which
            // resolve with an error text.
            promise.Reject(new PlayFabErrorException(error));
        });
        return promise;
    }

    /// <summary>Moves this device's id to the logged-in account, even from another account that holds it.</summary>
    public IPromise<(bool Success, string? Error)> LinkDeviceId()
    {
        var promise = new Promise<(bool Success, string? Error)>();
        var deviceId = DeviceIdentificationSystem.GetIdentifier();
        void Ok() => promise.Resolve((true, null));
        void Fail(PlayFabError error) => promise.Resolve((false, error.ErrorMessage));
        // The platform choice must match DeviceLogin and UnlinkDevice. The backend keeps iOS,
        // Android and custom ids apart, so an id linked as one kind is not found by a login with
        // another.
        if (OperatingSystem.IsIOS())
            _playfabClientAPI.LinkIOSDeviceID(new LinkIOSDeviceIDRequest { DeviceId = deviceId, ForceLink = true }, _ => Ok(), Fail);
        else if (OperatingSystem.IsAndroid())
            _playfabClientAPI.LinkAndroidDeviceID(new LinkAndroidDeviceIDRequest { AndroidDeviceId = deviceId, ForceLink = true }, _ => Ok(), Fail);
        else
            _playfabClientAPI.LinkCustomID(new LinkCustomIDRequest { CustomId = deviceId, ForceLink = true }, _ => Ok(), Fail);
        return promise;
    }

    /// <summary>Developer tools: logs in without making an account, then unlinks the device. No model changes.</summary>
    public void LogInAndUnlinkAccountId(Action? successCallback, Action? failedCallback)
    {
        // With createUser false an unknown device fails here instead of getting a new account. The
        // failed callback serves both steps, a refused login and a refused unlink.
        DeviceLogin(false, _ => UnlinkDevice(() => successCallback?.Invoke(), error =>
        {
            PlatformLog.LogError($"Unlink failed: {error.ErrorMessage}\n{error.GenerateErrorReport()}");
            failedCallback?.Invoke();
        }), _ => failedCallback?.Invoke());
    }

    /// <summary>Reads the account's contact address from the backend's script; problems go to the login-issue signal. Never rejects.</summary>
    public IPromise RefreshPlayerEmailAddresses()
    {
        var promise = new Promise();
        _playfabClientAPI.ExecuteCloudScript(new ExecuteCloudScriptRequest { FunctionName = "getClientEmailAddresses" }, result =>
        {
            // A script that failed on the server still arrives in the success callback, with its
            // error inside the result; the error callback below covers the request itself failing.
            if (result.Error is { } scriptError)
                _loginIssueSignal?.Fire(scriptError.Message ?? string.Empty);
            else
                TakeContactAddresses(result.FunctionResult);
            // Resolves after a script error too, so the promise tells only that the refresh has
            // ended, not that an address was read.
            promise.Resolve();
        }, error =>
        {
            _loginIssueSignal?.Fire(error.ErrorMessage);
            promise.Resolve();
        });
        return promise;
    }

    private void TakeContactAddresses(System.Text.Json.Nodes.JsonNode? functionResult)
    {
        // The node is turned to text and decoded again to get plain lists and dictionaries, the
        // form the record is read in below. Null, undecodable text or anything but a list raises
        // the signal and leaves the model as it was.
        if (functionResult is null || !PlainJson.TryDecode(functionResult.ToJsonString(), out var decoded) || decoded is not List<object?> records)
        {
            _loginIssueSignal?.Fire("The account's contact addresses could not be read.");
            return;
        }

        // An empty list is a valid answer, not a problem: the model keeps its address and no
        // signal fires.
        if (records.Count == 0)
            return;
        // Extra records do not stop the refresh: with two, the error is logged and the first is
        // used.
        if (records.Count > 1)
            PlatformLog.LogError("Player has more than one contact address.");
        if (records[0] is not Dictionary<string, object?> record)
        {
            _loginIssueSignal?.Fire("The account's contact addresses could not be read.");
            return;
        }

        var contact = PlayFabAccountUtils.GetContactEmailModel(record);
        // Any status other than Confirmed stores the address as unverified.
        _playFabPlayerAccountModel.SetEmailAddress(contact.EmailAddress, contact.VerificationStatus == EmailVerificationStatus.Confirmed);
        _linkedAccountsUpdatedSignal?.Fire();
    }

    private void DeviceLogin(bool createUser, Action<LoginResult> onSuccess, Action<PlayFabError> onError)
    {
        var deviceId = DeviceIdentificationSystem.GetIdentifier();
        var info = PlayFabAccountUtils.GetDefaultPlayerRequestParams();
        if (OperatingSystem.IsIOS())
            _playfabClientAPI.LoginWithIOSDeviceID(new LoginWithIOSDeviceIDRequest { DeviceId = deviceId, CreateAccount = createUser, InfoRequestParameters = info }, onSuccess, onError);
        else if (OperatingSystem.IsAndroid())
            _playfabClientAPI.LoginWithAndroidDeviceID(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = deviceId, CreateAccount = createUser, InfoRequestParameters = info }, onSuccess, onError);
        else
            _playfabClientAPI.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = deviceId, CreateAccount = createUser, InfoRequestParameters = info }, onSuccess, onError);
    }

    private void UnlinkDevice(Action onSuccess, Action<PlayFabError> onError)
    {
        var deviceId = DeviceIdentificationSystem.GetIdentifier();
        if (OperatingSystem.IsIOS())
            _playfabClientAPI.UnlinkIOSDeviceID(new UnlinkIOSDeviceIDRequest { DeviceId = deviceId }, _ => onSuccess(), onError);
        else if (OperatingSystem.IsAndroid())
            _playfabClientAPI.UnlinkAndroidDeviceID(new UnlinkAndroidDeviceIDRequest { AndroidDeviceId = deviceId }, _ => onSuccess(), onError);
        else
            _playfabClientAPI.UnlinkCustomID(new UnlinkCustomIDRequest { CustomId = deviceId }, _ => onSuccess(), onError);
    }

    private void OnDeviceLoggedIn(LoginResult result)
    {
        _playFabPlayerAccountModel.UpdateFromLoginResult(result);
        if (result.InfoResultPayload is { } payload)
            PopulateAllAccountDataFromResult(payload);
        GetServerDateAndSetUserDay();
        // Checked only after the login result and payload were taken, so a name they brought is
        // not set up again.
        if (string.IsNullOrEmpty(_playFabPlayerAccountModel.DisplayName))
            _displayNameService?.SetupDisplayName(null, DisplayNameRetries);
        RefreshPlayerEmailAddresses();
    }

    private (LogInResultType, string?) MapLoginError(PlayFabError error)
    {
        // A missing account, possible when createUser is false, and a ban have their own result
        // types and fire no signal; any other code becomes Unknown and also fires the login-issue
        // signal.
        switch (error.Error)
        {
            case PlayFabErrorCode.AccountNotFound:
                return (LogInResultType.PlayfabLogInFailed, error.ErrorMessage);
            case PlayFabErrorCode.AccountBanned:
                return (LogInResultType.UserBanned, error.ErrorMessage);
            default:
                _loginIssueSignal?.Fire(error.ErrorMessage);
                return (LogInResultType.Unknown, error.ErrorMessage);
        }
    }

    // The session ends here too, so nothing is sent later with the ticket of an account that was left.
    private void ClearLogIn(bool preserveCurrentSocialSession)
    {
        _playFabPlayerAccountModel.LoggedOut();
        _playFabPlayerInventoryModel.Clear();
        _playfabUserDataModel.Clear();
        _clientCharacterService?.ClearCachedData();
        _playfabClientAPI.SetPlayFabAuthKey(string.Empty);
        // A missing social service compares as not connected, so it is skipped like a closed one.
        if (!preserveCurrentSocialSession && _socialService?.IsConnected() == true)
            _socialService.Disconnect();
    }
}
