/*
 * Serves purchases from a list of items held in memory, which Refresh fills from the provider. The
 * purchase methods look the item up by id, so they reject until a refresh or a derived class has
 * supplied it. The internal methods then call the provider and, on success, fire one signal for
 * each currency change. CheckPendingPurchase does the same for purchases the provider completes
 * late, adding them up per currency first. Balances are not stored here: the signals are the only
 * output that carries amounts.
 */
using Ostrelan.Platform.Promises;
using VeskCo.Data;

namespace VeskCo.Shop.Core;

/// <summary>
/// The shop's front: keeps the last refreshed items, checks a purchase against them, lets the provider do
/// it, and after a success announces each currency's signed change; the currency service applies it.
/// </summary>
public class ShopService : IShopService
{
    public const string NoSuchItem = "No item with this ID found.";
    public const string NotPurchasable = "Attempt to purchase an item that can not be purchased.";
    public const string NoItemsReceived = "No items received from the shop provider.";
    public const string ChallengeNotBuilt = "This will be implemented as part of the challenge system.";

    /// <summary>
    /// Index of Items by id, compared case-sensitively. The two are replaced together; if an id
    /// occurs twice, the later item wins here while Items holds both.
    /// </summary>
    private readonly Dictionary<string, CatalogItemModel> _items = new(StringComparer.Ordinal);
    private readonly IShopProvider _shopProvider;
    private readonly ShopRefreshedSignal? _shopRefreshed;
    private readonly VirtualCurrenciesChangedSignal? _virtualCurrenciesChanged;
    private readonly Func<string, string> _text;
    /// <summary>
    /// Null until the first lookup, unless SetCurrencies has filled it; after that the built-in
    /// table is not created.
    /// </summary>
    private Dictionary<string, VirtualCurrency>? _currencies;

    /// <param name="text">Localised text of a key; the key itself when none is given.</param>
    public ShopService(IShopProvider shopProvider, ShopRefreshedSignal? shopRefreshed = null, VirtualCurrenciesChangedSignal? virtualCurrenciesChanged = null, Func<string, string>? text = null)
    {
        _shopProvider = shopProvider ?? throw new ArgumentNullException(nameof(shopProvider));
        _shopRefreshed = shopRefreshed;
        _virtualCurrenciesChanged = virtualCurrenciesChanged;
        _text = text ?? (key => key);
    }

    public CatalogItemModel[] Items { get; private set; } = [];

    public VirtualCurrency? GetCurrencyForIdentifier(string currencyIdentifier)
    {
        // Built once: a later change of language does not rename the currencies.
        _currencies ??= new Dictionary<string, VirtualCurrency>(StringComparer.Ordinal)
        {
            [ShopConstants.RealMoneyIdentifier] = new(ShopConstants.RealMoneyIdentifier, _text("currency_rm")),
            [ShopConstants.HardCurrencyIdentifier] = new(ShopConstants.HardCurrencyIdentifier, _text("currency_hc")),
            [ShopConstants.SoftCurrencyIdentifier] = new(ShopConstants.SoftCurrencyIdentifier, _text("currency_sc")),
        };
        // An unknown or null code gives null, and the code that announces changes skips such a
        // currency.
        return _currencies.GetValueOrDefault(currencyIdentifier ?? string.Empty);
    }

    /// <summary>For a derived shop: replaces the currency table.</summary>
    protected void SetCurrencies(IEnumerable<VirtualCurrency> currencies) =>
        _currencies = currencies.ToDictionary(c => c.Identifier, StringComparer.Ordinal);

    /// <summary>For a derived shop: replaces the items, in order.</summary>
    protected void SetItems(IEnumerable<CatalogItemModel> items)
    {
        // Unlike Refresh, this fires no signal, so a derived class that needs listeners told must
        // do it itself.
        _items.Clear();
        foreach (var item in items)
            _items[item.ItemId] = item;
        Items = [.. items];
    }

    public IPromise Refresh()
    {
        var promise = new Promise();
        _shopProvider.RefreshItems().Then(items =>
        {
            // Checked before anything is cleared, so the previous items survive a null answer. An
            // empty array is accepted and empties the shop.
            if (items is null)
            {
                promise.Reject(new ShopRefreshException(NoItemsReceived));
                return;
            }

            _items.Clear();
            foreach (var item in items)
                _items[item.ItemId] = item;
            Items = items;
            // Fired after the index and Items are both replaced, so a listener that reads the shop
            // sees the new items.
            _shopRefreshed?.Fire();
            promise.Resolve();
        }).Catch(error => promise.Reject(error));
        return promise;
    }

    public IPromise PurchaseVirtualItem(VirtualCurrency currency, string itemID, uint quantity)
    {
        ArgumentNullException.ThrowIfNull(currency);
        if (!_items.TryGetValue(itemID ?? string.Empty, out var item))
            return Promise.Rejected(new ShopPurchaseException(NoSuchItem, itemID ?? string.Empty, currency.Identifier));
        // A price in either table is enough to pass. The provider makes its own checks afterwards,
        // including the one for a zero quantity.
        if (!item.VirtualCurrencyPrices.ContainsKey(currency.Identifier) && !item.RealCurrencyPrices.ContainsKey(currency.Identifier))
            return Promise.Rejected(new ShopPurchaseException(NotPurchasable, itemID!, currency.Identifier));
        return PurchaseVirtualItemInternal(currency, item, quantity);
    }

    /// <summary>
    /// Looks only at whether the item exists; price and availability are left to the provider.
    /// </summary>
    public IPromise PurchaseStoreProduct(string itemID)
    {
        if (!_items.TryGetValue(itemID ?? string.Empty, out var item))
            return Promise.Rejected(new ShopPurchaseException(NoSuchItem, itemID ?? string.Empty, ShopConstants.RealMoneyIdentifier));
        return PurchaseStoreProductInternal(item);
    }

    /// <summary>
    /// Needs the items loaded first, since the provider returns only ids and the amounts come from
    /// the item's bundle.
    /// </summary>
    public IPromise CheckPendingPurchase()
    {
        var promise = new Promise();
        _shopProvider.CheckPendingPurchase().Then(ids =>
        {
            // A list rather than a dictionary, so the signals go out in the order the currencies
            // were first met.
            var totals = new List<KeyValuePair<string, long>>();
            foreach (var id in ids)
            {
                if (!_items.TryGetValue(id, out var item))
                {
                    // The signals fire only after this loop, so an unknown id rejects with no
                    // change announced for the ids before it.
                    promise.Reject(new ShopPurchaseException(NoSuchItem, id, ShopConstants.RealMoneyIdentifier));
                    return;
                }

                foreach (var (code, amount) in item.Bundle?.BundledVirtualCurrencies ?? [])
                {
                    // Two purchases that each bundle 100 of "SC" make one entry of 200, and so one
                    // signal instead of two.
                    int at = totals.FindIndex(t => t.Key == code);
                    if (at < 0)
                        totals.Add(new(code, amount));
                    else
                        totals[at] = new(code, totals[at].Value + amount);
                }
            }

            foreach (var (code, total) in totals)
            {
                // Totals are summed as long and capped here, because the signal carries an int.
                if (GetCurrencyForIdentifier(code) is { } currency)
                    _virtualCurrenciesChanged?.Fire(currency, (int)Math.Min(total, int.MaxValue));
            }

            promise.Resolve();
        }).Catch(error => promise.Reject(error));
        return promise;
    }

    public IPromise<(CatalogItemModel Item, ItemOffer Offer)> GetChallengeBundle() => throw new NotImplementedException(ChallengeNotBuilt);

    public IPromise<bool> PurchaseChallengeBundle() => throw new NotImplementedException(ChallengeNotBuilt);

    /// <summary>The provider's purchase, then the change of the paid currency, −(quantity × price), and of each currency the item bundles.</summary>
    protected virtual IPromise PurchaseVirtualItemInternal(VirtualCurrency currency, CatalogItemModel item, uint quantity)
    {
        var promise = new Promise();
        _shopProvider.PurchaseVirtualItem(currency, item, quantity).Then(() =>
        {
            // Held as long so that the product with the uint quantity is signed and can be
            // negated: 3 at a price of 250 announces −750. A currency missing from the virtual
            // prices counts as 0.
            long price = item.VirtualCurrencyPrices.GetValueOrDefault(currency.Identifier);
            // Settled before the signals fire, so a resolved promise does not by itself mean the
            // changes have been announced.
            promise.Resolve();
            _virtualCurrenciesChanged?.Fire(currency, (int)Math.Max(int.MinValue, -(quantity * price)));
            // A bundle bought with one currency grants others (a crate of "SC" for "HC"): the backend credits them too.
            foreach (var (code, amount) in item.Bundle?.BundledVirtualCurrencies ?? [])
            {
                // The bundle is granted once per unit: 100 bundled and a quantity of 3 announce
                // +300. Widening to long before multiplying keeps the product from wrapping at 32
                // bits ahead of the cap.
                if (GetCurrencyForIdentifier(code) is { } granted)
                    _virtualCurrenciesChanged?.Fire(granted, (int)Math.Min((long)amount * quantity, int.MaxValue));
            }
        }).Catch(error => promise.Reject(error));
        return promise;
    }

    /// <summary>The provider's purchase, then a positive change for each currency the bundle grants.</summary>
    protected virtual IPromise PurchaseStoreProductInternal(CatalogItemModel item)
    {
        var promise = new Promise();
        _shopProvider.PurchaseStoreProduct(item).Then(() =>
        {
            promise.Resolve();
            foreach (var (code, amount) in item.Bundle?.BundledVirtualCurrencies ?? [])
            {
                // A store purchase is for a single unit, so the bundled amount is announced as it
                // stands. No negative change is fired, because real money has no balance in the
                // game.
                if (GetCurrencyForIdentifier(code) is { } currency)
                    _virtualCurrenciesChanged?.Fire(currency, (int)Math.Min(amount, int.MaxValue));
            }
        }).Catch(error => promise.Reject(error));
        return promise;
    }
}
