using Ostrelan.Platform.Promises;
using Ostrelan.Platform.Store;
using VeskCo.Data;
using VeskCo.Shop.Core;
using VeskCo.Shop.IAP;

namespace VeskCo.Shop.Playfab;

public sealed partial class PlayfabShopProvider
{
    public const string NotSupportedMessage = "The IAP isn't supported yet.";
    public const string InProgressMessage = "The purchase is in progress";
    public const string NoReceiptMessage = "Doesn't have a receipt.";
    public const string DifferentItemMessage = "The purchased item is different.";

    private readonly HashSet<string> _validating = new(StringComparer.Ordinal);
    private bool _storePurchaseUnderWay;

    /// <summary>
    /// Buys the item with real money: the store's dialog and payment, then its receipt kept on disk and
    /// validated by the backend, which grants the item; the store holds the purchase pending until then.
    /// </summary>
    public IPromise PurchaseStoreProduct(CatalogItemModel item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_iapProvider is null || _receiptService is null)
            return Promise.Rejected(new ShopPurchaseException(PurchasesNotBuilt, item.ItemId, ShopConstants.RealMoneyIdentifier));
        if (_storePurchaseUnderWay)
            return Promise.Rejected(new IapPurchaseException(InProgressMessage, PurchaseFailureReason.ExistingPurchasePending));
        _storePurchaseUnderWay = true;
        var promise = new Promise();
        _iapProvider.IsSupported().Then(supported => PurchaseWhenIapReady(supported, item))
            .Then(() => promise.Resolve())
            .Catch(error => promise.Reject(error))
            .Finally(() => _storePurchaseUnderWay = false);
        return promise;
    }

    private IPromise PurchaseWhenIapReady(bool isSupported, CatalogItemModel item)
    {
        if (!isSupported)
            return Promise.Rejected(new IapPurchaseException(NotSupportedMessage, PurchaseFailureReason.ExistingPurchasePending));
        return _iapProvider!.IsReady().Then(() => PurchaseProduct(item));
    }

    private IPromise PurchaseProduct(CatalogItemModel item)
    {
        var id = item.ItemId;
        if (!_iapProvider!.HasProductInCatalog(id))
            return Promise.Rejected(new IapPurchaseException($"The product doesn't exist: {id}", PurchaseFailureReason.ProductUnavailable));
        if (_iapProvider.OperationInProgress)
            return Promise.Rejected(new IapPurchaseException(InProgressMessage, PurchaseFailureReason.ExistingPurchasePending));
        if (_iapProvider.GetProduct(id) is not { } storeProduct)
            return Promise.Rejected(new IapPurchaseException($"The product doesn't exist: {id}", PurchaseFailureReason.ProductUnavailable));
        _iapAnalyticsHandler.SendInitiatedCheckoutEvent(id, storeProduct.Metadata.IsoCurrencyCode, (float)storeProduct.Metadata.LocalizedPrice);

        var promise = new Promise();
        _iapProvider.PurchaseProduct(id).Then(product =>
        {
            if (!product.HasReceipt)
            {
                promise.Reject(new IapPurchaseException(NoReceiptMessage, PurchaseFailureReason.Unknown));
                return;
            }

            if (!string.Equals(product.Definition.Id, id, StringComparison.Ordinal))
            {
                promise.Reject(new IapPurchaseException(DifferentItemMessage, PurchaseFailureReason.Unknown));
                return;
            }

            PersistPurchaseReceiptAndValidate(product).Then(() => promise.Resolve()).Catch(error => promise.Reject(error));
        }).Catch(error =>
        {
            if (error is IapPurchaseException)
                _iapAnalyticsHandler.SendPurchaseCancelledEvent(id);
            promise.Reject(error);
        });
        return promise;
    }

    private IPromise PersistPurchaseReceiptAndValidate(ProductModel product)
    {
        var receipt = new PurchaseReceiptModel(product);
        try
        {
            _receiptService!.PersistPurchaseReceipt(receipt);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The store still holds the purchase pending, so the next start validates it from there.
            Tavrin.Log.Log.Error($"The receipt of {product.Definition.Id} could not be written ({e.Message}); the store keeps the purchase pending.");
            return Promise.Rejected(e);
        }

        return Validate(receipt, product).Then(_ =>
        {
            _iapAnalyticsHandler.SendIAPEvent(product.Definition.Id, product.Metadata.IsoCurrencyCode, (float)product.Metadata.LocalizedPrice);
        });
    }

    // Validates with paced retries; a success forgets the kept receipt and tells the store the purchase is done.
    private IPromise<ValidatedPurchase> Validate(PurchaseReceiptModel receipt, ProductModel? product)
    {
        _validating.Add(receipt.TransactionId);
        var promise = new Promise<ValidatedPurchase>();
        PacedRetry.Run(() => _iapProvider!.ValidatePurchase(receipt), _delays, "Validating a purchase receipt").Then(validated =>
        {
            _validating.Remove(receipt.TransactionId);
            _receiptService!.RemovePurchaseReceipt(receipt.TransactionId);
            var pending = product ?? _iapProvider!.PendingProducts().FirstOrDefault(p => p.TransactionID == receipt.TransactionId);
            if (pending is not null)
                _iapProvider!.ConfirmPendingPurchase(pending);
            promise.Resolve(validated);
        }).Catch(error =>
        {
            _validating.Remove(receipt.TransactionId);
            Tavrin.Log.Log.Error($"A purchase receipt could not be validated; it is kept and tried again at the next start: {error.Message}");
            promise.Reject(error);
        });
        return promise;
    }

    /// <summary>
    /// Completes what earlier runs paid and did not get credited: confirms the kept orders (then reads the
    /// balances again), and validates every kept receipt and every purchase the store still holds pending,
    /// each once. Resolves with the product ids granted now (not those an earlier run's validation had granted,
    /// which the balances read at log-in hold already); what still fails stays for the next start.
    /// </summary>
    public IPromise<List<string>> CheckPendingPurchase()
    {
        var promise = new Promise<List<string>>();
        ConfirmKeptOrders().Then(granted => granted ? RefreshBalances() : Promise.Resolved()).Then(() =>
        {
            if (_iapProvider is null || _receiptService is null)
            {
                promise.Resolve(new List<string>());
                return;
            }

            _iapProvider.IsSupported().Then(supported =>
            {
                var receipts = new List<(PurchaseReceiptModel Receipt, ProductModel? Product)>();
                foreach (var kept in _receiptService.RetrievePurchaseReceipts())
                    receipts.Add((kept, null));
                foreach (var product in supported ? _iapProvider.PendingProducts() : [])
                {
                    if (!receipts.Any(r => r.Receipt.TransactionId == product.TransactionID))
                        receipts.Add((new PurchaseReceiptModel(product), product));
                }

                ValidateNext(new Queue<(PurchaseReceiptModel, ProductModel?)>(receipts.Where(r => !_validating.Contains(r.Receipt.TransactionId))), new List<string>(), promise);
            });
        });
        return promise;
    }

    private void ValidateNext(Queue<(PurchaseReceiptModel Receipt, ProductModel? Product)> receipts, List<string> ids, Promise<List<string>> done)
    {
        if (receipts.Count == 0)
        {
            done.Resolve(ids);
            return;
        }

        var (receipt, product) = receipts.Dequeue();
        Validate(receipt, product).Then(validated =>
        {
            Ostrelan.Platform.PlatformLog.Log($"A purchase of {validated.ProductId} paid in an earlier run is validated.");
            // One granted by an earlier run is already in the balances this run read from the backend.
            if (validated.GrantedNow)
                ids.Add(validated.ProductId);
            ValidateNext(receipts, ids, done);
        }).Catch(_ => ValidateNext(receipts, ids, done));
    }
}
