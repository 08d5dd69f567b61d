/*
 * Describes the shop's purchase and receipt calls, each answered through a promise, so a caller
 * can chain the steps and handle a failure of any of them in one place. PaymentsPlayFabClientAPI
 * implements it over the backend client.
 */
using Ostrelan.Platform.Promises;
using PlayFab.ClientModels;

namespace VeskCo.Playfab.Service;

/// <summary>The shop's backend calls as promises; a backend error rejects with a <see cref="PlayFab.PlayFabErrorException"/>.</summary>
public interface IPaymentsPlayFabClientAPI
{
    /// <summary>
    /// First of three steps: PlayFab answers with an order id that the pay and confirm requests
    /// must carry.
    /// </summary>
    IPromise<StartPurchaseResult> StartPurchase(StartPurchaseRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null);

    IPromise<PayForPurchaseResult> PayForPurchase(PayForPurchaseRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null);

    IPromise<ConfirmPurchaseResult> ConfirmPurchase(ConfirmPurchaseRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null);

    /// <summary>
    /// Store receipts are checked in a single call, outside the start, pay and confirm sequence.
    /// </summary>
    IPromise<ValidateGooglePlayPurchaseResult> ValidateGooglePlayPurchase(ValidateGooglePlayPurchaseRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null);

    /// <summary>Calls the backend's "ValidateIOSReceipt".</summary>
    IPromise<ValidateIOSReceiptResult> ValidateIOSReceiptRequest(ValidateIOSReceiptRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null);
}
