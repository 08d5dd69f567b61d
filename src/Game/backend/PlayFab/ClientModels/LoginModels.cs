/*
 * Holds the log-in requests, one for each kind of identity, and the single result type they share.
 * Each request can also ask for combined player information, which returns in the result's payload
 * and spares a second call.
 */
using PlayFab.SharedModels;

namespace PlayFab.ClientModels;

public sealed class LoginWithCustomIDRequest : PlayFabRequestCommon
{
    public string? CustomId { get; set; }

    public bool? CreateAccount { get; set; }

    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters { get; set; }
}

public sealed class LoginWithAndroidDeviceIDRequest : PlayFabRequestCommon
{
    public string? AndroidDeviceId { get; set; }

    public bool? CreateAccount { get; set; }

    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters { get; set; }
}

public sealed class LoginWithIOSDeviceIDRequest : PlayFabRequestCommon
{
    public string? DeviceId { get; set; }

    public bool? CreateAccount { get; set; }

    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters { get; set; }
}

public sealed class LoginResult : PlayFabResultCommon
{
    public string? PlayFabId { get; set; }

    /// <summary>
    /// PlayFabClient stores a non-empty ticket before it runs the result callback, so that callback
    /// can already make calls that need the session. An empty one leaves the earlier ticket in
    /// place.
    /// </summary>
    public string? SessionTicket { get; set; }

    public bool NewlyCreated { get; set; }

    public DateTime? LastLoginTime { get; set; }

    public GetPlayerCombinedInfoResultPayload? InfoResultPayload { get; set; }
}

public sealed class LoginWithGoogleAccountRequest : PlayFabRequestCommon
{
    public string? ServerAuthCode { get; set; }

    public bool? CreateAccount { get; set; }

    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters { get; set; }
}
