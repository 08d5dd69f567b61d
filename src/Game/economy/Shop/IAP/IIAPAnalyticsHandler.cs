namespace VeskCo.Shop.IAP;

/// <summary>The purchase analytics events, reported by the shop. Main thread.</summary>
public interface IIAPAnalyticsHandler
{
    void SendIAPEvent(string itemId, string currencyCode, float price);

    void SendInitiatedCheckoutEvent(string itemId, string currencyCode, float price);

    void SendPurchaseCancelledEvent(string itemId);

    void SendVCPurchaseEvent(string itemId, uint quantity, string currency, long price);
}

/// <summary>Where no reporter is bound the purchase steps go unreported.</summary>
internal sealed class NoPurchaseAnalytics : IIAPAnalyticsHandler
{
    public void SendIAPEvent(string itemId, string currencyCode, float price)
    {
    }

    public void SendInitiatedCheckoutEvent(string itemId, string currencyCode, float price)
    {
    }

    public void SendPurchaseCancelledEvent(string itemId)
    {
    }

    public void SendVCPurchaseEvent(string itemId, uint quantity, string currency, long price)
    {
    }
}
