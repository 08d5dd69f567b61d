using Ostrelan.Platform.Promises;
using VeskCo.Data;
using VeskCo.Shop.Core;

namespace VeskCo.Shop.IAP;

/// <summary>A validated purchase: its product, and whether this validation granted it (false when an earlier one had).</summary>
public sealed record ValidatedPurchase(string ProductId, bool GrantedNow);

/// <summary>The app-store purchase provider: one purchase at a time, and the paid purchases still pending. Main thread.</summary>
public interface IIapProvider
{
    IReadOnlyList<ProductModel> AllValidProducts { get; }

    bool OperationInProgress { get; }

    IPromise<bool> IsSupported();

    IPromise IsReady();

    bool HasProductInCatalog(string productID);

    ProductModel? GetProduct(string productID);

    IPromise<ProductModel> PurchaseProduct(string productID);

    IPromise<string> ExecuteValidatedPurchase(PurchaseReceiptModel receipt);

    /// <summary>As <see cref="ExecuteValidatedPurchase"/>, telling also whether the backend granted the purchase now or had before.</summary>
    IPromise<ValidatedPurchase> ValidatePurchase(PurchaseReceiptModel receipt);

    IPromise<bool> Restore();

    IPromise<List<string>> CheckPendingPurchase();

    /// <summary>Tells the store that a paid purchase is credited, so it is no longer pending.</summary>
    void ConfirmPendingPurchase(ProductModel product);

    /// <summary>The store's products that hold a receipt of a paid, unconfirmed purchase.</summary>
    List<ProductModel> PendingProducts();
}
