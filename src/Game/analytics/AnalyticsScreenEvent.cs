using Ostrelan.Platform;

/// <summary>Reports its screen each time the screen's object is shown, under the screen's name.</summary>
public sealed class AnalyticsScreenEvent : Behaviour
{
    private string _screenName = string.Empty;
    private bool _pending;

    /// <summary>
    /// The event's name. Naming a screen that is already showing counts as a showing once it is still shown at
    /// the next frame, so the screens a switcher hides as it starts report nothing.
    /// </summary>
    public string ScreenName
    {
        get => _screenName;
        set
        {
            bool first = _screenName.Length == 0;
            _screenName = value ?? string.Empty;
            _pending = first && IsActiveAndEnabled;
        }
    }

    protected override void OnEnable() => Report();

    protected override void OnDisable() => _pending = false;

    protected override void Update()
    {
        if (!_pending)
            return;
        _pending = false;
        Report();
    }

    private void Report()
    {
        if (_screenName.Length > 0)
            CustomAnalytics.Instance?.SendEvent(new AnalyticsEvent(_screenName));
    }
}
