/*
 * Carries the shop's calls to the backend and returns promises for their outcomes. The methods
 * keep no record of a purchase between steps: the caller takes what it needs from one result and
 * puts it in the next request. PlayFabPromises.Call does the shared work of starting the call and
 * settling the promise.
 */
using Ostrelan.Platform.Promises;
using PlayFab;
using PlayFab.ClientModels;

namespace VeskCo.Playfab.Service;

public sealed class PaymentsPlayFabClientAPI : IPaymentsPlayFabClientAPI
{
    private readonly PlayFabClient _client;

    public PaymentsPlayFabClientAPI(PlayFabClient client) => _client = client ?? throw new ArgumentNullException(nameof(client));

    /// <summary>
    /// The operation name comes from nameof, so this method cannot be renamed without changing the
    /// address posted to.
    /// </summary>
    public IPromise<StartPurchaseResult> StartPurchase(StartPurchaseRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        PlayFabPromises.Call<StartPurchaseRequest, StartPurchaseResult>(_client, nameof(StartPurchase), request, customData, extraHeaders);

    public IPromise<PayForPurchaseResult> PayForPurchase(PayForPurchaseRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        PlayFabPromises.Call<PayForPurchaseRequest, PayForPurchaseResult>(_client, nameof(PayForPurchase), request, customData, extraHeaders);

    public IPromise<ConfirmPurchaseResult> ConfirmPurchase(ConfirmPurchaseRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        PlayFabPromises.Call<ConfirmPurchaseRequest, ConfirmPurchaseResult>(_client, nameof(ConfirmPurchase), request, customData, extraHeaders);

    public IPromise<ValidateGooglePlayPurchaseResult> ValidateGooglePlayPurchase(ValidateGooglePlayPurchaseRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        PlayFabPromises.Call<ValidateGooglePlayPurchaseRequest, ValidateGooglePlayPurchaseResult>(_client, nameof(ValidateGooglePlayPurchase), request, customData, extraHeaders);

    /// <summary>
    /// The operation is spelled out because this method's name ends in "Request": nameof would post
    /// to "ValidateIOSReceiptRequest" instead of "ValidateIOSReceipt".
    /// </summary>
    public IPromise<ValidateIOSReceiptResult> ValidateIOSReceiptRequest(ValidateIOSReceiptRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        PlayFabPromises.Call<ValidateIOSReceiptRequest, ValidateIOSReceiptResult>(_client, "ValidateIOSReceipt", request, customData, extraHeaders);
}
