/*
 * Replaces the shop's purchase steps with outcomes set by two flags, and lets a caller add, copy
 * and delete items at will. Edits are made in a private list, which SetItems then publishes to the
 * base class; purchases go through the overridden internal methods and settle at once.
 */
using Ostrelan.Platform.Promises;
using VeskCo.Data;

namespace VeskCo.Shop.Core;

/// <summary>A shop that needs no backend or store: purchases succeed or fail as told, and it knows only the mock currency.</summary>
public sealed class MockShopService : ShopService
{
    public const string MockItemId = "mock_item0";
    public const string RealMoneyFailed = "Purchasing item with real money failed";
    public const string VirtualFailed = "Purchasing item with virtual currency failed";

    private readonly List<CatalogItemModel> _itemList = new();

    public MockShopService(IShopProvider shopProvider, ShopRefreshedSignal? shopRefreshed = null, VirtualCurrenciesChangedSignal? virtualCurrenciesChanged = null)
        : base(shopProvider, shopRefreshed, virtualCurrenciesChanged)
    {
        SetMockCurrency();
    }

    /// <summary>
    /// Read at each purchase, so a change applies from the next one on.
    /// </summary>
    public bool ShouldPurchaseWithRMSucceed { get; set; } = true;

    public bool ShouldPurchaseWithVCSucceed { get; set; } = true;

    public void SetMockItem()
    {
        _itemList.Add(new CatalogItemModel(new CatalogItemData(MockItemId, ShopConstants.TokenItemClass, null, null, null, false, false, 0, null, null, null,
            new Dictionary<string, uint>(StringComparer.Ordinal) { [ShopConstants.RealMoneyIdentifier] = 0 }, null)));
        SetItems(_itemList);
    }

    /// <summary>Adds a copy of a random item under a new id (its id and a number below 50).</summary>
    public void DuplicateItem()
    {
        // Nothing to copy from an empty shop, and Next(0) would give index 0, which an empty list
        // does not have.
        if (Items.Length == 0)
            return;
        // Reloads the working list from the published items, so the copy is added to what the shop
        // shows now, including items that did not come from SetMockItem.
        _itemList.Clear();
        _itemList.AddRange(Items);
        var picked = _itemList[Random.Shared.Next(_itemList.Count)];
        // The upper bound is exclusive, so the suffix runs from 0 to 49: mock_item0 with 7 becomes
        // mock_item07. The custom data and prices go into new dictionaries, so the copy does not
        // share them with its source.
        _itemList.Add(new CatalogItemModel(new CatalogItemData(picked.ItemId + Random.Shared.Next(0, 50).ToString(System.Globalization.CultureInfo.InvariantCulture),
            picked.ItemClass, null, picked.Description, picked.ImageUrl, picked.CanBecomeCharacter, false, 0, new Dictionary<string, object?>(picked.CustomData),
            null, null, null, new Dictionary<string, uint>(picked.VirtualCurrencyPrices, StringComparer.Ordinal))));
        // A suffix drawn twice for the same item gives an id already present; DistinctBy keeps the
        // first, so the shop then shows no additional item.
        SetItems(_itemList.DistinctBy(i => i.ItemId));
    }

    public void DeleteItem()
    {
        // Looks at the working list, not at Items: until SetMockItem or DuplicateItem has filled
        // it, nothing is deleted even if the shop shows items.
        if (_itemList.Count == 0)
            return;
        _itemList.RemoveAt(Random.Shared.Next(_itemList.Count));
        SetItems(_itemList);
    }

    protected override IPromise PurchaseStoreProductInternal(CatalogItemModel item) =>
        ShouldPurchaseWithRMSucceed
            ? Promise.Resolved()
            : Promise.Rejected(new ShopPurchaseException(RealMoneyFailed, item.ItemId, ShopConstants.RealMoneyIdentifier));

    /// <summary>
    /// A failure names the currency the caller offered, whereas the real-money one always names the
    /// real-money identifier; the quantity has no influence on the outcome.
    /// </summary>
    protected override IPromise PurchaseVirtualItemInternal(VirtualCurrency currency, CatalogItemModel item, uint quantity) =>
        ShouldPurchaseWithVCSucceed
            ? Promise.Resolved()
            : Promise.Rejected(new ShopPurchaseException(VirtualFailed, item.ItemId, currency.Identifier));

    private void SetMockCurrency() => SetCurrencies([new VirtualCurrency(ShopConstants.RealMoneyIdentifier, "mock_currency")]);
}
