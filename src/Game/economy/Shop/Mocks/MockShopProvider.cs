/*
 * Serves a fixed catalog from memory: Initialize fills the list once and RefreshItems hands it out
 * in promises that are already resolved. Pending purchases come back as an empty list, and both
 * purchase methods throw.
 */
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using VeskCo.Data;
using VeskCo.Shop.IAP;

namespace VeskCo.Shop.Core;

/// <summary>A shop provider that needs no backend: a fixed catalog of two items; it buys nothing.</summary>
public sealed class MockShopProvider : IShopProvider, IInitializable
{
    private readonly List<CatalogItemModel> _catalog = new();
    private readonly IIapProvider? _iapProvider;

    public MockShopProvider(IIapProvider? iapProvider = null) => _iapProvider = iapProvider;

    public void Initialize()
    {
        // Makes repeated calls harmless: the container's start-up and each refresh may both come
        // here, and the catalog still holds two items.
        if (_catalog.Count > 0)
            return;
        _catalog.Add(Item("usa_1970_scout", ShopConstants.SoldierTokenClass, "Get CRASH and rule the battlefield", true, ShopConstants.HardCurrencyIdentifier, 4000));
        _catalog.Add(Item("token_5000", ShopConstants.TokenItemClass, "Buy 3000 Tokens, get 2000 for free!", false, ShopConstants.RealMoneyIdentifier, 1999));
    }

    public IPromise<CatalogItemModel[]?> RefreshItems()
    {
        // Fills the catalog if start-up has not done so yet; the spread then gives the caller a
        // new array, so changing that array leaves the list intact.
        Initialize();
        return Promise<CatalogItemModel[]?>.Resolved([.. _catalog]);
    }

    public IPromise<List<string>> CheckPendingPurchase() => Promise<List<string>>.Resolved(new List<string>());

    /// <summary>
    /// Throws straight away instead of returning a rejected promise, so a Catch chained on the
    /// result never runs.
    /// </summary>
    public IPromise PurchaseVirtualItem(VirtualCurrency currency, CatalogItemModel item, uint quantity) => throw new NotImplementedException();

    public IPromise PurchaseStoreProduct(CatalogItemModel item) => throw new NotImplementedException();

    /// <summary>
    /// Gives the item exactly one price, under the given currency identifier; the image and the
    /// custom data are the same for both items.
    /// </summary>
    private static CatalogItemModel Item(string id, string itemClass, string description, bool canBecomeCharacter, string currency, uint price) =>
        new(new CatalogItemData(id, itemClass, null, description, "1960_us_rezava", canBecomeCharacter, false, 0,
            new Dictionary<string, object?> { ["bundle_override"] = "sprites" }, null, null, null,
            new Dictionary<string, uint>(StringComparer.Ordinal) { [currency] = price }));
}
