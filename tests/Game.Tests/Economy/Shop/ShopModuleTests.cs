/*
 * Installs the shop module into a container as a client would, and checks which parts the mock
 * flag and the store setup select. Install binds the parent's needs first, runs the installer and
 * hands back both containers, because the providers can be resolved only from the module's own.
 * The backend client answers each call with a failure, and the local store posts its callbacks to
 * the same manual dispatcher, which a test pumps when it needs them. Two further tests drive the
 * mock parts directly and compare the repository's store products with the backend catalog.
 */
using System.Text.Json.Nodes;
using Ostrelan.Contracts;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using Ostrelan.Platform.Store;
using PlayFab;
using VeskCo.Playfab.Service;
using VeskCo.Shop;
using VeskCo.Shop.Core;
using VeskCo.Shop.IAP;
using VeskCo.Shop.Playfab;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.Economy.Shop;

/// <summary>The shop module as its installer binds it, with mock flag 0 and 1, and the mock parts.</summary>
public sealed class ShopModuleTests : GameTest
{
    private readonly Backend.ManualDispatcher _main = new();

    private DiContainer Install(int mock, bool googlePlay = false) => Install(mock, googlePlay, out _);

    /// <summary>
    /// Binds the client and the store setup before Init, since the installer is given this
    /// container to build on. The module container comes back as an out parameter for tests that
    /// look at bindings the main container does not expose.
    /// </summary>
    private DiContainer Install(int mock, bool googlePlay, out DiContainer module)
    {
        var main = new DiContainer();
        main.Bind<PlayFabClient>().FromInstance(new PlayFabClient(new Backend.ScriptedTransport(_main, _ => HttpAnswer.Failed("offline")), "http://127.0.0.1:9/backend")).AsSingle();
        // The signer returns a constant, as no test here has a receipt validated. The price is in
        // millionths of the currency unit, so 1_990_000 is 1.99 EUR.
        main.Bind<AppStoreSetup>().FromInstance(new AppStoreSetup(
            new LocalAppStore(Path.Combine(TempDir, "store"), _ => "sig", new ScriptedPurchaseDialog(), _main.Post),
            [new StoreProductDefinition("hc_pack_small", 1_990_000, "EUR")], googlePlay)).AsSingle();
        module = ModuleInstaller.Init(main, mock);
        return main;
    }

    /// <summary>
    /// Each row names a currency that the chosen service must know. "HC" is then looked up for both
    /// rows, and has to be found with flag 0 and missing with flag 1, which tells the two currency
    /// lists apart.
    /// </summary>
    [Theory]
    [InlineData(0, typeof(ShopService), "HC")]
    [InlineData(1, typeof(MockShopService), "RM")]
    public void The_mock_flag_chooses_the_shop_service_and_only_it_and_the_signals_are_seen(int mock, Type service, string onlyOrFirst)
    {
        var main = Install(mock);

        var shop = main.Resolve<IShopService>();
        Assert.IsType(service, shop);
        Assert.NotNull(shop.GetCurrencyForIdentifier(onlyOrFirst));
        Assert.Equal(mock == 0, shop.GetCurrencyForIdentifier("HC") is not null);
        Assert.NotNull(main.TryResolve<ShopRefreshedSignal>());
        Assert.NotNull(main.TryResolve<VirtualCurrenciesChangedSignal>());
        // The providers stay private to the module: the main container yields null for them, while
        // the service and both signals above resolve.
        Assert.Null(main.TryResolve<IShopProvider>());
        Assert.Null(main.TryResolve<IIapProvider>());
    }

    [Theory]
    [InlineData(false, typeof(MockIapProvider))]
    [InlineData(true, typeof(AndroidIapProvider))]
    public void The_store_starts_while_the_module_installs_with_the_provider_of_the_setup(bool googlePlay, Type provider)
    {
        Install(0, googlePlay, out var module);

        // Nothing here initializes the provider, so the install itself must have started it. The
        // pump runs what the store posted meanwhile, and only then is readiness checked.
        _main.Pump();

        var iap = module.Resolve<IIapProvider>();
        Assert.IsType(provider, iap);
        Assert.Equal(PromiseState.Resolved, iap.IsReady().State);
        Assert.True(iap.HasProductInCatalog("hc_pack_small"));
    }

    [Fact]
    public void The_mocks_answer_as_told()
    {
        var main = Install(1);
        var shop = (MockShopService)main.Resolve<IShopService>();
        // Deleting and duplicating with no items must do nothing, so both run before SetMockItem
        // adds the first one.
        shop.DeleteItem();
        shop.DuplicateItem();
        Assert.Empty(shop.Items);

        Assert.Equal("mock_currency", shop.GetCurrencyForIdentifier("RM")!.Name);
        shop.SetMockItem();
        Assert.Equal(["mock_item0"], shop.Items.Select(i => i.ItemId));
        Assert.Equal(PromiseState.Resolved, shop.PurchaseStoreProduct("mock_item0").State);
        shop.ShouldPurchaseWithRMSucceed = false;
        var refused = Assert.IsType<ShopPurchaseException>(shop.PurchaseStoreProduct("mock_item0").Error);
        Assert.Equal((MockShopService.RealMoneyFailed, "mock_item0", "RM"), (refused.Message, refused.ItemID, refused.CurrencyType));
        // The refusal follows the method called and not the currency: "RM" is passed here too, yet
        // the message is the virtual one, because PurchaseVirtualItem obeys its own flag.
        shop.ShouldPurchaseWithVCSucceed = false;
        Assert.Equal(MockShopService.VirtualFailed, shop.PurchaseVirtualItem(shop.GetCurrencyForIdentifier("RM")!, "mock_item0", 1).Error!.Message);
        shop.DuplicateItem();
        Assert.Equal(2, shop.Items.Length);
        Assert.StartsWith("mock_item0", shop.Items[1].ItemId, StringComparison.Ordinal);

        var provider = new MockShopProvider();
        provider.Initialize();
        var catalog = provider.RefreshItems().Value!;
        // Single throws if an item has more than one price, so this also checks that each mock
        // item is sold in exactly one currency.
        Assert.Equal([("usa_1970_scout", "HC", 4000u), ("token_5000", "RM", 1999u)], catalog.Select(i => (i.ItemId, i.VirtualCurrencyPrices.Keys.Single(), i.VirtualCurrencyPrices.Values.Single())));
        Assert.Equal("sprites", catalog[0].CustomData["bundle_override"]);
        Assert.Empty(provider.CheckPendingPurchase().Value);
        // The exception leaves the call directly; it does not arrive as a rejected promise.
        Assert.Throws<NotImplementedException>(() => provider.PurchaseStoreProduct(catalog[1]));

        var receipts = new MockReceiptPersistenceService();
        receipts.PersistPurchaseReceipt(new PurchaseReceiptModel("{}", "t1"));
        Assert.True(receipts.HasPurchaseReceipt());
        Assert.True(receipts.RemovePurchaseReceipt());
        Assert.Null(receipts.RetrievePurchaseReceipt());
    }

    [Fact]
    public void The_stores_products_are_sold_for_real_money_at_their_catalog_price()
    {
        var catalog = JsonNode.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Root, "backend", "catalog.json")))!.AsArray();
        var products = LocalAppStore.LoadCatalog(Path.Combine(RepositoryContent.Root, "store", "products.json"));

        Assert.NotEmpty(products);
        foreach (var product in products)
        {
            // Single fails the test both when a store product has no catalog item and when its id
            // is listed twice.
            var item = catalog.Single(i => (string?)i!["ItemId"] == product.Id)!;
            Assert.True((bool?)item["CustomData"]?["purchasable"], product.Id);
            // Dividing by 10_000 turns millionths into hundredths, the unit of the catalog's "RM"
            // price: 1_990_000 becomes 199.
            Assert.Equal((long?)item["VirtualCurrencyPrices"]?["RM"], product.PriceMicros / 10_000);
        }
    }
}
