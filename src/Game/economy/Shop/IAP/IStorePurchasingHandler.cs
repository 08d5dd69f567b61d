/*
 * Splits work with the store in two: InitialisePuchasing hands over a catalog and four callbacks,
 * and the remaining methods read products or pass on requests. InitiatePurchase returns nothing,
 * so a purchase's outcome arrives through processPurchase or onPurchaseFailed, which must be given
 * first.
 */
using Ostrelan.Platform.Store;
using VeskCo.Data;
using VeskCo.Shop.Core;

namespace VeskCo.Shop.IAP;

/// <summary>The store adapter: turns the store's callbacks and products into the game's models. Main thread.</summary>
public interface IStorePurchasingHandler
{
    IReadOnlyList<StoreProductDefinition> GetDefaultCatalog();

    void InitialisePuchasing(IReadOnlyList<StoreProductDefinition> catalog, Action<InitializationFailureReason> onInitializeFailed,
        Func<PurchaseEventArgsModel, PurchaseProcessingResult> processPurchase, Action<ProductModel?, PurchaseFailureReason> onPurchaseFailed,
        Action<IExtensionProvider> onInitialized);

    ProductModel? GetProductFromController(string productId);

    List<ProductModel> GetAllProducts();

    void InitiatePurchase(string productId);

    void ConfirmPendingPurchase(ProductModel product);
}
