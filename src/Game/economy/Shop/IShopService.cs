using Ostrelan.Platform.Promises;
using VeskCo.Data;

namespace VeskCo.Shop.Core;

/// <summary>A price in a currency.</summary>
public sealed record ItemPrice(VirtualCurrency Currency, float Price);

/// <summary>An offer: a price and its discount.</summary>
public sealed record ItemOffer(ItemPrice Price, float OfferPercentage);

/// <summary>
/// The shop: the catalog's purchasable items, the currencies, and purchases. Refusals and failures reject
/// the promise; a purchase never changes a balance itself, it announces the change. Main thread.
/// </summary>
public interface IShopService
{
    CatalogItemModel[] Items { get; }

    VirtualCurrency? GetCurrencyForIdentifier(string currencyIdentifier);

    IPromise PurchaseStoreProduct(string itemID);

    IPromise PurchaseVirtualItem(VirtualCurrency currency, string itemID, uint quantity);

    IPromise Refresh();

    IPromise<(CatalogItemModel Item, ItemOffer Offer)> GetChallengeBundle();

    IPromise<bool> PurchaseChallengeBundle();

    IPromise CheckPendingPurchase();
}

/// <summary>Where the shop's work is done: the backend and the app store, or a stand-in.</summary>
public interface IShopProvider
{
    IPromise PurchaseVirtualItem(VirtualCurrency currency, CatalogItemModel item, uint quantity);

    IPromise PurchaseStoreProduct(CatalogItemModel item);

    IPromise<CatalogItemModel[]?> RefreshItems();

    IPromise<List<string>> CheckPendingPurchase();
}
