/*
 * Turns the shop's purchase steps into analytics events and hands them to the current
 * CustomAnalytics instance. The instance is looked up on each call, and while there is none the
 * event is dropped without an error.
 */
using VeskCo.Shop.IAP;

/// <summary>The shop's purchase steps as analytics events through the facade. Main thread.</summary>
public sealed class IAPAnalyticsHandler : IIAPAnalyticsHandler
{
    public const string VcPurchaseAnalyticsEventName = "SpentCredits";
    public const string InitiatedCheckoutAnalyticsEventName = "InitiatedCheckout";
    public const string PurchaseCancelledAnalyticsEventName = "PurchaseCancelled";
    public const string TestIAPEventName = "test_IAP_event";

    public CustomAnalytics? CustomAnalytics => global::CustomAnalytics.Instance;

    /// <summary>
    /// The price travels as the value to sum, not as a parameter; the cast keeps quantities up to
    /// 2,147,483,647 unchanged.
    /// </summary>
    public void SendVCPurchaseEvent(string itemId, uint quantity, string currency, long price) =>
        CustomAnalytics?.SendEvent(new AnalyticsEvent(VcPurchaseAnalyticsEventName) { EventValueToSum = price }
            .Add("itemId", itemId).Add("itemCount", (int)quantity).Add("currency", currency));

    public void SendInitiatedCheckoutEvent(string itemId, string currencyCode, float price) =>
        CustomAnalytics?.SendEvent(new AnalyticsEvent(InitiatedCheckoutAnalyticsEventName) { EventValueToSum = price }
            .Add("itemId", itemId).Add("currency", currencyCode));

    /// <summary>
    /// No value to sum is set here, which the recorder receives as 0.
    /// </summary>
    public void SendPurchaseCancelledEvent(string itemId) =>
        CustomAnalytics?.SendEvent(new AnalyticsEvent(PurchaseCancelledAnalyticsEventName).Add("itemId", itemId));

    /// <summary>A validated real-money purchase: the purchase report when live, a test event elsewhere.</summary>
    public void SendIAPEvent(string itemId, string currencyCode, float price)
    {
        // Outside live the currency and price are left out, so test purchases add nothing to
        // reported revenue.
        if (Config.LIVE)
            CustomAnalytics?.SendIAPEvent(itemId, currencyCode, price);
        else
            CustomAnalytics?.SendEvent(new AnalyticsEvent(TestIAPEventName).Add("itemId", itemId));
    }
}
