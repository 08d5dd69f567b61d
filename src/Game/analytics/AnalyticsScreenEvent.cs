using Ostrelan.Platform;

/// <summary>Reports its screen each time the screen's object is shown, under the screen's name.</summary>
public sealed class AnalyticsScreenEvent : Behaviour
{
    public string ScreenName { get; set; } = string.Empty;

    protected override void OnEnable()
    {
        if (ScreenName.Length > 0)
            CustomAnalytics.Instance?.SendEvent(new AnalyticsEvent(ScreenName));
    }
}
