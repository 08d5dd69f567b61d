using System.Text.Json.Serialization;
using PlayFab.ClientModels;

namespace PlayFab;

/// <summary>
/// The backend calls' requests and results, their JSON metadata built with the program rather than by reflection
/// at its first call: a dedicated server otherwise compiles and keeps the reflection serializer's code and types for
/// the whole type graph of each answer. The client's options (<see cref="PlayFabClient.Json"/>) apply as before.
/// </summary>
[JsonSerializable(typeof(GetPlayerCombinedInfoRequest))]
[JsonSerializable(typeof(GetPlayerCombinedInfoResult))]
[JsonSerializable(typeof(GetLeaderboardAroundPlayerRequest))]
[JsonSerializable(typeof(GetLeaderboardAroundPlayerResult))]
[JsonSerializable(typeof(LinkCustomIDRequest))]
[JsonSerializable(typeof(LinkAndroidDeviceIDRequest))]
[JsonSerializable(typeof(LinkIOSDeviceIDRequest))]
[JsonSerializable(typeof(UnlinkCustomIDRequest))]
[JsonSerializable(typeof(UnlinkAndroidDeviceIDRequest))]
[JsonSerializable(typeof(UnlinkIOSDeviceIDRequest))]
[JsonSerializable(typeof(LinkCustomIDResult))]
[JsonSerializable(typeof(LinkAndroidDeviceIDResult))]
[JsonSerializable(typeof(LinkIOSDeviceIDResult))]
[JsonSerializable(typeof(UnlinkCustomIDResult))]
[JsonSerializable(typeof(UnlinkAndroidDeviceIDResult))]
[JsonSerializable(typeof(UnlinkIOSDeviceIDResult))]
[JsonSerializable(typeof(LinkGoogleAccountRequest))]
[JsonSerializable(typeof(LinkGoogleAccountResult))]
[JsonSerializable(typeof(LoginWithCustomIDRequest))]
[JsonSerializable(typeof(LoginWithAndroidDeviceIDRequest))]
[JsonSerializable(typeof(LoginWithIOSDeviceIDRequest))]
[JsonSerializable(typeof(LoginResult))]
[JsonSerializable(typeof(LoginWithGoogleAccountRequest))]
[JsonSerializable(typeof(GetTimeRequest))]
[JsonSerializable(typeof(GetTimeResult))]
[JsonSerializable(typeof(ExecuteCloudScriptRequest))]
[JsonSerializable(typeof(ExecuteCloudScriptResult))]
[JsonSerializable(typeof(UpdateUserDataRequest))]
[JsonSerializable(typeof(UpdateUserDataResult))]
[JsonSerializable(typeof(UpdateUserTitleDisplayNameRequest))]
[JsonSerializable(typeof(UpdateUserTitleDisplayNameResult))]
[JsonSerializable(typeof(ListUsersCharactersRequest))]
[JsonSerializable(typeof(ListUsersCharactersResult))]
[JsonSerializable(typeof(GetCatalogItemsRequest))]
[JsonSerializable(typeof(GetCatalogItemsResult))]
[JsonSerializable(typeof(StartPurchaseRequest))]
[JsonSerializable(typeof(StartPurchaseResult))]
[JsonSerializable(typeof(PayForPurchaseRequest))]
[JsonSerializable(typeof(PayForPurchaseResult))]
[JsonSerializable(typeof(ConfirmPurchaseRequest))]
[JsonSerializable(typeof(ConfirmPurchaseResult))]
[JsonSerializable(typeof(ValidateGooglePlayPurchaseRequest))]
[JsonSerializable(typeof(ValidateGooglePlayPurchaseResult))]
[JsonSerializable(typeof(ValidateIOSReceiptRequest))]
[JsonSerializable(typeof(ValidateIOSReceiptResult))]
[JsonSerializable(typeof(GetTitleDataRequest))]
[JsonSerializable(typeof(GetTitleDataResult))]
internal sealed partial class PlayFabJsonContext : JsonSerializerContext;
