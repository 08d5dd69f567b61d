/*
 * Runs real-money purchases over the store handler and turns its callbacks into promises.
 * Initialize must come first: it hands the catalog and the callbacks to the store, whose answer
 * settles IsSupported and, on success, IsReady. PurchaseProduct then keeps a single pending
 * promise, which ProcessPurchase resolves or OnPurchaseFailed rejects. Receipts are validated by
 * the subclass through ExecuteValidatedPurchase; the caller confirms a fresh purchase with
 * ConfirmPendingPurchase, while CheckPendingPurchase validates and confirms leftover ones by
 * itself.
 */
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using Ostrelan.Platform.Store;
using VeskCo.Data;
using VeskCo.Shop.Core;

namespace VeskCo.Shop.IAP;

/// <summary>
/// Initialises the store, allows one purchase at a time, and validates paid purchases the store still holds.
/// A paid purchase stays pending with the store until the game has validated it and confirms it, so that a
/// purchase paid and never credited is found again at the next start.
/// </summary>
public abstract class BaseIapProvider : IIapProvider, IInitializable
{
    public const string ExistingPurchaseMessage = "Product purchase already in progress.Query PurchaseInProgress before attempting to purchase a product.";

    private readonly Promise<bool> _isSupported = new();
    /// <summary>
    /// Resolves only after a successful start; with no products or a failed start it stays open,
    /// and callers learn the outcome from IsSupported.
    /// </summary>
    private readonly Promise _isReady = new();
    private readonly IStorePurchasingHandler _purchasingHandler;
    private IReadOnlyList<StoreProductDefinition> _catalog = [];
    /// <summary>
    /// Set once the store has been asked to start, not when it has answered; with an empty catalog
    /// it stays false and PurchaseProduct throws.
    /// </summary>
    private bool _providerInitialized;
    /// <summary>
    /// Doubles as the lock that allows one purchase at a time: non-null from PurchaseProduct until
    /// a store callback settles it.
    /// </summary>
    private Promise<ProductModel>? _pendingPurchase;

    protected BaseIapProvider(IStorePurchasingHandler purchasingHandler) =>
        _purchasingHandler = purchasingHandler ?? throw new ArgumentNullException(nameof(purchasingHandler));

    public IExtensionProvider? ExtensionProvider { get; private set; }

    public virtual IReadOnlyList<ProductModel> AllValidProducts =>
        _isReady.State == PromiseState.Resolved
            ? _purchasingHandler.GetAllProducts().Where(p => p.AvailableToPurchase).ToList()
            : throw new InvalidOperationException("BaseIapProvider is not ready yet to serve ValidProducts.Please wait for IsReady to resolve!");

    public virtual bool OperationInProgress => _pendingPurchase is not null;

    public virtual void Initialize()
    {
        if (_providerInitialized)
            return;
        _catalog = _purchasingHandler.GetDefaultCatalog();
        if (_catalog.Count == 0)
        {
            // Without products the store is never initialised: answer "not supported" rather than never.
            Tavrin.Log.Log.Warning("IapProvider has no products to sell; real-money purchases are not supported.");
            _isSupported.Resolve(false);
            return;
        }

        Tavrin.Log.Log.Trace("IapProvider initialized.");
        _purchasingHandler.InitialisePuchasing(_catalog, OnInitializeFailed, ProcessPurchase, OnPurchaseFailed, OnInitialized);
        _providerInitialized = true;
    }

    public virtual IPromise<bool> IsSupported() => _isSupported;

    public virtual IPromise IsReady() => _isReady;

    /// <summary>
    /// The state is tested first because AllValidProducts throws before the store is ready; here
    /// that case is simply false.
    /// </summary>
    public virtual bool HasProductInCatalog(string productID) =>
        _isReady.State == PromiseState.Resolved && AllValidProducts.Any(p => string.Equals(p.Definition.Id, productID, StringComparison.Ordinal));

    public virtual ProductModel? GetProduct(string productID)
    {
        var product = _purchasingHandler.GetProductFromController(productID);
        if (product is null)
            Tavrin.Log.Log.Error($"BaseIapProvider attempted to get unknown product {productID}");
        return product;
    }

    public virtual IPromise<ProductModel> PurchaseProduct(string productID)
    {
        // A missing start is the caller's error and throws; a busy provider or an unknown product
        // is an ordinary outcome and comes back as a rejected promise with its own reason.
        if (!_providerInitialized)
            throw new InvalidOperationException("IAP Provider is not initialized");
        if (_pendingPurchase is not null)
            return Promise<ProductModel>.Rejected(new IapPurchaseException(ExistingPurchaseMessage, PurchaseFailureReason.ExistingPurchasePending));
        if (_purchasingHandler.GetProductFromController(productID) is null)
            return Promise<ProductModel>.Rejected(new IapPurchaseException($"No product found for productId={productID}.", PurchaseFailureReason.ProductUnavailable));
        var promise = new Promise<ProductModel>();
        // Stored before the store is called, because both purchase callbacks throw when they find
        // no pending purchase, and a store may answer during the call.
        _pendingPurchase = promise;
        _purchasingHandler.InitiatePurchase(productID);
        return promise;
    }

    public virtual List<ProductModel> PendingProducts() => _purchasingHandler.GetAllProducts().Where(p => p.HasReceipt).ToList();

    public virtual void ConfirmPendingPurchase(ProductModel product) => _purchasingHandler.ConfirmPendingPurchase(product);

    /// <summary>
    /// Validates every store product that holds a receipt, one at a time, and confirms each validated one with
    /// the store. A failure is logged and leaves that purchase pending for the next check; the others are
    /// still tried. Resolves with the validated product ids.
    /// </summary>
    public virtual IPromise<List<string>> CheckPendingPurchase()
    {
        var promise = new Promise<List<string>>();
        ValidatePendingPurchases(new Queue<ProductModel>(PendingProducts()), new List<string>(), promise);
        return promise;
    }

    /// <summary>
    /// Throws at once instead of returning a rejected promise; a subclass that supports restoring
    /// overrides it.
    /// </summary>
    public virtual IPromise<bool> Restore() => throw new NotSupportedException("Restore not supported on this platform.");

    public abstract IPromise<string> ExecuteValidatedPurchase(PurchaseReceiptModel receipt);

    /// <summary>
    /// ExecuteValidatedPurchase yields only a product id, which says nothing of an earlier grant,
    /// so each success counts as granted now; AndroidIapProvider overrides this to read the
    /// backend's answer.
    /// </summary>
    public virtual IPromise<ValidatedPurchase> ValidatePurchase(PurchaseReceiptModel receipt) =>
        ExecuteValidatedPurchase(receipt).Then(id => Promise<ValidatedPurchase>.Resolved(new ValidatedPurchase(id, GrantedNow: true)));

    /// <summary>
    /// Handles the head of the queue, then calls itself from the promise's outcome, so one check's
    /// requests don't overlap. With A, B and C pending and B refused, the result is A and C, and B
    /// is left unconfirmed for the next check.
    /// </summary>
    private void ValidatePendingPurchases(Queue<ProductModel> products, List<string> ids, Promise<List<string>> done)
    {
        if (products.Count == 0)
        {
            done.Resolve(ids);
            return;
        }

        var product = products.Dequeue();
        ExecuteValidatedPurchase(new PurchaseReceiptModel(product)).Then(_ =>
        {
            // The store's own product id is listed, not the id the validator returned.
            ids.Add(product.Definition.Id);
            _purchasingHandler.ConfirmPendingPurchase(product);
            ValidatePendingPurchases(products, ids, done);
        }).Catch(error =>
        {
            Tavrin.Log.Log.Warning($"The pending purchase of {product.Definition.Id} could not be validated and stays pending: {error.Message}");
            ValidatePendingPurchases(products, ids, done);
        });
    }

    private void OnInitialized(IExtensionProvider extensions)
    {
        // Set before the promises resolve, so handlers that run on them already find the
        // extensions.
        ExtensionProvider = extensions;
        _isSupported.Resolve(true);
        _isReady.Resolve();
    }

    private void OnInitializeFailed(InitializationFailureReason reason)
    {
        Tavrin.Log.Log.Error($"IapProvider failed to initialize. Reason: {reason}");
        _isSupported.Resolve(false);
    }

    private PurchaseProcessingResult ProcessPurchase(PurchaseEventArgsModel e)
    {
        if (_pendingPurchase is null)
            throw new IapPurchaseException("ProcessPurchase called with no pending purchase.", PurchaseFailureReason.Unknown);
        if (e?.PurchasedProduct?.Definition is null)
            throw new ArgumentException("ProcessPurchase called with invalid event args.");
        Tavrin.Log.Log.Trace("Purchase succeeded for " + e.PurchasedProduct.Definition.Id);
        // The field is cleared before resolving so that a handler can start the next purchase
        // straight away without being refused as already in progress.
        var pending = _pendingPurchase;
        _pendingPurchase = null;
        pending.Resolve(e.PurchasedProduct);
        // Pending until validated: the game confirms it once the receipt is on disk and the backend granted it.
        return PurchaseProcessingResult.Pending;
    }

    private void OnPurchaseFailed(ProductModel? product, PurchaseFailureReason reason)
    {
        if (_pendingPurchase is null)
            throw new IapPurchaseException($"OnPurchaseFailed called with no pending purchase. Failure reason {reason}", reason);
        var message = product?.Definition is { } definition
            ? $"Purchase of {definition.Id} failed with reason {reason}"
            : $"Purchase of undefined product failed with reason {reason}";
        Tavrin.Log.Log.Error(message);
        // Cleared first, as on success, so that a handler may retry the purchase from the
        // rejection itself.
        var pending = _pendingPurchase;
        _pendingPurchase = null;
        pending.Reject(new IapPurchaseException(message, reason));
    }
}
