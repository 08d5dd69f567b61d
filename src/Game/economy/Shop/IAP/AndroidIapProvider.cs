/*
 * Validates Google Play purchases against the backend. ValidatePurchase has the nested receipt
 * model unpack the store's JSON, sends purchase data, signature, price and currency, and resolves
 * with the product id and whether the item was granted now. A receipt that can't be parsed is
 * rejected before any request is made. ExecuteValidatedPurchase is the same path reduced to the
 * product id, and is what the base class calls for purchases still pending.
 */
using System.Text.Json;
using Ostrelan.Platform.Promises;
using Ostrelan.Platform.Store;
using PlayFab.ClientModels;
using VeskCo.Playfab.Service;
using VeskCo.Shop.Core;

namespace VeskCo.Shop.IAP;

/// <summary>The purchase provider of Google Play: its receipts are validated by the backend, which grants the item.</summary>
public sealed class AndroidIapProvider : BaseIapProvider
{
    public const string OuterReceiptPayloadKeyName = "Payload";
    public const string PayloadInnerReceiptKeyName = "json";
    public const string PayloadGoogleSignatureKeyName = "signature";
    public const string InnerReceiptProductIdKeyName = "productId";
    public const string PayloadSkuDetailsKeyName = "skuDetails";
    public const string SkuDetailsPriceKeyName = "price_amount_micros";
    public const string SkuDetailsCurrencyKeyName = "price_currency_code";
    public const string InvalidReceipt = "Receipt was not valid for Google Play";

    private readonly IPaymentsPlayFabClientAPI _paymentsPlayFabClientApi;

    public AndroidIapProvider(IStorePurchasingHandler purchasingHandler, IPaymentsPlayFabClientAPI paymentsPlayFabClientApi)
        : base(purchasingHandler)
    {
        _paymentsPlayFabClientApi = paymentsPlayFabClientApi ?? throw new ArgumentNullException(nameof(paymentsPlayFabClientApi));
    }

    /// <summary>
    /// Keep both overrides together: the base ValidatePurchase calls ExecuteValidatedPurchase, so
    /// without the override below the two would call each other without end.
    /// </summary>
    public override IPromise<string> ExecuteValidatedPurchase(PurchaseReceiptModel receipt) =>
        ValidatePurchase(receipt).Then(v => Promise<string>.Resolved(v.ProductId));

    public override IPromise<ValidatedPurchase> ValidatePurchase(PurchaseReceiptModel receipt)
    {
        ArgumentNullException.ThrowIfNull(receipt);
        GooglePurchaseReceiptModel google;
        long priceHundredths;
        // The caught exceptions are the ways a receipt can be malformed, such as JsonException for
        // broken JSON, KeyNotFoundException for a missing property, InvalidOperationException for
        // a value of another JSON type and ArgumentException for a null text given to the parser.
        // They become a rejected promise, while a null receipt throws at once.
        try
        {
            (google, priceHundredths) = GooglePurchaseReceiptModel.Parse(receipt);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException or OverflowException or KeyNotFoundException)
        {
            Tavrin.Log.Log.Error(InvalidReceipt);
            return Promise<ValidatedPurchase>.Rejected(new IapPurchaseException(InvalidReceipt, PurchaseFailureReason.Unknown, e));
        }

        Tavrin.Log.Log.Trace($"Sending price {priceHundredths} ({google.LocalizedPrice}) in currency {google.CurrencyCode}");
        var promise = new Promise<ValidatedPurchase>();
        // The cast to uint loses nothing because Parse has already refused prices above
        // uint.MaxValue hundredths. In the reply, a single fulfilment without items gives a grant
        // flag of false, while a null or empty list gives true.
        _paymentsPlayFabClientApi.ValidateGooglePlayPurchase(new ValidateGooglePlayPurchaseRequest
        {
            CurrencyCode = google.CurrencyCode,
            PurchasePrice = (uint)priceHundredths,
            ReceiptJson = google.ReceiptJson,
            Signature = google.GoogleSignature,
        }).Then(result => promise.Resolve(new ValidatedPurchase(google.ProductId,
                // A backend that lists no fulfilments is taken to have granted now.
                result.Fulfillments is not { Count: > 0 } fulfillments || fulfillments.Any(f => f.FulfilledItems is { Count: > 0 }))))
            .Catch(error => promise.Reject(new IapPurchaseException(error.Message, PurchaseFailureReason.Unknown, error)));
        return promise;
    }

    /// <summary>A Google Play receipt: the purchase data (as <see cref="PurchaseReceiptModel.ReceiptJson"/>), its product, price and signature.</summary>
    public sealed class GooglePurchaseReceiptModel : PurchaseReceiptModel
    {
        private GooglePurchaseReceiptModel(string purchaseData, string transactionId)
            : base(purchaseData, transactionId)
        {
        }

        public string ProductId { get; private init; } = string.Empty;

        /// <summary>Whole currency units.</summary>
        public uint LocalizedPrice { get; private init; }

        public string CurrencyCode { get; private init; } = string.Empty;

        public string GoogleSignature { get; private init; } = string.Empty;

        /// <summary>The receipt's parts and its price in hundredths; throws when a part is missing or of the wrong kind.</summary>
        public static (GooglePurchaseReceiptModel Receipt, long PriceHundredths) Parse(PurchaseReceiptModel receipt)
        {
            // The receipt is JSON nested as text: the outer object's payload is a string that
            // holds JSON, and inside it the purchase data and SKU details are again strings to
            // parse.
            using var outer = JsonDocument.Parse(receipt.ReceiptJson);
            using var payload = JsonDocument.Parse(outer.RootElement.GetProperty(OuterReceiptPayloadKeyName).GetString()!);
            // Kept as the exact text received, since Google's signature covers these characters
            // and re-serialised JSON might no longer match it.
            string purchaseData = payload.RootElement.GetProperty(PayloadInnerReceiptKeyName).GetString()!;
            string signature = payload.RootElement.GetProperty(PayloadGoogleSignatureKeyName).GetString()!;
            using var sku = JsonDocument.Parse(payload.RootElement.GetProperty(PayloadSkuDetailsKeyName).GetString()!);
            using var purchase = JsonDocument.Parse(purchaseData);
            string productId = purchase.RootElement.GetProperty(InnerReceiptProductIdKeyName).GetString()!;
            long micros = sku.RootElement.GetProperty(SkuDetailsPriceKeyName).GetInt64();
            string currency = sku.RootElement.GetProperty(SkuDetailsCurrencyKeyName).GetString()!;
            // GetString gives null for a JSON null, so these three are checked here; a null in the
            // other texts has already failed in JsonDocument.Parse.
            if (micros < 0 || micros / 10_000 > uint.MaxValue || productId is null || signature is null || currency is null)
                throw new FormatException("A part of the receipt is out of range.");
            // Micros are millionths of a unit: 4,990,000 gives a LocalizedPrice of 4, the fraction
            // cut off, and 499 hundredths, the figure sent to the backend.
            return (new GooglePurchaseReceiptModel(purchaseData, receipt.TransactionId)
            {
                ProductId = productId,
                LocalizedPrice = (uint)(micros / 1_000_000),
                CurrencyCode = currency,
                GoogleSignature = signature,
            }, micros / 10_000);
        }
    }
}
