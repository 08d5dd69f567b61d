/*
 * Buys an item with an in-game currency in three backend calls: start an order, pay it, confirm
 * it. StartPurchase checks the answer against the item, the currency and the expected price before
 * PayForPurchase sends the payment. PayForPurchase first has the receipt service, if there is one,
 * keep the order id, and then hands over to ConfirmPurchase, which forgets the id once the backend
 * has confirmed. ConfirmKeptOrders takes up the ids still kept, so each exit after payment decides
 * whether a later run tries the order again.
 */
using Ostrelan.Platform.Promises;
using PlayFab;
using PlayFab.ClientModels;
using VeskCo.Data;
using VeskCo.Shop.Core;

namespace VeskCo.Shop.Playfab;

public sealed partial class PlayfabShopProvider
{
    public const string NotPurchasableMessage = "The item is not purchasable";
    public const string QuantityZeroMessage = "The quantity is zero";
    public const string NoCartItemMessage = "No cart item to be purchased.";
    public const string OrderIdDifferentMessage = "The order id is different";

    /// <summary>Buys the quantity of the item with the currency: the backend's start, pay and confirm.</summary>
    public IPromise PurchaseVirtualItem(VirtualCurrency currency, CatalogItemModel item, uint quantity)
    {
        // Null arguments throw at once; the refusals below come back as rejected promises, before
        // any backend call.
        ArgumentNullException.ThrowIfNull(currency);
        ArgumentNullException.ThrowIfNull(item);
        if (_paymentAPI is null)
            return Promise.Rejected(new ShopPurchaseException(PurchasesNotBuilt, item.ItemId, currency.Identifier));
        if (item.CustomData.GetValueOrDefault(PurchasableKey) is not true)
            return Promise.Rejected(new PlayFabErrorException(NotPurchasableMessage));
        if (quantity == 0)
            return Promise.Rejected(new PlayFabErrorException(QuantityZeroMessage));
        return StartPurchase(currency, item, quantity);
    }

    /// <summary>
    /// Relies on the caller having checked _paymentAPI for null. The outer promise settles only
    /// after the payment and confirmation inside it have settled.
    /// </summary>
    private IPromise StartPurchase(VirtualCurrency currency, CatalogItemModel item, uint quantity)
    {
        var promise = new Promise();
        _paymentAPI!.StartPurchase(new StartPurchaseRequest { Items = [new ItemPurchaseRequest { ItemId = item.ItemId, Quantity = quantity }] }).Then(result =>
        {
            // An order that lacks the requested item is dropped here, while nothing has been paid
            // or kept.
            if (result.Contents?.FirstOrDefault(c => string.Equals(c.ItemId, item.ItemId, StringComparison.Ordinal)) is null)
            {
                promise.Reject(new PlayFabErrorException(NoCartItemMessage));
                return;
            }

            // The match on the identifier also proves option.Currency is not null, which the later
            // uses of it rely on.
            var option = result.PaymentOptions?.FirstOrDefault(o => string.Equals(o.Currency, currency.Identifier, StringComparison.Ordinal));
            if (option is null)
            {
                promise.Reject(new PlayFabErrorException($"There is no available payment option for {currency.Identifier}"));
                return;
            }

            // The backend prices the order; the client only checks it is what the player was shown.
            uint expected = unchecked(item.VirtualCurrencyPrices.GetValueOrDefault(currency.Identifier) * quantity);
            // Both sides are totals for the whole quantity: at a price of 5 and a quantity of 3,
            // the option must ask 15. An item with no price in this currency gives 0, so only a
            // free option passes.
            if (expected != option.Price)
            {
                promise.Reject(new PlayFabErrorException($"The price is different: request: {expected} / response: {option.Price}"));
                return;
            }

            PayForPurchase(result.OrderId ?? string.Empty, option.Currency!, option.ProviderName ?? string.Empty).Then(() =>
            {
                // Reached only after the confirmation succeeded; option.Price is the total paid,
                // not the price of one unit.
                _iapAnalyticsHandler.SendVCPurchaseEvent(item.ItemId, quantity, option.Currency!, option.Price);
                promise.Resolve();
            }).Catch(error => promise.Reject(error));
        }).Catch(error => promise.Reject(error));
        return promise;
    }

    private IPromise PayForPurchase(string orderId, string currency, string providerName)
    {
        var promise = new Promise();
        // Kept before the payment is sent: if this run ends between the debit and the grant, the next start
        // confirms the order (an order never paid is then refused and forgotten).
        _receiptService?.KeepUnconfirmedOrder(orderId);
        // Sent once, without PacedRetry: when an answer is lost, the payment may already have gone
        // through. The confirmation is the step that is retried.
        _paymentAPI!.PayForPurchase(new PayForPurchaseRequest { OrderId = orderId, Currency = currency, ProviderName = providerName }).Then(result =>
        {
            // An answer for another order is not confirmed. The id that was sent stays kept, so
            // ConfirmKeptOrders can still ask about it.
            if (!string.Equals(result.OrderId, orderId, StringComparison.Ordinal))
            {
                promise.Reject(new PlayFabErrorException(OrderIdDifferentMessage));
                return;
            }

            ConfirmPurchase(orderId).Then(() => promise.Resolve()).Catch(error =>
            {
                // Paid and not granted: the order stays kept for the next start, and the shown balances
                // follow the backend's, which took the payment.
                Tavrin.Log.Log.Error($"The paid order {orderId} could not be confirmed; it is confirmed at the next start: {error.Message}");
                // The rejection waits for the balances to be read, so the caller's error handling
                // starts after that attempt. RefreshBalances resolves even when the read fails,
                // and the caller gets the confirmation's error.
                RefreshBalances().Finally(() => promise.Reject(error));
            });
        }).Catch(error =>
        {
            // These answers mean the order was not paid, so its id can go. After any other error,
            // such as a lost connection, the outcome is unknown and the id must stay.
            if (IsError(error, PlayFabErrorCode.InsufficientFunds, PlayFabErrorCode.InvalidPaymentOption, PlayFabErrorCode.PurchaseDoesNotExist))
                _receiptService?.ForgetOrder(orderId);
            promise.Reject(error);
        });
        return promise;
    }

    /// <summary>
    /// Forgets the id only after a successful answer; when the retries are used up, the id is still
    /// kept and the error passes to PayForPurchase.
    /// </summary>
    private IPromise ConfirmPurchase(string orderId)
    {
        var promise = new Promise();
        PacedRetry.Run(() => _paymentAPI!.ConfirmPurchase(new ConfirmPurchaseRequest { OrderId = orderId }), _delays, $"Confirming order {orderId}")
            .Then(_ =>
            {
                _receiptService?.ForgetOrder(orderId);
                promise.Resolve();
            }).Catch(error => promise.Reject(error));
        return promise;
    }

    /// <summary>Confirms the orders an earlier run paid and could not confirm; true when any was granted now.</summary>
    private IPromise<bool> ConfirmKeptOrders()
    {
        var done = new Promise<bool>();
        // Without a payment API the queue is empty and the result is false, while the kept ids
        // stay untouched.
        var orders = new Queue<string>(_paymentAPI is null ? [] : _receiptService?.UnconfirmedOrders() ?? []);
        ConfirmNext(orders, false, done);
        return done;
    }

    /// <summary>
    /// Handles one order at a time, starting the next when the last has settled, and a failure does
    /// not stop the rest. With three orders, the first refused, the second confirmed and the third
    /// timed out, granted goes false, true, true and done resolves true.
    /// </summary>
    private void ConfirmNext(Queue<string> orders, bool granted, Promise<bool> done)
    {
        if (orders.Count == 0)
        {
            done.Resolve(granted);
            return;
        }

        var orderId = orders.Dequeue();
        PacedRetry.Run(() => _paymentAPI!.ConfirmPurchase(new ConfirmPurchaseRequest { OrderId = orderId }), _delays, $"Confirming order {orderId}")
            .Then(_ =>
            {
                Ostrelan.Platform.PlatformLog.Log($"The order {orderId} paid in an earlier run is confirmed.");
                // The service cannot be null here, because the queued ids came from it.
                _receiptService!.ForgetOrder(orderId);
                ConfirmNext(orders, true, done);
            }).Catch(error =>
            {
                if (IsError(error, PlayFabErrorCode.InvalidPurchaseState, PlayFabErrorCode.PurchaseDoesNotExist, PlayFabErrorCode.NotAuthorized))
                {
                    // Never paid, or not this player's: nothing to grant.
                    Tavrin.Log.Log.Warning($"The kept order {orderId} was refused and is forgotten: {error.Message}");
                    _receiptService!.ForgetOrder(orderId);
                }
                else
                {
                    Tavrin.Log.Log.Warning($"The kept order {orderId} could not be confirmed and stays kept: {error.Message}");
                }

                ConfirmNext(orders, granted, done);
            });
    }

    /// <summary>
    /// Never passes on a failed read: the error is logged and the promise resolves, as it does when
    /// no refresh function was given.
    /// </summary>
    private IPromise RefreshBalances()
    {
        if (_refreshBalances is null)
            return Promise.Resolved();
        var promise = new Promise();
        _refreshBalances().Then(() => promise.Resolve()).Catch(error =>
        {
            Tavrin.Log.Log.Warning($"The balances could not be read from the backend: {error.Message}");
            promise.Resolve();
        });
        return promise;
    }

    // The backend's considered answer of one of these kinds (as opposed to no answer or a failure of its own).
    private static bool IsError(Exception error, params PlayFabErrorCode[] codes) =>
        error is PlayFabErrorException { PlayFabError: { } e } && codes.Contains(e.Error);
}
