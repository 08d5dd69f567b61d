namespace Ostrelan.Services.Storage;

/// <summary>The clients' analytics events, each kept as the JSON object it arrived as, with its account and name.</summary>
public sealed class AnalyticsStore
{
    private readonly ServicesDatabase _database;
    private readonly TimeProvider _clock;

    public AnalyticsStore(ServicesDatabase database, TimeProvider clock)
    {
        _database = database;
        _clock = clock;
    }

    /// <summary>Stores one post's events together: all of them or, on a failure, none.</summary>
    public void Add(string accountId, IReadOnlyList<(string Name, string Event)> events)
    {
        var now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
        using var connection = _database.Connect();
        connection.InTransaction(() =>
        {
            foreach (var (name, e) in events)
                connection.Execute("INSERT INTO analytics_events (received_ms, account_id, name, event) VALUES ($0, $1, $2, $3);", now, accountId, name, e);
            return events.Count;
        });
    }

    /// <summary>The newest events, oldest first.</summary>
    public IReadOnlyList<(string AccountId, string Name, string Event)> Latest(int count)
    {
        using var connection = _database.Connect();
        var rows = connection.Query(
            "SELECT account_id, name, event FROM analytics_events ORDER BY id DESC LIMIT $0;",
            r => (r.GetString(0), r.GetString(1), r.GetString(2)), count);
        rows.Reverse();
        return rows;
    }
}
