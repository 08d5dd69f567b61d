/*
 * Runs PlayfabShopProvider's virtual purchase against a scripted payments API, to pin down which
 * backend answers stop it and at which step. Each test scripts the order that StartPurchase
 * returns, makes one or more purchases, then reads the promise and the list of calls made. The
 * scripted promises are already settled, so the start, pay and confirm chain has finished when
 * PurchaseVirtualItem returns and nothing has to be pumped.
 */
using Ostrelan.Platform.Promises;
using PlayFab;
using PlayFab.ClientModels;
using VeskCo.Data;
using VeskCo.Playfab.Service;
using VeskCo.Shop.Core;
using VeskCo.Shop.Playfab;

namespace Ostrelan.Game.Tests.Economy.Shop;

/// <summary>What the provider checks of the backend's order before it pays: the cart, the option in the currency, its price.</summary>
public sealed class ShopProviderCheckTests : GameTest
{
    /// <summary>
    /// Plays back a fixed order whatever was requested, which lets a test make the backend's answer
    /// disagree with the purchase. Calls keeps the order of the steps, and the two receipt
    /// validations throw because virtual purchases have no use for them.
    /// </summary>
    private sealed class ScriptedPayments : IPaymentsPlayFabClientAPI
    {
        public StartPurchaseResult Start { get; set; } = new();

        /// <summary>
        /// While this is null, the payment echoes the order id of the request, as an honest answer
        /// would. A value makes the paid order differ from the started one.
        /// </summary>
        public string? PaidOrderId { get; set; }

        public List<string> Calls { get; } = new();

        public IPromise<StartPurchaseResult> StartPurchase(StartPurchaseRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null)
        {
            Calls.Add("start");
            return Promise<StartPurchaseResult>.Resolved(Start);
        }

        public IPromise<PayForPurchaseResult> PayForPurchase(PayForPurchaseRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null)
        {
            // The currency is noted as well, so a test sees which payment option the provider
            // picked.
            Calls.Add($"pay {request.Currency}");
            return Promise<PayForPurchaseResult>.Resolved(new PayForPurchaseResult { OrderId = PaidOrderId ?? request.OrderId });
        }

        public IPromise<ConfirmPurchaseResult> ConfirmPurchase(ConfirmPurchaseRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null)
        {
            Calls.Add("confirm");
            return Promise<ConfirmPurchaseResult>.Resolved(new ConfirmPurchaseResult { OrderId = request.OrderId });
        }

        public IPromise<ValidateGooglePlayPurchaseResult> ValidateGooglePlayPurchase(ValidateGooglePlayPurchaseRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
            throw new NotSupportedException();

        public IPromise<ValidateIOSReceiptResult> ValidateIOSReceiptRequest(ValidateIOSReceiptRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
            throw new NotSupportedException();
    }

    /// <summary>
    /// The item costs 150 HC. The variant that is not for sale carries the string "true" instead of
    /// leaving the key out, so it also shows that only a real boolean counts.
    /// </summary>
    private static CatalogItemModel Item(bool purchasable = true) =>
        new(new CatalogItemData("perk", "perk", null, null, null, false, false, 0, new Dictionary<string, object?> { ["purchasable"] = purchasable ? true : "true" },
            null, null, null, new Dictionary<string, uint> { ["HC"] = 150 }));

    // (price 150 HC) × quantity against the backend's cart and options.
    [Theory]
    [InlineData(4u, "perk", "HC", 600u, null)]
    [InlineData(4u, "perk", "HC", 599u, "The price is different: request: 600 / response: 599")]
    [InlineData(1u, "perk", "SC", 150u, "There is no available payment option for HC")]
    [InlineData(1u, "other", "HC", 150u, "No cart item to be purchased.")]
    [InlineData(0u, "perk", "HC", 0u, "The quantity is zero")]
    public void An_order_is_paid_only_when_it_is_what_the_player_was_shown(uint quantity, string cartItem, string option, uint optionPrice, string? refusal)
    {
        // The accepted row pays 4 × 150 = 600; the others each break one condition. With quantity
        // 0 the total is 0 and the scripted option also costs 0, so the price comparison alone
        // would let it pass and a separate quantity check has to refuse it.
        var payments = new ScriptedPayments
        {
            Start = new StartPurchaseResult
            {
                OrderId = "order-1",
                Contents = [new CartItem { ItemId = cartItem }],
                PaymentOptions = [new PaymentOption { Currency = option, Price = optionPrice, ProviderName = "TitleVirtualCurrency" }],
            },
        };
        var analytics = new RecordingAnalytics();
        var provider = new PlayfabShopProvider(new NoCatalog(), payments, analytics: analytics);

        var purchase = provider.PurchaseVirtualItem(new VirtualCurrency("HC", "Gold"), Item(), quantity);

        if (refusal is null)
        {
            Assert.Equal(PromiseState.Resolved, purchase.State);
            Assert.Equal(["start", "pay HC", "confirm"], payments.Calls);
            // The event carries the total of 600, not the unit price of 150.
            Assert.Equal(["spent perk 4 HC 600"], analytics.Events);
        }
        else
        {
            Assert.Equal(refusal, Assert.IsType<PlayFabErrorException>(purchase.Error).Message);
            // Only the payment is ruled out here. Refusals that depend on the cart or the options
            // need the start answer first, so a "start" entry is allowed.
            Assert.DoesNotContain(payments.Calls, c => c.StartsWith("pay", StringComparison.Ordinal));
            Assert.Empty(analytics.Events);
        }
    }

    [Fact]
    public void An_item_not_for_sale_is_refused_before_the_quantity_and_a_changed_order_id_before_the_confirm()
    {
        // The order starts as "order-1" but is reported paid as "order-2", which the second
        // purchase below runs into.
        var payments = new ScriptedPayments
        {
            Start = new StartPurchaseResult { OrderId = "order-1", Contents = [new CartItem { ItemId = "perk" }], PaymentOptions = [new PaymentOption { Currency = "HC", Price = 150 }] },
            PaidOrderId = "order-2",
        };
        var provider = new PlayfabShopProvider(new NoCatalog(), payments);

        // Both the item and the quantity of 0 are unacceptable, so the message reveals which check
        // comes first. The empty call list shows that the backend was not asked at all.
        Assert.Equal(PlayfabShopProvider.NotPurchasableMessage, provider.PurchaseVirtualItem(new VirtualCurrency("HC", "Gold"), Item(purchasable: false), 0).Error!.Message);
        Assert.Empty(payments.Calls);
        // The mismatch is only visible in the payment's answer, so the payment has been made by
        // then, and what the check prevents is the confirm.
        Assert.Equal(PlayfabShopProvider.OrderIdDifferentMessage, provider.PurchaseVirtualItem(new VirtualCurrency("HC", "Gold"), Item(), 1).Error!.Message);
        Assert.Equal(["start", "pay HC"], payments.Calls);
    }

    /// <summary>
    /// Fills the constructor's catalog parameter. These tests hand their items straight to the
    /// purchase and do not refresh the catalog.
    /// </summary>
    private sealed class NoCatalog : IGameDataPlayFabClientAPI
    {
        public IPromise<GetCatalogItemsResult> GetCatalogItems(GetCatalogItemsRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
            Promise<GetCatalogItemsResult>.Resolved(new GetCatalogItemsResult());

        public IPromise<GetTitleDataResult> GetTitleData(GetTitleDataRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
            throw new NotSupportedException();
    }
}
