/// <summary>A hint's counts: how often the player did what the hint would teach against, and how often he did it right.</summary>
public sealed class TrackedEvent
{
    private int _counterActivater;
    private int _counterDismisser;

    public TrackedEvent(string name, string message, int totalActivate, int totalDismiss)
    {
        Name = name;
        Message = message;
        TotalActivate = totalActivate;
        TotalDismiss = totalDismiss;
    }

    public string Name { get; }

    public string Message { get; }

    public int TotalActivate { get; }

    public int TotalDismiss { get; }

    /// <summary>Counts one activation; whether the hint is due.</summary>
    public bool Trigger() => ++_counterActivater >= TotalActivate;

    /// <summary>Counts one dismissal; whether the hint is dropped.</summary>
    public bool Dismiss() => ++_counterDismisser >= TotalDismiss;
}
