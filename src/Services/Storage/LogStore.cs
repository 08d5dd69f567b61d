namespace Ostrelan.Services.Storage;

/// <summary>The log lines shipped to the log collection, each kept as the JSON object it arrived as, with its tags.</summary>
public sealed class LogStore
{
    private readonly ServicesDatabase _database;
    private readonly TimeProvider _clock;

    public LogStore(ServicesDatabase database, TimeProvider clock)
    {
        _database = database;
        _clock = clock;
    }

    /// <summary>Stores one shipment's lines together: all of them or, on a failure, none.</summary>
    public void Add(string tags, IReadOnlyList<string> events)
    {
        var now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
        using var connection = _database.Connect();
        connection.InTransaction(() =>
        {
            foreach (var e in events)
                connection.Execute("INSERT INTO log_lines (received_ms, tags, event) VALUES ($0, $1, $2);", now, tags, e);
            return events.Count;
        });
    }

    /// <summary>The newest lines, oldest first.</summary>
    public IReadOnlyList<(string Tags, string Event)> Latest(int count)
    {
        using var connection = _database.Connect();
        var lines = connection.Query(
            "SELECT tags, event FROM log_lines ORDER BY id DESC LIMIT $0;",
            r => (r.GetString(0), r.GetString(1)), count);
        lines.Reverse();
        return lines;
    }
}
