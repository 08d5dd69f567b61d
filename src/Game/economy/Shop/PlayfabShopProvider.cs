using Ostrelan.Platform.Promises;
using PlayFab.ClientModels;
using VeskCo.Data;
using VeskCo.Playfab.Service;
using VeskCo.Shop.Core;
using VeskCo.Utils;

namespace VeskCo.Shop.Playfab;

/// <summary>
/// The shop's backend side: the catalog's purchasable items. Purchases with currency or money are not part
/// of this build yet and are refused with a clear error, never taken as done.
/// </summary>
public sealed class PlayfabShopProvider : IShopProvider
{
    public const string PurchasableKey = "purchasable";
    public const string PurchasesNotBuilt = "Purchases are not available in this build.";

    private readonly IGameDataPlayFabClientAPI _gameData;

    public PlayfabShopProvider(IGameDataPlayFabClientAPI gameData) => _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));

    /// <summary>The default catalog's items whose custom data is an object holding "purchasable": true, in catalog order.</summary>
    public IPromise<CatalogItemModel[]?> RefreshItems()
    {
        var promise = new Promise<CatalogItemModel[]?>();
        _gameData.GetCatalogItems(new GetCatalogItemsRequest()).Then(result =>
            promise.Resolve((result.Catalog ?? []).Select(ToModel).OfType<CatalogItemModel>().ToArray()))
            .Catch(error => promise.Reject(error));
        return promise;
    }

    public IPromise PurchaseVirtualItem(VirtualCurrency currency, CatalogItemModel item, uint quantity) =>
        Promise.Rejected(new ShopPurchaseException(PurchasesNotBuilt, item.ItemId, currency.Identifier));

    public IPromise PurchaseStoreProduct(CatalogItemModel item) =>
        Promise.Rejected(new ShopPurchaseException(PurchasesNotBuilt, item.ItemId, ShopConstants.RealMoneyIdentifier));

    public IPromise<List<string>> CheckPendingPurchase() => Promise<List<string>>.Resolved(new List<string>());

    /// <summary>The shop item of a catalog item, or null when its custom data is not an object with "purchasable" true.</summary>
    public static CatalogItemModel? ToModel(CatalogItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!PlainJson.TryDecode(item.CustomData, out var decoded) || decoded is not Dictionary<string, object?> customData)
        {
            if (!string.IsNullOrEmpty(item.CustomData))
                Tavrin.Log.Log.Warning($"The custom data of catalog item {item.ItemId} is not a JSON object; the item is left out of the shop.");
            return null;
        }

        if (customData.GetValueOrDefault(PurchasableKey) is not true)
            return null;
        return new CatalogItemModel(new CatalogItemData(
            item.ItemId ?? string.Empty, item.ItemClass, item.DisplayName, item.Description, item.ItemImageUrl,
            item.CanBecomeCharacter, item.IsLimitedEdition, item.InitialLimitedEditionCount, customData,
            item.Tags is null ? new HashSet<string>(StringComparer.Ordinal) : new HashSet<string>(item.Tags, StringComparer.Ordinal),
            item.Bundle is null ? null : new CatalogItemBundleData
            {
                BundledItems = [.. item.Bundle.BundledItems ?? []],
                BundledResultTables = [.. item.Bundle.BundledResultTables ?? []],
                BundledVirtualCurrencies = item.Bundle.BundledVirtualCurrencies is null ? new(StringComparer.Ordinal) : new(item.Bundle.BundledVirtualCurrencies, StringComparer.Ordinal),
            },
            item.RealCurrencyPrices is null ? new(StringComparer.Ordinal) : new(item.RealCurrencyPrices, StringComparer.Ordinal),
            item.VirtualCurrencyPrices is null ? new(StringComparer.Ordinal) : new(item.VirtualCurrencyPrices, StringComparer.Ordinal)));
    }
}
