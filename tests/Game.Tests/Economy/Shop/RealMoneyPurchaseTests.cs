/*
 * Follows a real-money purchase from the shop through the local store and the receipt on disk to
 * the backend's validation. StartRun starts the game anew for the same player, so calling it again
 * plays a restart that finds what the earlier run left behind. Faults set on a run's transport
 * decide where a purchase breaks off, and CheckPendingPurchase on the next run has to finish it.
 * Tests compare the backend's balance (ServerBalance) with the client's own (Player.Currencies),
 * as either could be credited twice or not at all.
 */
using System.Text.Json.Nodes;
using Ostrelan.Contracts;
using Ostrelan.Platform.Store;
using PlayFab;
using PlayFab.ClientModels;
using VeskCo.Playfab.Service;
using VeskCo.Shop.Core;
using VeskCo.Shop.IAP;
using VeskCo.Shop.Playfab;

namespace Ostrelan.Game.Tests.Economy.Shop;

/// <summary>
/// Buying "hc_pack_small" (250 HC, 1.99) with real money through the local store: the receipt kept on disk
/// until the services validated it and credited the bundle, once, whatever run it takes.
/// </summary>
public sealed class RealMoneyPurchaseTests : ShopPurchaseTest
{
    /// <summary>
    /// The player starts with 50 HC, so 300 means credited once, 50 not at all, and 550 would mean
    /// twice.
    /// </summary>
    private const string Pack = "hc_pack_small";

    [Fact]
    public void A_bought_pack_is_validated_credited_once_and_leaves_nothing_pending()
    {
        var run = StartRun();
        Succeeds(run.Shop.PurchaseStoreProduct(Pack));

        Assert.Equal(300, ServerBalance("HC"));
        Assert.Equal(300, Player.Currencies.GetCurrencyAmount("HC"));
        Assert.Equal(["checkout hc_pack_small", "iap hc_pack_small"], run.Analytics.Events);
        Assert.Equal([Pack], run.Dialog.Asked);
        // The purchase is held in two places, the store's pending list and the receipt file. Both
        // must be empty, or the next start would take it up again.
        Assert.Equal(0, run.Store.PendingCount);
        Assert.False(run.Receipts.HasPurchaseReceipt());

        // Nothing is left for the next start to credit.
        var next = StartRun();
        Succeeds(next.Shop.CheckPendingPurchase());
        Assert.Equal(300, ServerBalance("HC"));
        Assert.Equal(300, Player.Currencies.GetCurrencyAmount("HC"));
    }

    /// <summary>
    /// Unsent leaves the balance at 50, AnswerLost leaves it at 300 with the client unaware, and
    /// ServerError makes the purchase fail in the client.
    /// </summary>
    public static TheoryData<Fault> Ends => [Fault.Unsent, Fault.AnswerLost, Fault.ServerError];

    /// <summary>The run ends after the store took the payment: before the services heard, after they granted, or with them failing.</summary>
    [Theory]
    [MemberData(nameof(Ends))]
    public void A_purchase_paid_in_a_run_that_ended_is_credited_once_at_the_next_start(Fault end)
    {
        var run = StartRun();
        // Set before the purchase starts, since validation follows the payment without a further
        // call from the test.
        run.Transport.Fail("ValidateGooglePlayPurchase", end);
        var purchase = run.Shop.PurchaseStoreProduct(Pack);
        // A server error comes back to the caller, so the purchase can be awaited. With the other
        // two faults it is not; the pump stops once the request was attempted and, for a lost
        // answer, once the backend's balance shows the grant.
        if (end == Fault.ServerError)
            Fails(purchase);
        else
            Main.PumpUntil(() => run.Transport.Operations.Contains("ValidateGooglePlayPurchase") && (end == Fault.Unsent || ServerBalance("HC") == 300));
        Assert.True(run.Receipts.HasPurchaseReceipt());
        Assert.Equal(1, run.Store.PendingCount);

        // The next start reads the balances, then credits what the services had not granted yet.
        Succeeds(new BackendBalances(Player.Parts.Api, Player.Currencies).Refresh());
        var next = StartRun();
        Succeeds(next.Shop.CheckPendingPurchase());
        // Unsent: both balances begin this run at 50 and the check adds 250. AnswerLost: the
        // refresh already brought 300, so the check must clear the receipt and add nothing. Both
        // ways end at 300.
        Assert.Equal(300, ServerBalance("HC"));
        Assert.Equal(300, Player.Currencies.GetCurrencyAmount("HC"));
        Assert.False(next.Receipts.HasPurchaseReceipt());
        Assert.Equal(0, next.Store.PendingCount);

        // One more start shows that the recovery itself left nothing that could be credited again.
        var third = StartRun();
        Succeeds(third.Shop.CheckPendingPurchase());
        Assert.Equal(300, ServerBalance("HC"));
    }

    [Fact]
    public void A_purchase_whose_receipt_could_not_be_written_is_found_through_the_store_at_the_next_start()
    {
        var run = StartRun();
        // A folder where the receipt file should be: the write fails, the store keeps the purchase pending.
        Directory.CreateDirectory(run.Receipts.ReceiptPath);
        // The purchase fails although it was paid: without a receipt on disk it is not sent for
        // validation, so the balance stays at 50.
        Fails(run.Shop.PurchaseStoreProduct(Pack));
        Assert.Equal(50, ServerBalance("HC"));
        // Frees the path again, so that the next run can write its receipt there.
        Directory.Delete(run.Receipts.ReceiptPath);

        var next = StartRun();
        // No receipt file exists, so the store's own pending purchase is the one trace this check
        // can start from.
        Succeeds(next.Shop.CheckPendingPurchase());
        Assert.Equal(300, ServerBalance("HC"));
        Assert.Equal(300, Player.Currencies.GetCurrencyAmount("HC"));
        Assert.Equal(0, next.Store.PendingCount);
    }

    [Fact]
    public void A_validation_failing_twice_is_retried_paced_and_the_third_attempt_credits()
    {
        var run = StartRun();
        // Two failures, then a normal answer: the third attempt is the one that credits.
        run.Transport.Fail("ValidateGooglePlayPurchase", Fault.ServerError, times: 2);

        Succeeds(run.Shop.PurchaseStoreProduct(Pack));

        // The wait doubles between attempts, 1 and then 2, and none follows the success. The
        // delays are recorded by the run, which is how their lengths can be checked.
        Assert.Equal([1.0, 2.0], run.Delays.Requested);
        Assert.Equal(300, ServerBalance("HC"));
        Assert.Equal(300, Player.Currencies.GetCurrencyAmount("HC"));
        Assert.False(run.Receipts.HasPurchaseReceipt());
    }

    [Fact]
    public void A_replayed_receipt_grants_nothing_and_another_players_is_refused()
    {
        var dialog = new ScriptedPurchaseDialog();
        var run = StartRun(dialog);
        // Keeps the purchase's own validation from reaching the backend, so that the request sent
        // by hand below is the first one it sees for this receipt.
        run.Transport.Fail("ValidateGooglePlayPurchase", Fault.Unsent);
        run.Shop.PurchaseStoreProduct(Pack);
        // The purchase is not awaited; the test needs no more of it than the receipt on disk.
        Main.PumpUntil(() => run.Receipts.HasPurchaseReceipt());
        var receipt = AndroidIapProvider.GooglePurchaseReceiptModel.Parse(run.Receipts.RetrievePurchaseReceipt()!).Receipt;
        // Price in hundredths: 199 for the pack's 1.99.
        var request = new ValidateGooglePlayPurchaseRequest { CurrencyCode = "EUR", PurchasePrice = 199, ReceiptJson = receipt.ReceiptJson, Signature = receipt.GoogleSignature };
        var payments = new PaymentsPlayFabClientAPI(Player.Parts.Client);

        var first = Await(payments.ValidateGooglePlayPurchase(request));
        var replay = Await(payments.ValidateGooglePlayPurchase(request));

        Assert.NotEmpty(first.Fulfillments!.Single().FulfilledItems!);
        // A replay by the same player is answered as a success with an empty list of items, not as
        // an error. That lets a client whose first answer was lost finish the purchase without
        // being credited twice.
        Assert.Empty(replay.Fulfillments!.Single().FulfilledItems!);
        Assert.Equal(300, ServerBalance("HC"));

        var other = ComposeClient();
        LogInNewAccount(other);
        // The very same request, validly signed, but sent from another account: here the backend
        // does answer with an error.
        var refused = Fails(new PaymentsPlayFabClientAPI(other.Parts.Client).ValidateGooglePlayPurchase(request));
        Assert.Equal(PlayFabErrorCode.ReceiptAlreadyUsed, ((PlayFabErrorException)refused).PlayFabError!.Error);
    }

    /// <summary>
    /// The second value is a word the error message must contain, which ties each refusal to its
    /// cause. Data of another product counts as a signature fault, because the old signature no
    /// longer matches the changed text.
    /// </summary>
    public static TheoryData<string, string> Forgeries => new()
    {
        { "another price", "price" },
        { "another signature", "signature" },
        { "another product's data", "signature" },
        { "a product not sold for money", "money" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_forged_receipt_is_refused_and_grants_nothing(string forgery, string named)
    {
        // Starts from a receipt that is correct throughout, signed with the store's key, so that
        // the one change made below is the sole reason for refusal.
        var data = new JsonObject { ["orderId"] = "GPA.1234-5678", ["productId"] = Pack, ["purchaseState"] = 0 }.ToJsonString();
        var request = new ValidateGooglePlayPurchaseRequest { CurrencyCode = "EUR", PurchasePrice = 199, ReceiptJson = data, Signature = StoreReceipt.Sign(StoreKey, data) };
        switch (forgery)
        {
            case "another price":
                request.PurchasePrice = 1;
                break;
            case "another signature":
                request.Signature = StoreReceipt.Sign("some-other-key-some-other-key-some-other"u8, data);
                break;
            case "another product's data":
                request.ReceiptJson = data.Replace(Pack, "sc_pack_offer", StringComparison.Ordinal);
                break;
            // Signed again after the change, so the signature holds and the refusal must come from
            // the product, which has no real-money price.
            default:
                request.ReceiptJson = data.Replace(Pack, "perk_swift_step", StringComparison.Ordinal);
                request.Signature = StoreReceipt.Sign(StoreKey, request.ReceiptJson);
                break;
        }

        var error = (PlayFabErrorException)Fails(new PaymentsPlayFabClientAPI(Player.Parts.Client).ValidateGooglePlayPurchase(request));

        Assert.Equal(PlayFabErrorCode.InvalidReceipt, error.PlayFabError!.Error);
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
        Assert.Equal(50, ServerBalance("HC"));
    }

    [Theory]
    [InlineData(PurchaseDialogAnswer.Cancel, PurchaseFailureReason.UserCancelled)]
    [InlineData(PurchaseDialogAnswer.Decline, PurchaseFailureReason.PaymentDeclined)]
    public void A_purchase_the_player_does_not_pay_sends_the_cancelled_event_and_leaves_the_store_idle(PurchaseDialogAnswer answer, PurchaseFailureReason reason)
    {
        // The scripted answer serves the first purchase; the second one, at the end, is paid.
        var run = StartRun(new ScriptedPurchaseDialog(answer));

        var error = Assert.IsType<IapPurchaseException>(Fails(run.Shop.PurchaseStoreProduct(Pack)));

        Assert.Equal(reason, error.PurchaseFailureReason);
        Assert.Equal($"Purchase of {Pack} failed with reason {reason}", error.Message);
        // A cancelled event follows the checkout event, and no "iap" event is sent, for a declined
        // payment just as for a cancelled one.
        Assert.Equal(["checkout hc_pack_small", "cancelled hc_pack_small"], run.Analytics.Events);
        Assert.False(run.Iap.OperationInProgress);
        Assert.Equal(0, run.Store.PendingCount);
        // Buying again on the same run proves that the provider was really released, beyond what
        // its flag says.
        Succeeds(run.Shop.PurchaseStoreProduct(Pack));
        Assert.Equal(300, ServerBalance("HC"));
    }

    [Fact]
    public void A_second_purchase_while_one_is_under_way_is_refused_and_the_first_completes()
    {
        var run = StartRun();
        // Deliberately not awaited, so that it is still open when the second purchase is asked
        // for.
        var first = run.Shop.PurchaseStoreProduct(Pack);

        var second = Fails(run.Shop.PurchaseStoreProduct(Pack));

        Assert.Equal(PlayfabShopProvider.InProgressMessage, second.Message);
        Assert.Equal(PurchaseFailureReason.ExistingPurchasePending, ((IapPurchaseException)second).PurchaseFailureReason);
        Succeeds(first);
        Assert.Equal(300, ServerBalance("HC"));
    }

    [Theory]
    [InlineData("not in the store", "The product doesn't exist: perk_swift_step")]
    [InlineData("no store", PlayfabShopProvider.NotSupportedMessage)]
    public void A_product_the_store_cannot_sell_is_refused_before_any_event(string why, string message)
    {
        // An empty catalog makes the store count as unsupported; null leaves StartRun's own
        // catalog in place.
        var run = StartRun(catalog: why == "no store" ? [] : null);

        var error = Fails(why == "no store" ? run.Shop.PurchaseStoreProduct(Pack) : run.Shop.PurchaseStoreProduct("perk_swift_step"));

        Assert.Equal(message, error.Message);
        // The product is checked before the checkout event goes out, so analytics never show a
        // checkout for something that cannot be sold.
        Assert.Empty(run.Analytics.Events);
    }

    [Fact]
    public void The_desktops_provider_validates_nothing_and_keeps_the_paid_purchase()
    {
        var run = StartRun(googlePlay: false);

        // The payment goes through but validation does not, so the purchase fails while receipt
        // and pending entry both stay, and nothing is credited.
        Fails(run.Shop.PurchaseStoreProduct(Pack));

        Assert.Equal(50, ServerBalance("HC"));
        Assert.True(run.Receipts.HasPurchaseReceipt());
        Assert.Equal(1, run.Store.PendingCount);
    }
}
