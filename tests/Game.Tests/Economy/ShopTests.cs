/*
 * Checks the client side of the shop without a backend: how catalog items become shop items, what
 * ShopService refuses by itself, and which balance changes it announces. FakeProvider stands below
 * the service and answers at once with what a test has set, so results are read straight after
 * each call. Items are built through PlayfabShopProvider.ToModel, which puts them through the same
 * parsing as backend data. A shop has no items until Refresh has succeeded, so the tests refresh
 * before the purchases that should go through.
 */
using Ostrelan.Platform.Promises;
using PlayFab.ClientModels;
using VeskCo.Data;
using VeskCo.Shop.Core;
using VeskCo.Shop.Playfab;

namespace Ostrelan.Game.Tests.Economy;

/// <summary>The shop's catalog from the backend's items, its purchase checks and the balance changes it announces.</summary>
public sealed class ShopTests : GameTest
{
    /// <summary>
    /// Accepts each purchase unless Failure is set, so a refusal with any other error must come
    /// from the service. Failure also rejects refreshes, but CheckPendingPurchase ignores it.
    /// </summary>
    private sealed class FakeProvider : IShopProvider
    {
        /// <summary>
        /// Null and empty mean different things to the service: null is a failed refresh, an empty
        /// array is a valid catalog with nothing in it.
        /// </summary>
        public CatalogItemModel[]? Items { get; set; } = [];

        public Exception? Failure { get; set; }

        /// <summary>
        /// The ids reported as bought but not yet announced. The list itself is returned, so what a
        /// test adds shows up at the next check.
        /// </summary>
        public List<string> Pending { get; } = new();

        public List<string> Purchases { get; } = new();

        public IPromise PurchaseVirtualItem(VirtualCurrency currency, CatalogItemModel item, uint quantity)
        {
            Purchases.Add($"{quantity} {item.ItemId} {currency.Identifier}");
            return Failure is null ? Promise.Resolved() : Promise.Rejected(Failure);
        }

        public IPromise PurchaseStoreProduct(CatalogItemModel item)
        {
            Purchases.Add(item.ItemId);
            return Failure is null ? Promise.Resolved() : Promise.Rejected(Failure);
        }

        public IPromise<CatalogItemModel[]?> RefreshItems() => Failure is null ? Promise<CatalogItemModel[]?>.Resolved(Items) : Promise<CatalogItemModel[]?>.Rejected(Failure);

        public IPromise<List<string>> CheckPendingPurchase() => Promise<List<string>>.Resolved(Pending);
    }

    /// <summary>
    /// ToModel returns null for an item that is not for sale, so custom data passed here has to
    /// keep "purchasable" as the boolean true.
    /// </summary>
    private static CatalogItemModel Item(string id, string? customData = """{"purchasable":true}""", Dictionary<string, uint>? prices = null, Dictionary<string, uint>? real = null, Dictionary<string, uint>? grants = null) =>
        PlayfabShopProvider.ToModel(new CatalogItem
        {
            ItemId = id,
            ItemClass = "token",
            CustomData = customData,
            VirtualCurrencyPrices = prices,
            RealCurrencyPrices = real,
            Bundle = grants is null ? null : new CatalogItemBundleInfo { BundledVirtualCurrencies = grants },
        })!;

    /// <summary>
    /// Only a JSON boolean in a top-level object counts. The string "true", the number 1, an array
    /// around the object, text that is not JSON and null all leave the item out without an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("""{"purchasable":true}""", true)]
    [InlineData("""{"purchasable":true,"soldier_id":"3"}""", true)]
    [InlineData("""{"purchasable":false}""", false)]
    [InlineData("""{"purchasable":"true"}""", false)]
    [InlineData("""{"purchasable":1}""", false)]
    [InlineData("""{"soldier_id":"3"}""", false)]
    [InlineData("""[{"purchasable":true}]""", false)]
    [InlineData("""not json""", false)]
    [InlineData(null, false)]
    public void Only_items_whose_custom_data_says_purchasable_true_reach_the_shop(string? customData, bool offered) =>
        Assert.Equal(offered, PlayfabShopProvider.ToModel(new CatalogItem { ItemId = "x", CustomData = customData }) is not null);

    /// <summary>
    /// The amount may be a number or a number in quotes. Text that is no number gives 0 and a
    /// logged error, but the item is still offered.
    /// </summary>
    [Theory]
    [InlineData("25", 25f, false)]
    [InlineData("\"12.5\"", 12.5f, false)]
    [InlineData("\"abc\"", 0f, true)]
    public void A_special_offer_is_read_kept_in_the_custom_data_and_hidden_from_searches(string offer, float amount, bool logged)
    {
        // In this raw string the double braces insert the offer, while single braces are part of
        // the JSON.
        var item = Item("offer", $$"""{"purchasable":true,"special_offer":{{offer}},"tag":"x"}""");
        Assert.Equal(amount, item.SpecialOfferAmount);
        Assert.True(item.CustomData.ContainsKey("special_offer"));
        // The predicate accepts everything, so the missing "special_offer" is left out by the
        // search itself. The keys are sorted because a dictionary promises no order.
        Assert.Equal(["purchasable", "tag"], item.FindCustomData(_ => true).Keys.Order());
        Assert.Equal(logged, Errors.Any(e => e.Contains("could not be parsed", StringComparison.Ordinal)));
    }

    [Fact]
    public void Purchases_are_checked_against_the_refreshed_items_and_announce_the_change_after_resolving()
    {
        var provider = new FakeProvider();
        var changes = new VirtualCurrenciesChangedSignal();
        var refreshed = new ShopRefreshedSignal();
        var shop = new ShopService(provider, refreshed, changes);
        var sc = shop.GetCurrencyForIdentifier("SC")!;
        var hc = shop.GetCurrencyForIdentifier("HC")!;
        Assert.Null(shop.GetCurrencyForIdentifier("XX"));

        // Nothing has been refreshed yet, so the service finds no item. The fake would have
        // accepted the purchase, so the refusal is the service's own.
        var early = (ShopPurchaseException)shop.PurchaseVirtualItem(sc, "crate", 1).Error!;
        Assert.Equal(("No item with this ID found.", "crate", "SC"), (early.Message, early.ItemID, early.CurrencyType));

        int refreshes = 0;
        refreshed.Listen(() => refreshes++);
        // The three items cover different cases: "crate" has a virtual price, "gold" only a
        // real-money price listed under "HC", and "pack" is a store product that grants 500 HC and
        // 1 of "XX", a currency the shop does not know.
        provider.Items = [Item("crate", prices: new() { ["SC"] = 120 }), Item("gold", real: new() { ["HC"] = 5 }), Item("pack", real: new() { ["RM"] = 199 }, grants: new() { ["HC"] = 500, ["XX"] = 1 })];
        Assert.Equal(PromiseState.Resolved, shop.Refresh().State);
        Assert.Equal(1, refreshes);

        var seen = new List<(string, int, PromiseState)>();
        IPromise? purchase = null;
        changes.Listen((currency, change) => seen.Add((currency.Identifier, change, purchase?.State ?? PromiseState.Resolved)));
        // Three crates at 120 SC are announced as one change of -360.
        purchase = shop.PurchaseVirtualItem(sc, "crate", 3);
        Assert.Equal(PromiseState.Resolved, purchase.State);
        Assert.Equal([("SC", -360, PromiseState.Resolved)], seen);

        // Priced only in real money under "HC": the service lets the provider decide.
        Assert.Equal(PromiseState.Resolved, shop.PurchaseVirtualItem(hc, "gold", 1).State);
        // The crate has no HC price of either kind, so the service refuses it and does not ask the
        // provider.
        var refused = (ShopPurchaseException)shop.PurchaseVirtualItem(hc, "crate", 1).Error!;
        Assert.Equal("Attempt to purchase an item that can not be purchased.", refused.Message);

        seen.Clear();
        Assert.Equal(PromiseState.Resolved, shop.PurchaseStoreProduct("pack").State);
        // The store purchase announces what the bundle grants, not the 199 paid, and the unknown
        // "XX" is passed over without an error.
        Assert.Equal([("HC", 500, PromiseState.Resolved)], seen);

        seen.Clear();
        // The provider's error comes through unchanged. No balance change is announced, and the
        // failed refresh leaves the three items in place.
        provider.Failure = new InvalidOperationException("store down");
        Assert.Equal("store down", shop.PurchaseVirtualItem(sc, "crate", 1).Error!.Message);
        Assert.Equal("store down", shop.Refresh().Error!.Message);
        Assert.Empty(seen);
        Assert.Equal(3, shop.Items.Length);

        provider.Failure = null;
        provider.Items = null;
        // A null catalog counts as a failure and keeps the old items, while the empty one below
        // replaces them.
        Assert.IsType<ShopRefreshException>(shop.Refresh().Error);
        Assert.Equal(3, shop.Items.Length);
        provider.Items = [];
        Assert.Equal(PromiseState.Resolved, shop.Refresh().State);
        Assert.Empty(shop.Items);
        // Of the four refreshes, the rejected one and the null one did not raise the signal, so
        // the count goes from 1 to 2.
        Assert.Equal(2, refreshes);
    }

    [Fact]
    public void Pending_purchases_add_up_per_currency_and_an_unknown_item_fires_nothing()
    {
        var provider = new FakeProvider
        {
            Items = [Item("small", grants: new() { ["HC"] = 500 }), Item("big", grants: new() { ["HC"] = 1200, ["SC"] = 10 })],
        };
        var changes = new VirtualCurrenciesChangedSignal();
        var seen = new List<(string, int)>();
        changes.Listen((currency, change) => seen.Add((currency.Identifier, change)));
        var shop = new ShopService(provider, null, changes);
        // Pending ids are looked up among the refreshed items, so this has to come before the
        // check.
        shop.Refresh();

        provider.Pending.AddRange(["small", "big"]);
        Assert.Equal(PromiseState.Resolved, shop.CheckPendingPurchase().State);
        // The grants are summed before anything is announced: 500 + 1200 HC gives one signal of
        // 1700, and SC gets its own.
        Assert.Equal([("HC", 1700), ("SC", 10)], seen);

        seen.Clear();
        // "small" and "big" are still pending beside the unknown id, yet nothing is announced for
        // them: one unknown item rejects the whole check.
        provider.Pending.Add("gone");
        Assert.IsType<ShopPurchaseException>(shop.CheckPendingPurchase().Error);
        Assert.Empty(seen);
        Assert.Throws<NotImplementedException>(() => shop.GetChallengeBundle());
    }

    [Fact]
    public void The_backend_provider_refuses_purchases_it_cannot_make()
    {
        // Only the catalog API is supplied, with no payments API, store or receipts. Both kinds of
        // purchase must then end in a rejected promise, not in an exception thrown from the call.
        var provider = new PlayfabShopProvider(new VeskCo.Playfab.Service.GameDataPlayFabClientAPI(new PlayFab.PlayFabClient(new Backend.ScriptedTransport(new Backend.ManualDispatcher(), _ => VeskCo.Web.HttpAnswer.Failed("x")))));
        var sc = new VirtualCurrency("SC", "Silver");
        Assert.IsType<ShopPurchaseException>(provider.PurchaseVirtualItem(sc, Item("crate"), 1).Error);
        Assert.IsType<ShopPurchaseException>(provider.PurchaseStoreProduct(Item("crate")).Error);
    }
}
