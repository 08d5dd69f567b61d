/*
 * Drives the Android, mock and iOS purchase providers without a real store or backend. Android()
 * wires a provider to a ScriptedHandler, which notes the calls made to the store and keeps the
 * callbacks it is given, and to a Payments stub, which notes the validation requests. A test
 * starts a purchase, plays the store's part by calling handler.Process, and then looks at the
 * promise and the two records. Promises from the stub are already settled, so results can be read
 * straight after a call.
 */
using System.Text.Json.Nodes;
using Ostrelan.Platform.Promises;
using Ostrelan.Platform.Store;
using PlayFab;
using PlayFab.ClientModels;
using VeskCo.Data;
using VeskCo.Playfab.Service;
using VeskCo.Shop.Core;
using VeskCo.Shop.IAP;

namespace Ostrelan.Game.Tests.Economy.Shop;

/// <summary>The purchase providers over a scripted store adapter: one purchase at a time, pending purchases, Google Play receipts.</summary>
public sealed class IapProviderTests : GameTest
{
    /// <summary>
    /// Buying and confirming are merely written to Calls: no purchase completes until the test
    /// itself calls Process, which lets a test hold one open.
    /// </summary>
    private sealed class ScriptedHandler : IStorePurchasingHandler
    {
        public List<ProductModel> Products { get; } = new();

        public List<string> Calls { get; } = new();

        /// <summary>
        /// Null until the provider's Initialize has handed its callback over through
        /// InitialisePuchasing, so Android() must have run first.
        /// </summary>
        public Func<PurchaseEventArgsModel, PurchaseProcessingResult> Process { get; private set; } = null!;

        public Action<ProductModel?, PurchaseFailureReason> Failed { get; private set; } = null!;

        public IReadOnlyList<StoreProductDefinition> GetDefaultCatalog() => Products.Select(p => p.Definition).ToList();

        /// <summary>
        /// Reports success before returning, so the provider is ready as soon as Initialize
        /// returns. The extension provider passed on is null, so these tests cannot cover code that
        /// uses it.
        /// </summary>
        public void InitialisePuchasing(IReadOnlyList<StoreProductDefinition> catalog, Action<InitializationFailureReason> onInitializeFailed,
            Func<PurchaseEventArgsModel, PurchaseProcessingResult> processPurchase, Action<ProductModel?, PurchaseFailureReason> onPurchaseFailed, Action<IExtensionProvider> onInitialized)
        {
            Process = processPurchase;
            Failed = onPurchaseFailed;
            onInitialized(null!);
        }

        /// <summary>
        /// Null for an unknown id; the provider turns that into ProductUnavailable.
        /// </summary>
        public ProductModel? GetProductFromController(string productId) => Products.FirstOrDefault(p => p.Definition.Id == productId);

        public List<ProductModel> GetAllProducts() => Products.ToList();

        public void InitiatePurchase(string productId) => Calls.Add("buy " + productId);

        public void ConfirmPendingPurchase(ProductModel product) => Calls.Add("confirm " + product.Definition.Id);
    }

    private sealed class Payments : IPaymentsPlayFabClientAPI
    {
        public List<ValidateGooglePlayPurchaseRequest> Sent { get; } = new();

        /// <summary>
        /// Decides per request whether validation succeeds; accepts all unless a test replaces it.
        /// </summary>
        public Func<ValidateGooglePlayPurchaseRequest, bool> Accept { get; set; } = _ => true;

        public IPromise<ValidateGooglePlayPurchaseResult> ValidateGooglePlayPurchase(ValidateGooglePlayPurchaseRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null)
        {
            Sent.Add(request);
            return Accept(request)
                ? Promise<ValidateGooglePlayPurchaseResult>.Resolved(new ValidateGooglePlayPurchaseResult())
                : Promise<ValidateGooglePlayPurchaseResult>.Rejected(new PlayFabErrorException("refused"));
        }

        public IPromise<StartPurchaseResult> StartPurchase(StartPurchaseRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null) => throw new NotSupportedException();

        public IPromise<PayForPurchaseResult> PayForPurchase(PayForPurchaseRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null) => throw new NotSupportedException();

        public IPromise<ConfirmPurchaseResult> ConfirmPurchase(ConfirmPurchaseRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null) => throw new NotSupportedException();

        public IPromise<ValidateIOSReceiptResult> ValidateIOSReceiptRequest(ValidateIOSReceiptRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null) => throw new NotSupportedException();
    }

    /// <summary>
    /// Builds a Google Play receipt, which is JSON nested as strings: the receipt holds Payload as
    /// text, and the payload in turn holds "json" and "skuDetails" as text. Each level therefore
    /// needs its own ToJsonString, since a plain nested object would have another shape. Leaving
    /// skuDetails out takes away the price and currency that validation has to send.
    /// </summary>
    private static string Receipt(string productId, long micros = 4_990_000, bool skuDetails = true)
    {
        var payload = new JsonObject
        {
            ["json"] = new JsonObject { ["orderId"] = "GPA." + productId, ["productId"] = productId }.ToJsonString(),
            ["signature"] = "sig-" + productId,
        };
        if (skuDetails)
            payload["skuDetails"] = new JsonObject { ["price_amount_micros"] = micros, ["price_currency_code"] = "EUR" }.ToJsonString();
        return new JsonObject { ["Store"] = "GooglePlay", ["TransactionID"] = "GPA." + productId, ["Payload"] = payload.ToJsonString() }.ToJsonString();
    }

    /// <summary>
    /// A receipt is what makes a product a pending purchase: with one, the transaction id and the
    /// receipt flag are set too; without one, the product is merely on sale.
    /// </summary>
    private static ProductModel Product(string id, string? receipt = null) =>
        new(new StoreProductDefinition(id, 4_990_000, "EUR"), new ProductMetadata(4.99m, "EUR"), true, receipt is null ? null : "GPA." + id, receipt is not null, receipt);

    private static (AndroidIapProvider Provider, ScriptedHandler Handler, Payments Payments) Android(params ProductModel[] products)
    {
        var handler = new ScriptedHandler();
        handler.Products.AddRange(products);
        var payments = new Payments();
        var provider = new AndroidIapProvider(handler, payments);
        provider.Initialize();
        return (provider, handler, payments);
    }

    [Fact]
    public void A_second_purchase_while_one_is_pending_is_refused_and_the_first_still_completes_pending_with_the_store()
    {
        var (provider, handler, _) = Android(Product("a"));
        // The handler never answers "buy a" by itself, so this promise stays open while the second
        // purchase is tried.
        var first = provider.PurchaseProduct("a");

        var second = provider.PurchaseProduct("a");

        Assert.Equal(PurchaseFailureReason.ExistingPurchasePending, Assert.IsType<IapPurchaseException>(second.Error).PurchaseFailureReason);
        // Asked of a new provider, because on the first one the open purchase of "a" would be the
        // reason for refusal and hide the missing product.
        Assert.Equal(PurchaseFailureReason.ProductUnavailable, Assert.IsType<IapPurchaseException>(Android(Product("a")).Provider.PurchaseProduct("b").Error).PurchaseFailureReason);
        // Paid: the store keeps it pending until the game, having validated it, confirms it.
        Assert.Equal(PurchaseProcessingResult.Pending, handler.Process(new PurchaseEventArgsModel(Product("a", Receipt("a")))));
        Assert.Equal(PromiseState.Resolved, first.State);
        Assert.False(provider.OperationInProgress);
        // A single entry proves that the refused purchase never reached the store, and that
        // completing the first did not confirm it.
        Assert.Equal(["buy a"], handler.Calls);
        // The purchase has ended, so nothing is waiting for this second event of the store, and
        // the callback throws instead of reporting it processed.
        Assert.Throws<IapPurchaseException>(() => handler.Process(new PurchaseEventArgsModel(Product("a", Receipt("a")))));
    }

    [Fact]
    public void Pending_purchases_are_each_validated_a_failure_stays_pending_and_the_others_are_confirmed()
    {
        // Three products carry receipts. "none" does not, so it is skipped, and three requests are
        // sent for four products.
        var (provider, handler, payments) = Android(Product("one", Receipt("one")), Product("two", Receipt("two")), Product("three", Receipt("three")), Product("none"));
        // The product id is part of the receipt data, so this refuses "two" alone. It stands in
        // the middle to show that a failure does not stop the purchases after it.
        payments.Accept = request => !request.ReceiptJson!.Contains("two", StringComparison.Ordinal);

        var check = provider.CheckPendingPurchase();

        Assert.Equal(["one", "three"], check.Value);
        // "two" gets no confirmation, so the store goes on holding it and a later check can try
        // again.
        Assert.Equal(["confirm one", "confirm three"], handler.Calls);
        Assert.Equal(3, payments.Sent.Count);
    }

    [Fact]
    public void A_google_receipt_sends_its_purchase_data_signature_and_price_in_hundredths()
    {
        var (provider, _, payments) = Android(Product("a"));

        var id = provider.ExecuteValidatedPurchase(new PurchaseReceiptModel(Receipt("a"), "GPA.a"));

        Assert.Equal("a", id.Value);
        var sent = payments.Sent.Single();
        // The receipt gives the price in millionths and the request wants hundredths: 4,990,000 /
        // 10,000 = 499.
        Assert.Equal((499u, "EUR", "sig-a"), (sent.PurchasePrice!.Value, sent.CurrencyCode!, sent.Signature!));
        Assert.Contains("\"productId\":\"a\"", sent.ReceiptJson, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("no sku details")]
    [InlineData("not JSON")]
    [InlineData("no payload")]
    public void A_receipt_missing_a_part_is_refused_before_the_backend(string fault)
    {
        var (provider, _, payments) = Android(Product("a"));
        // One receipt lacks the price, one is cut off in the middle of the JSON, and one is valid
        // JSON without a Payload. They end in the same message, so a caller cannot tell them apart
        // by it.
        var receipt = fault switch
        {
            "no sku details" => Receipt("a", skuDetails: false),
            "not JSON" => "{\"Payload\":",
            _ => "{\"Store\":\"GooglePlay\"}",
        };

        var error = provider.ExecuteValidatedPurchase(new PurchaseReceiptModel(receipt, "t")).Error;

        Assert.Equal(AndroidIapProvider.InvalidReceipt, Assert.IsType<IapPurchaseException>(error).Message);
        // Nothing was sent, so the refusal comes from reading the receipt and not from the stub,
        // which would have accepted it.
        Assert.Empty(payments.Sent);
    }

    [Fact]
    public void Without_products_the_store_is_not_supported_and_the_ios_restore_answers_on_this_platform()
    {
        var handler = new ScriptedHandler();
        var mock = new MockIapProvider(handler);
        mock.Initialize();
        // The handler has no products, and an empty store counts as not supported even though
        // initialisation succeeded.
        Assert.False(mock.IsSupported().Value);
        Assert.Throws<NotSupportedException>(() => mock.Restore());

        // Restore differs between providers: the mock throws, while the iOS one resolves to false,
        // so a caller gets an answer it can act on. Its validation rejects the promise rather than
        // throwing.
        var ios = new IOSIapProvider(handler);
        Assert.False(ios.Restore().Value);
        Assert.Equal(PromiseState.Rejected, ios.ExecuteValidatedPurchase(new PurchaseReceiptModel("{}", "t")).State);
    }
}
