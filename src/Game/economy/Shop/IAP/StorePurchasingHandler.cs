/*
 * Sits between the shop's purchase provider and the store: InitialisePuchasing keeps the caller's
 * four callbacks and registers this object as the store's listener. The store answers through the
 * explicit IStoreListener methods, which wrap its products in ProductModel and pass them to those
 * callbacks. OnInitialized also delivers the controller that product queries, purchases and
 * confirmations go through, so initialisation has to succeed before they have any effect.
 */
using Ostrelan.Platform.Store;
using VeskCo.Data;
using VeskCo.Shop.Core;

namespace VeskCo.Shop.IAP;

/// <summary>The store adapter over this machine's app store stand-in.</summary>
public sealed class StorePurchasingHandler : IStorePurchasingHandler, IStoreListener, IDisposable
{
    private readonly LocalAppStore _store;
    private readonly IReadOnlyList<StoreProductDefinition> _defaultCatalog;
    /// <summary>
    /// Null until the store reports success; until then product queries answer null or an empty
    /// list, and purchase and confirm requests do nothing.
    /// </summary>
    private IStoreController? _controller;
    private Action<InitializationFailureReason>? _onInitializeFailedCallback;
    private Func<PurchaseEventArgsModel, PurchaseProcessingResult>? _processPurchaseCallback;
    private Action<ProductModel?, PurchaseFailureReason>? _onPurchaseFailed;
    private Action<IExtensionProvider>? _onInitialized;

    /// <param name="defaultCatalog">The app's built-in product catalog.</param>
    public StorePurchasingHandler(LocalAppStore store, IReadOnlyList<StoreProductDefinition> defaultCatalog)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _defaultCatalog = defaultCatalog ?? [];
    }

    public IReadOnlyList<StoreProductDefinition> GetDefaultCatalog() => _defaultCatalog;

    public void InitialisePuchasing(IReadOnlyList<StoreProductDefinition> catalog, Action<InitializationFailureReason> onInitializeFailed,
        Func<PurchaseEventArgsModel, PurchaseProcessingResult> processPurchase, Action<ProductModel?, PurchaseFailureReason> onPurchaseFailed,
        Action<IExtensionProvider> onInitialized)
    {
        // The callbacks are stored before the store is started, because one raised during
        // Initialize would otherwise find null and be lost.
        _onInitializeFailedCallback = onInitializeFailed;
        _processPurchaseCallback = processPurchase;
        _onPurchaseFailed = onPurchaseFailed;
        _onInitialized = onInitialized;
        _store.Initialize(catalog, this);
    }

    public ProductModel? GetProductFromController(string productId) =>
        _controller?.WithID(productId) is { } product ? new ProductModel(product) : null;

    public List<ProductModel> GetAllProducts() => _controller?.All.Select(p => new ProductModel(p)).ToList() ?? [];

    public void InitiatePurchase(string productId) => _controller?.InitiatePurchase(productId);

    public void ConfirmPendingPurchase(ProductModel product)
    {
        ArgumentNullException.ThrowIfNull(product);
        // Confirms only while the store's current product still carries the same transaction: a
        // model of transaction A confirms nothing once the product holds transaction B, so the
        // newer purchase stays pending.
        if (_controller?.WithID(product.Definition.Id) is { } current && current.TransactionID == product.TransactionID)
            _controller.ConfirmPendingPurchase(current);
    }

    /// <summary>
    /// Drops the callbacks only; the controller is kept, so product queries still answer, while
    /// later store events reach nobody.
    /// </summary>
    public void Dispose()
    {
        _onInitializeFailedCallback = null;
        _processPurchaseCallback = null;
        _onPurchaseFailed = null;
        _onInitialized = null;
    }

    void IStoreListener.OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        _controller = controller;
        _onInitialized?.Invoke(extensions);
    }

    void IStoreListener.OnInitializeFailed(InitializationFailureReason reason) => _onInitializeFailedCallback?.Invoke(reason);

    /// <summary>
    /// With no callback set the answer is Pending, not complete, so the store keeps holding a paid
    /// purchase that nobody has processed.
    /// </summary>
    PurchaseProcessingResult IStoreListener.ProcessPurchase(PurchaseEventArgs e) =>
        _processPurchaseCallback?.Invoke(new PurchaseEventArgsModel(new ProductModel(e.PurchasedProduct))) ?? PurchaseProcessingResult.Pending;

    /// <summary>
    /// The product may be null, and the failure is then still reported, with its reason alone.
    /// </summary>
    void IStoreListener.OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) =>
        _onPurchaseFailed?.Invoke(product is null ? null : new ProductModel(product), reason);
}
