using Ostrelan.Platform;

/// <summary>Sends an event of a name with only the fields every event carries; bound to controls.</summary>
public sealed class SendAnalyticsEvent : Behaviour
{
    public void Send(string name) => CustomAnalytics.Instance?.SendEvent(new AnalyticsEvent(name));
}
