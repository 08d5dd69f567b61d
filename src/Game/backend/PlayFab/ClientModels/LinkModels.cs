/*
 * Defines the requests and answers that tie a custom id, a device id or a Google account to a
 * player, and untie the ids again. PlayFabClient adds its session ticket, when it holds one, to
 * operations whose names do not start with "Login", which is how these calls name their player.
 * The answers have no fields, yet a "data" object must still arrive: {"data":{}} succeeds, a
 * missing one gives JsonParseError.
 */
using PlayFab.SharedModels;

namespace PlayFab.ClientModels;

public sealed class LinkCustomIDRequest : PlayFabRequestCommon
{
    public string? CustomId { get; set; }

    /// <summary>
    /// Null is left out of the request, whereas false is sent explicitly.
    /// </summary>
    public bool? ForceLink { get; set; }
}

public sealed class LinkAndroidDeviceIDRequest : PlayFabRequestCommon
{
    public string? AndroidDeviceId { get; set; }

    public bool? ForceLink { get; set; }
}

public sealed class LinkIOSDeviceIDRequest : PlayFabRequestCommon
{
    public string? DeviceId { get; set; }

    public bool? ForceLink { get; set; }
}

public sealed class UnlinkCustomIDRequest : PlayFabRequestCommon
{
    public string? CustomId { get; set; }
}

public sealed class UnlinkAndroidDeviceIDRequest : PlayFabRequestCommon
{
    public string? AndroidDeviceId { get; set; }
}

public sealed class UnlinkIOSDeviceIDRequest : PlayFabRequestCommon
{
    public string? DeviceId { get; set; }
}

/// <summary>The answer of every link and unlink: nothing but success.</summary>
public sealed class LinkCustomIDResult : PlayFabResultCommon;

public sealed class LinkAndroidDeviceIDResult : PlayFabResultCommon;

public sealed class LinkIOSDeviceIDResult : PlayFabResultCommon;

public sealed class UnlinkCustomIDResult : PlayFabResultCommon;

public sealed class UnlinkAndroidDeviceIDResult : PlayFabResultCommon;

public sealed class UnlinkIOSDeviceIDResult : PlayFabResultCommon;

public sealed class LinkGoogleAccountRequest : PlayFabRequestCommon
{
    public string? ServerAuthCode { get; set; }

    public bool? ForceLink { get; set; }
}

public sealed class LinkGoogleAccountResult : PlayFabResultCommon;
