using Ostrelan.Platform.Promises;
using PlayFab.ClientModels;
using VeskCo.Data;
using VeskCo.Playfab.Service;
using VeskCo.Shop.Core;
using VeskCo.Shop.IAP;
using VeskCo.Utils;

namespace VeskCo.Shop.Playfab;

/// <summary>
/// The shop's backend side: the catalog's purchasable items; purchases with an in-game currency as the
/// backend's start, pay and confirm; purchases with real money through the app-store provider, whose receipt
/// the backend validates; and, at start-up, the purchases paid in an earlier run and not yet credited.
/// A paid purchase is never given up: its receipt or order id stays on disk until the backend has granted it.
/// Main thread.
/// </summary>
public sealed partial class PlayfabShopProvider : IShopProvider
{
    public const string PurchasableKey = "purchasable";
    public const string PurchasesNotBuilt = "Purchases are not available in this build.";

    private readonly IGameDataPlayFabClientAPI _gameDataAPI;
    private readonly IPaymentsPlayFabClientAPI? _paymentAPI;
    private readonly IIapProvider? _iapProvider;
    private readonly ReceiptPersistenceService? _receiptService;
    private readonly IIAPAnalyticsHandler _iapAnalyticsHandler;
    private readonly IDelayScheduler? _delays;
    private readonly Func<IPromise>? _refreshBalances;

    /// <param name="delays">Paces the retries; none tries each call once.</param>
    /// <param name="refreshBalances">Reads the balances from the backend after a purchase whose outcome the client could not follow.</param>
    public PlayfabShopProvider(IGameDataPlayFabClientAPI gameData, IPaymentsPlayFabClientAPI? payments = null, IIapProvider? iapProvider = null,
        ReceiptPersistenceService? receipts = null, IIAPAnalyticsHandler? analytics = null, IDelayScheduler? delays = null, Func<IPromise>? refreshBalances = null)
    {
        _gameDataAPI = gameData ?? throw new ArgumentNullException(nameof(gameData));
        _paymentAPI = payments;
        _iapProvider = iapProvider;
        _receiptService = receipts;
        _iapAnalyticsHandler = analytics ?? new NoPurchaseAnalytics();
        _delays = delays;
        _refreshBalances = refreshBalances;
    }

    /// <summary>The default catalog's items whose custom data is an object holding "purchasable": true, in catalog order.</summary>
    public IPromise<CatalogItemModel[]?> RefreshItems()
    {
        var promise = new Promise<CatalogItemModel[]?>();
        _gameDataAPI.GetCatalogItems(new GetCatalogItemsRequest()).Then(result =>
            promise.Resolve((result.Catalog ?? []).Select(ToModel).OfType<CatalogItemModel>().ToArray()))
            .Catch(error => promise.Reject(error));
        return promise;
    }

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
