namespace Ostrelan.Contracts;

/// <summary>The local services' endpoint that keeps the client's analytics events.</summary>
public static class AnalyticsCollection
{
    /// <summary>One JSON object per line ({"name", "value", "parameters", "time"}), from a logged-in player.</summary>
    public const string EventsRoute = "/analytics/events";

    /// <summary>The player's data-privacy page (a plain page of the local services).</summary>
    public const string PrivacyRoute = "/analytics/privacy";

    /// <summary>The header holding the player's live session ticket (as for the game backend).</summary>
    public const string SessionHeader = "X-Authorization";

    /// <summary>Largest body taken.</summary>
    public const long MaxBodyBytes = 256 * 1024;
}
