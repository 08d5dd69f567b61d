/*
 * Connects the account services' callback interface to the backend client. A method supplies the
 * operation name and passes its arguments to PlayFabClient.Call, which later runs one of the
 * callbacks; the request and result types are inferred from the arguments. The log-in state and
 * session ticket live in the client, so other code holding the same instance sees a ticket set
 * through this class.
 */
using PlayFab;
using PlayFab.ClientModels;

namespace VeskCo.Playfab.Service;

/// <summary>Forwards each operation to the backend client under its own name; holds no state of its own.</summary>
public sealed class PlayFabClientAPIHandler : IPlayfabClientAPI
{
    /// <summary>
    /// Shared rather than owned: it comes from outside and this class does not dispose of it.
    /// </summary>
    private readonly PlayFabClient _client;

    /// <summary>
    /// A missing client fails here, before any operation could be attempted without one.
    /// </summary>
    public PlayFabClientAPIHandler(PlayFabClient client) => _client = client ?? throw new ArgumentNullException(nameof(client));

    /// <summary>
    /// Read from the client at each call and not cached, so a change in the client's log-in state
    /// shows at once.
    /// </summary>
    public bool IsClientLoggedIn() => _client.IsClientLoggedIn;

    /// <summary>
    /// nameof ties the operation to the method: this one posts to "{url}/GetPlayerCombinedInfo".
    /// Renaming a method here and in the interface would still compile but would call a different
    /// operation.
    /// </summary>
    public void GetPlayerCombinedInfo(GetPlayerCombinedInfoRequest request, Action<GetPlayerCombinedInfoResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        _client.Call(nameof(GetPlayerCombinedInfo), request, resultCallback, errorCallback, customData, extraHeaders);

    /// <summary>
    /// The result goes straight to the caller's callback; nothing is stored here on a successful
    /// log-in.
    /// </summary>
    public void LoginWithIOSDeviceID(LoginWithIOSDeviceIDRequest request, Action<LoginResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        _client.Call(nameof(LoginWithIOSDeviceID), request, resultCallback, errorCallback, customData, extraHeaders);

    public void LoginWithAndroidDeviceID(LoginWithAndroidDeviceIDRequest request, Action<LoginResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        _client.Call(nameof(LoginWithAndroidDeviceID), request, resultCallback, errorCallback, customData, extraHeaders);

    /// <summary>
    /// Same result type as the device log-ins, so only the operation name and the request type tell
    /// the backend which identity is presented.
    /// </summary>
    public void LoginWithCustomID(LoginWithCustomIDRequest request, Action<LoginResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        _client.Call(nameof(LoginWithCustomID), request, resultCallback, errorCallback, customData, extraHeaders);

    public void LoginWithGoogleAccount(LoginWithGoogleAccountRequest request, Action<LoginResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        _client.Call(nameof(LoginWithGoogleAccount), request, resultCallback, errorCallback, customData, extraHeaders);

    /// <summary>
    /// Each link operation has its own result type even where callers need only success, because
    /// the client reads the answer as the type the callback takes.
    /// </summary>
    public void LinkCustomID(LinkCustomIDRequest request, Action<LinkCustomIDResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        _client.Call(nameof(LinkCustomID), request, resultCallback, errorCallback, customData, extraHeaders);

    public void LinkAndroidDeviceID(LinkAndroidDeviceIDRequest request, Action<LinkAndroidDeviceIDResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        _client.Call(nameof(LinkAndroidDeviceID), request, resultCallback, errorCallback, customData, extraHeaders);

    public void LinkIOSDeviceID(LinkIOSDeviceIDRequest request, Action<LinkIOSDeviceIDResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        _client.Call(nameof(LinkIOSDeviceID), request, resultCallback, errorCallback, customData, extraHeaders);

    public void LinkGoogleAccount(LinkGoogleAccountRequest request, Action<LinkGoogleAccountResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        _client.Call(nameof(LinkGoogleAccount), request, resultCallback, errorCallback, customData, extraHeaders);

    /// <summary>
    /// The unlink methods mirror the link methods by identity; a new kind of identity needs a
    /// log-in, a link and an unlink entry in both the interface and this class.
    /// </summary>
    public void UnlinkCustomID(UnlinkCustomIDRequest request, Action<UnlinkCustomIDResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        _client.Call(nameof(UnlinkCustomID), request, resultCallback, errorCallback, customData, extraHeaders);

    public void UnlinkAndroidDeviceID(UnlinkAndroidDeviceIDRequest request, Action<UnlinkAndroidDeviceIDResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        _client.Call(nameof(UnlinkAndroidDeviceID), request, resultCallback, errorCallback, customData, extraHeaders);

    public void UnlinkIOSDeviceID(UnlinkIOSDeviceIDRequest request, Action<UnlinkIOSDeviceIDResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        _client.Call(nameof(UnlinkIOSDeviceID), request, resultCallback, errorCallback, customData, extraHeaders);

    /// <summary>
    /// Data and permission are the caller's choice and go on as given; SettingsUserData, for
    /// example, asks for private permission.
    /// </summary>
    public void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        _client.Call(nameof(UpdateUserData), request, resultCallback, errorCallback, customData, extraHeaders);

    /// <summary>
    /// Unlike its neighbours, this call leaves out customData and extraHeaders: the parameters
    /// exist to match the interface, and values given for them have no effect.
    /// </summary>
    public void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request, Action<UpdateUserTitleDisplayNameResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        _client.Call(nameof(UpdateUserTitleDisplayName), request, resultCallback, errorCallback);

    /// <summary>
    /// Only replaces the ticket held by the client: no request is made and the ticket is not
    /// checked here, so a bad one shows up as an error of a later call.
    /// </summary>
    public void SetPlayFabAuthKey(string sessionTicket) => _client.SessionTicket = sessionTicket;

    /// <summary>
    /// Here the operation name follows the method, not the request type: the post goes to
    /// "GetAllUsersCharacters", not "ListUsersCharacters".
    /// </summary>
    public void GetAllUsersCharacters(ListUsersCharactersRequest request, Action<ListUsersCharactersResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        _client.Call(nameof(GetAllUsersCharacters), request, resultCallback, errorCallback, customData, extraHeaders);

    /// <summary>
    /// The script's own outcome is not examined here; the caller must look inside the result it
    /// receives.
    /// </summary>
    public void ExecuteCloudScript(ExecuteCloudScriptRequest request, Action<ExecuteCloudScriptResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        _client.Call(nameof(ExecuteCloudScript), request, resultCallback, errorCallback, customData, extraHeaders);

    /// <summary>
    /// Gives the raw answer with no correction for elapsed time. TimeService builds on it,
    /// subtracting the real time since start-up so that later reads need no further call.
    /// </summary>
    public void GetTime(GetTimeRequest request, Action<GetTimeResult>? resultCallback, Action<PlayFabError>? errorCallback, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        _client.Call(nameof(GetTime), request, resultCallback, errorCallback, customData, extraHeaders);
}
