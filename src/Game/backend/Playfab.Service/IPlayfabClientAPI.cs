/*
 * Sets out the account-side backend operations: log-in, linking and unlinking of identities,
 * player data, characters, scripts and the clock. An operation returns nothing itself; its outcome
 * arrives later through the result or the error callback. PlayFabClientAPIHandler implements the
 * contract over the backend client, while TimeService and SettingsUserData depend on the interface
 * alone and wrap its callbacks in promises.
 */
using PlayFab;
using PlayFab.ClientModels;

namespace VeskCo.Playfab.Service;

/// <summary>
/// The backend operations the account services make, in the backend client's callback style: each passes
/// its request, callbacks, custom data and extra headers on unchanged. Callbacks run on the main thread.
/// </summary>
public interface IPlayfabClientAPI
{
    /// <summary>
    /// Answers at once from the client's state, without a request, so it needs no callbacks.
    /// </summary>
    bool IsClientLoggedIn();

    void GetPlayerCombinedInfo(GetPlayerCombinedInfoRequest request, Action<GetPlayerCombinedInfoResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null);

    /// <summary>
    /// The log-in variants differ in the identity they present but share LoginResult, so one result
    /// handler can serve them all.
    /// </summary>
    void LoginWithIOSDeviceID(LoginWithIOSDeviceIDRequest request, Action<LoginResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null);

    void LoginWithAndroidDeviceID(LoginWithAndroidDeviceIDRequest request, Action<LoginResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null);

    /// <summary>
    /// In PlayFab an unknown id is an error unless the request asks for the account to be created.
    /// </summary>
    void LoginWithCustomID(LoginWithCustomIDRequest request, Action<LoginResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null);

    void LoginWithGoogleAccount(LoginWithGoogleAccountRequest request, Action<LoginResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null);

    /// <summary>
    /// Linking adds a way to log in to the current account. PlayFab refuses an id already tied to
    /// another account unless the request forces the link.
    /// </summary>
    void LinkCustomID(LinkCustomIDRequest request, Action<LinkCustomIDResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null);

    void LinkAndroidDeviceID(LinkAndroidDeviceIDRequest request, Action<LinkAndroidDeviceIDResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null);

    void LinkIOSDeviceID(LinkIOSDeviceIDRequest request, Action<LinkIOSDeviceIDResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null);

    void LinkGoogleAccount(LinkGoogleAccountRequest request, Action<LinkGoogleAccountResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null);

    /// <summary>
    /// Removes a log-in identity from the current account; the account itself and its data remain.
    /// </summary>
    void UnlinkCustomID(UnlinkCustomIDRequest request, Action<UnlinkCustomIDResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null);

    void UnlinkAndroidDeviceID(UnlinkAndroidDeviceIDRequest request, Action<UnlinkAndroidDeviceIDResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null);

    void UnlinkIOSDeviceID(UnlinkIOSDeviceIDRequest request, Action<UnlinkIOSDeviceIDResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null);

    /// <summary>
    /// SettingsUserData sends its pushes through here. PlayFab merges by key: keys missing from the
    /// request keep their values, and a key sent with null is removed.
    /// </summary>
    void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null);

    /// <summary>Passes neither custom data nor extra headers on: the result carries none.</summary>
    void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request, Action<UpdateUserTitleDisplayNameResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null);

    /// <summary>Makes later calls present <paramref name="sessionTicket"/> (a log-in made elsewhere, such as by e-mail).</summary>
    void SetPlayFabAuthKey(string sessionTicket);

    /// <summary>
    /// The request and result types are named ListUsersCharacters, unlike the operation, so search
    /// for both names when tracing this call.
    /// </summary>
    void GetAllUsersCharacters(ListUsersCharactersRequest request, Action<ListUsersCharactersResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null);

    /// <summary>
    /// In PlayFab a script that throws still counts as an answered call: the fault is reported
    /// inside the result, so a run of resultCallback does not prove that the script succeeded.
    /// </summary>
    void ExecuteCloudScript(ExecuteCloudScriptRequest request, Action<ExecuteCloudScriptResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null);

    /// <summary>The backend's clock.</summary>
    void GetTime(GetTimeRequest request, Action<GetTimeResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null);
}
