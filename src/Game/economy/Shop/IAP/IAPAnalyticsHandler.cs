using System.Globalization;

namespace VeskCo.Shop.IAP;

/// <summary>The purchase analytics events. Main thread.</summary>
public interface IIAPAnalyticsHandler
{
    void SendIAPEvent(string itemId, string currencyCode, float price);

    void SendInitiatedCheckoutEvent(string itemId, string currencyCode, float price);

    void SendPurchaseCancelledEvent(string itemId);

    void SendVCPurchaseEvent(string itemId, uint quantity, string currency, long price);
}

/// <summary>
/// The purchase events of a desktop build, which has no analytics service to send them to: each is written
/// to the log at debug level under its event name.
/// </summary>
public sealed class IAPAnalyticsHandler : IIAPAnalyticsHandler
{
    public void SendIAPEvent(string itemId, string currencyCode, float price) =>
        Tavrin.Log.Log.Debug($"Analytics: test_IAP_event itemId={itemId} currency={currencyCode} price={price.ToString(CultureInfo.InvariantCulture)}");

    public void SendInitiatedCheckoutEvent(string itemId, string currencyCode, float price) =>
        Tavrin.Log.Log.Debug($"Analytics: InitiatedCheckout itemId={itemId} currency={currencyCode} value={price.ToString(CultureInfo.InvariantCulture)}");

    public void SendPurchaseCancelledEvent(string itemId) => Tavrin.Log.Log.Debug($"Analytics: PurchaseCancelled itemId={itemId}");

    public void SendVCPurchaseEvent(string itemId, uint quantity, string currency, long price) =>
        Tavrin.Log.Log.Debug($"Analytics: SpentCredits itemId={itemId} itemCount={quantity} currency={currency} value={price}");
}
