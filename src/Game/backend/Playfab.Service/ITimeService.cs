using Ostrelan.Platform.Promises;

namespace VeskCo.Playfab.Service;

/// <summary>The backend's current time, fetched once and then advanced with real time. Main thread.</summary>
public interface ITimeService
{
    bool IsServerTimeCached { get; }

    /// <summary>The backend's time now; the earliest date (and an error line) while it is not cached.</summary>
    DateTime CachedServerNow { get; }

    /// <summary>Fetches the backend's time unless a fetch succeeded before: (success, error text).</summary>
    IPromise<(bool Success, string? Error)> CacheServerTime();
}
