/// <summary>
/// Where the facade's events go: the game's own recorder, in place of an app-events service. Main thread.
/// </summary>
public interface IAnalyticsRecorder
{
    /// <summary>Ready to take events.</summary>
    bool IsInitialised { get; }

    /// <summary>One event: its name, the value to sum (0 when never set) and its parameters.</summary>
    void LogAppEvent(string name, float valueToSum, IReadOnlyDictionary<string, object> parameters);

    /// <summary>A real-money purchase: amount, currency code and parameters.</summary>
    void LogPurchase(float amount, string currencyCode, IReadOnlyDictionary<string, object> parameters);
}
