using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using PlayFab.ClientModels;

namespace VeskCo.Playfab.Service;

/// <summary>
/// Keeps the backend's time as its value at start-up: the fetched time minus the real time elapsed then,
/// so later reads add real time and follow neither the game's time scale nor pauses.
/// </summary>
public sealed class TimeService : ITimeService
{
    private readonly IPlayfabClientAPI _client;
    private readonly Func<double> _realtime;
    private DateTime _serverTimeAtStartup;
    private IPromise<(bool Success, string? Error)>? _successPromise;

    public TimeService(IPlayfabClientAPI client)
        : this(client, () => Time.RealtimeSinceStartupAsDouble)
    {
    }

    /// <param name="realtime">Seconds of real time since the application started.</param>
    public TimeService(IPlayfabClientAPI client, Func<double> realtime)
    {
        _client = client ?? throw new ArgumentNullException(nameof(client));
        _realtime = realtime ?? throw new ArgumentNullException(nameof(realtime));
    }

    public bool IsServerTimeCached { get; private set; }

    public DateTime CachedServerNow
    {
        get
        {
            if (IsServerTimeCached)
                return _serverTimeAtStartup + Elapsed();
            Tavrin.Log.Log.Error("server time not cached");
            return DateTime.MinValue;
        }
    }

    public IPromise<(bool Success, string? Error)> CacheServerTime()
    {
        if (_successPromise is not null)
            return _successPromise;
        var promise = new Promise<(bool Success, string? Error)>();
        _client.GetTime(new GetTimeRequest(), result =>
        {
            _serverTimeAtStartup = DateTime.SpecifyKind(result.Time, DateTimeKind.Utc) - Elapsed();
            IsServerTimeCached = true;
            _successPromise = promise;
            promise.Resolve((true, null));
        }, error =>
        {
            Tavrin.Log.Log.Error(error.ErrorMessage);
            promise.Resolve((false, error.ErrorMessage));
        });
        return promise;
    }

    // Whole 100-nanosecond ticks of real time.
    private TimeSpan Elapsed() => TimeSpan.FromTicks((long)(_realtime() * TimeSpan.TicksPerSecond));
}
