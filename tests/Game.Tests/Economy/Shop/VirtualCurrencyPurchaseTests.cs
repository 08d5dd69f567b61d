/*
 * Buys catalog items with virtual currency against services running in this process, and compares
 * three views afterwards: the services' balance and inventory, the client's balance, and the
 * orders kept on the device. StartRun builds a fresh shop for the same account and device folder,
 * so calling it again within a test plays a restart that finds the unconfirmed orders of the run
 * before. Faults are set on one run's transport and do not carry over to the next. The last test
 * leaves out the shop and calls the payment operations directly, to check the services' own rules.
 */
using PlayFab;
using VeskCo.Shop.Core;
using VeskCo.Shop.Playfab;

namespace Ostrelan.Game.Tests.Economy.Shop;

/// <summary>Buying catalog items with "HC" and "SC" through the services' start, pay and confirm: the balance follows, once.</summary>
public sealed class VirtualCurrencyPurchaseTests : ShopPurchaseTest
{
    // A new account holds 1000 SC and 50 HC.
    [Theory]
    [InlineData("perk_swift_step", "SC", 1u, null, 600, 1)]
    [InlineData("perk_steady_nerves", "HC", 2u, null, 10, 2)]
    [InlineData("perk_body_armor", "HC", 2u, "InsufficientFunds", 50, 0)]
    [InlineData("perk_body_armor", "SC", 1u, "Attempt to purchase an item that can not be purchased.", 1000, 0)]
    [InlineData("perk_swift_step", "SC", 0u, PlayfabShopProvider.QuantityZeroMessage, 1000, 0)]
    [InlineData("start_soldiers", "SC", 1u, "No item with this ID found.", 1000, 0)]
    public void A_purchase_debits_its_price_once_or_is_refused_changing_nothing(string itemId, string code, uint quantity, string? refusal, int balance, int granted)
    {
        // The balances follow from the prices: one swift step costs 400 SC, so 1000 becomes 600,
        // and two steady nerves cost 40 HC together, so 50 becomes 10. Two body armors cost more
        // than the 50 HC held, so that row is refused and the balance stays.
        var run = StartRun();
        var purchase = run.Shop.PurchaseVirtualItem(run.Currency(code), itemId, quantity);
        if (refusal is null)
        {
            Succeeds(purchase);
            Assert.Contains($"spent {itemId} {quantity} {code}", string.Join("|", run.Analytics.Events));
        }
        else
        {
            var error = Fails(purchase);
            // A refusal by the backend carries a PlayFabError, whose name is compared. One raised
            // on the client has none, and its message is compared instead.
            Assert.Contains(refusal, error is PlayFabErrorException { PlayFabError: { } e } ? e.ErrorName : error.Message);
            Assert.Empty(run.Analytics.Events);
        }

        Assert.Equal(balance, ServerBalance(code));
        Assert.Equal(balance, Player.Currencies.GetCurrencyAmount(code));
        Assert.Equal(granted, ServerItems(itemId));
        // No order may stay on the device after either outcome, or the next start would take it up
        // again.
        Assert.Empty(run.Receipts.UnconfirmedOrders());
    }

    [Fact]
    public void A_bundle_bought_with_hard_currency_credits_its_soft_currency_at_the_services()
    {
        // Raises the account from 50 to 60 HC, exactly the price of the offer, so the purchase
        // leaves 0. The 1000 SC it starts with grow by the bundle's 2000.
        Give("HC", 10);
        var run = StartRun();
        Succeeds(run.Shop.PurchaseVirtualItem(run.Currency("HC"), "sc_pack_offer", 1));
        Assert.Equal((0, 3000), (Player.Currencies.GetCurrencyAmount("HC"), Player.Currencies.GetCurrencyAmount("SC")));

        Assert.Equal((0L, 3000L), (ServerBalance("HC"), ServerBalance("SC")));
        // The bundle is used up by its contents and does not stay in the inventory as an item.
        Assert.Equal(0, ServerItems("sc_pack_offer"));
    }

    [Fact]
    public void A_confirm_that_fails_after_the_payment_is_retried_and_the_item_arrives()
    {
        var run = StartRun();
        // This fault lets the request reach the services and only replaces the answer with a 500.
        // The first confirm may therefore already have granted the item, and the repeats must not
        // grant it again. The third attempt gets its real answer.
        run.Transport.Fail("ConfirmPurchase", Fault.ServerError, times: 2);

        Succeeds(run.Shop.PurchaseVirtualItem(run.Currency("SC"), "perk_swift_step", 1));

        // The pauses are recorded and not waited for: 1 second before the first retry, 2 before
        // the second.
        Assert.Equal([1.0, 2.0], run.Delays.Requested);
        Assert.Equal(1, ServerItems("perk_swift_step"));
        Assert.Equal(600, Player.Currencies.GetCurrencyAmount("SC"));
        Assert.Empty(run.Receipts.UnconfirmedOrders());
    }

    [Theory]
    [InlineData(Fault.ServerError)]
    [InlineData(Fault.AnswerLost)]
    [InlineData(Fault.Unsent)]
    public void A_paid_order_the_run_could_not_confirm_is_granted_once_at_the_next_start(Fault fault)
    {
        Give("HC", 10);
        var run = StartRun();
        // Without a count the fault hits each confirm of this run. The three faults leave the
        // services in different states: with ServerError and AnswerLost the confirm got there,
        // with Unsent it did not. The next start cannot tell which, and must end with one grant in
        // each case.
        run.Transport.Fail("ConfirmPurchase", fault);
        var purchase = run.Shop.PurchaseVirtualItem(run.Currency("HC"), "sc_pack_offer", 1);
        if (fault == Fault.ServerError)
        {
            // Every retry failed: the purchase fails, and the shown balances are the services', debited.
            Fails(purchase);
            Assert.Equal(0, Player.Currencies.GetCurrencyAmount("HC"));
        }
        else
        {
            // No answer: this run ends with the order paid and unconfirmed.
            Main.PumpUntil(() => ServerBalance("HC") == 0);
        }

        // The kept order is the only trace of the payment that the next run can work from.
        Assert.Single(run.Receipts.UnconfirmedOrders());

        var next = StartRun();
        Succeeds(next.Shop.CheckPendingPurchase());
        // A third start shows that the second one cleared the order and that checking again grants
        // nothing more.
        var again = StartRun();
        Succeeds(again.Shop.CheckPendingPurchase());

        // 1000 + 2000 SC is one grant; a second would give 5000.
        Assert.Equal((0L, 3000L), (ServerBalance("HC"), ServerBalance("SC")));
        Assert.Equal(3000, Player.Currencies.GetCurrencyAmount("SC"));
        Assert.Empty(again.Receipts.UnconfirmedOrders());
    }

    [Fact]
    public void An_order_kept_before_a_payment_that_never_reached_the_services_is_forgotten_at_the_next_start()
    {
        var run = StartRun();
        run.Transport.Fail("PayForPurchase", Fault.Unsent);
        // The promise is dropped on purpose: an unsent call is never answered, so waiting for it
        // would not end.
        run.Shop.PurchaseVirtualItem(run.Currency("SC"), "perk_swift_step", 1);
        // Both conditions matter: the order must be on the device and the payment attempted before
        // the restart is played.
        Main.PumpUntil(() => run.Receipts.UnconfirmedOrders().Count == 1 && run.Transport.Operations.Contains("PayForPurchase"));

        var next = StartRun();
        Succeeds(next.Shop.CheckPendingPurchase());

        Assert.Empty(next.Receipts.UnconfirmedOrders());
        Assert.Equal(1000, ServerBalance("SC"));
        Assert.Equal(0, ServerItems("perk_swift_step"));
    }

    [Fact]
    public void An_order_is_its_accounts_own_and_is_paid_and_granted_once()
    {
        // Going straight to the payment operations avoids the shop's own checks, so the refusals
        // below come from the services.
        var payments = new VeskCo.Playfab.Service.PaymentsPlayFabClientAPI(Player.Parts.Client);
        var order = Await(payments.StartPurchase(new PlayFab.ClientModels.StartPurchaseRequest
        {
            Items = [new PlayFab.ClientModels.ItemPurchaseRequest { ItemId = "perk_swift_step", Quantity = 1 }],
        })).OrderId!;
        var other = ComposeClient();
        LogInNewAccount(other);
        var theirs = new VeskCo.Playfab.Service.PaymentsPlayFabClientAPI(other.Parts.Client);

        // To another account the order looks as if it did not exist. The owner's confirm below
        // finds it, but is refused because it is not paid yet.
        var stolen = (PlayFabErrorException)Fails(theirs.PayForPurchase(new PlayFab.ClientModels.PayForPurchaseRequest { OrderId = order, Currency = "SC", ProviderName = "TitleVirtualCurrency" }));
        Assert.Equal(PlayFabErrorCode.PurchaseDoesNotExist, stolen.PlayFabError!.Error);
        Assert.Equal(PlayFabErrorCode.InvalidPurchaseState, ((PlayFabErrorException)Fails(payments.ConfirmPurchase(new PlayFab.ClientModels.ConfirmPurchaseRequest { OrderId = order }))).PlayFabError!.Error);

        var pay = new PlayFab.ClientModels.PayForPurchaseRequest { OrderId = order, Currency = "SC", ProviderName = "TitleVirtualCurrency" };
        Await(payments.PayForPurchase(pay));
        // Paying again is refused by the order's state, so the price is debited once.
        Assert.Equal(PlayFabErrorCode.InvalidPurchaseState, ((PlayFabErrorException)Fails(payments.PayForPurchase(pay))).PlayFabError!.Error);
        Assert.Equal(PlayFabErrorCode.PurchaseDoesNotExist,
            ((PlayFabErrorException)Fails(theirs.ConfirmPurchase(new PlayFab.ClientModels.ConfirmPurchaseRequest { OrderId = order }))).PlayFabError!.Error);
        Await(payments.ConfirmPurchase(new PlayFab.ClientModels.ConfirmPurchaseRequest { OrderId = order }));
        // A repeated confirm succeeds, unlike a repeated payment. The client's retries rely on
        // this, as they cannot know whether an earlier confirm got through.
        Await(payments.ConfirmPurchase(new PlayFab.ClientModels.ConfirmPurchaseRequest { OrderId = order }));

        Assert.Equal(600, ServerBalance("SC"));
        Assert.Equal(1, ServerItems("perk_swift_step"));
    }
}
