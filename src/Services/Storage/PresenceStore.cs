using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Ostrelan.Services.Storage;

/// <summary>How a heartbeat on a connection went.</summary>
public enum BeatOutcome
{
    /// <summary>Answered: the messages not yet acknowledged follow.</summary>
    Answered,

    /// <summary>No connection of that id.</summary>
    NoConnection,

    /// <summary>The connection is another account's, was closed or went silent too long.</summary>
    Invalid,

    /// <summary>The account opened a newer connection.</summary>
    LoggedOut,
}

/// <summary>One push message waiting on a connection: its id and its JSON text ("t", "p", "id").</summary>
public sealed record PresenceMessage(long Id, string Body);

/// <summary>
/// Presence connections: one open connection per account (a newer one logs the older out), each with a queue
/// of push messages of rising ids; a heartbeat acknowledges the ones up to its "ack", which are dropped. A
/// connection silent for longer than its expiry is closed.
/// </summary>
/// <remarks>Thread-safe.</remarks>
public sealed class PresenceStore
{
    public const string Open = "open";
    public const string Replaced = "replaced";
    public const string Closed = "closed";

    private readonly ServicesDatabase _database;
    private readonly TimeProvider _clock;

    public PresenceStore(ServicesDatabase database, TimeProvider clock, TimeSpan expiry)
    {
        _database = database;
        _clock = clock;
        Expiry = expiry;
    }

    /// <summary>Silence after which a connection is closed.</summary>
    public TimeSpan Expiry { get; }

    private long Now => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Opens a connection of the account; any older open one of it is logged out. Gives its id.</summary>
    public string Connect(string accountId, string gameVersion)
    {
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        using var connection = _database.Connect();
        connection.InTransaction(() =>
        {
            connection.Execute("UPDATE presence_connections SET state = $1 WHERE account_id = $0 AND state = $2;", accountId, Replaced, Open);
            connection.Execute("INSERT INTO presence_connections (id, account_id, game_version, state, opened_ms, seen_ms) VALUES ($0, $1, $2, $3, $4, $4);",
                id, accountId, gameVersion, Open, Now);
            return true;
        });
        return id;
    }

    /// <summary>A heartbeat: checks the connection is the account's and live, keeps its status, drops what is acknowledged.</summary>
    public (BeatOutcome Outcome, IReadOnlyList<PresenceMessage> Messages) Beat(string connectionId, string accountId, string status, long? ack)
    {
        using var connection = _database.Connect();
        return connection.InTransaction(() =>
        {
            var row = connection.Query("SELECT account_id, state, seen_ms FROM presence_connections WHERE id = $0;",
                r => (Account: r.GetString(0), State: r.GetString(1), Seen: r.GetInt64(2)), connectionId).FirstOrDefault();
            if (row.Account is null)
                return (BeatOutcome.NoConnection, (IReadOnlyList<PresenceMessage>)[]);
            if (row.Account != accountId)
                return (BeatOutcome.Invalid, []);
            if (row.State == Replaced)
                return (BeatOutcome.LoggedOut, []);
            if (row.State != Open || Now - row.Seen > (long)Expiry.TotalMilliseconds)
            {
                CloseRow(connection, connectionId);
                return (BeatOutcome.Invalid, []);
            }

            connection.Execute("UPDATE presence_connections SET seen_ms = $1, status = $2 WHERE id = $0;", connectionId, Now, status);
            if (ack is { } acknowledged)
                connection.Execute("DELETE FROM presence_messages WHERE connection_id = $0 AND id <= $1;", connectionId, acknowledged);
            IReadOnlyList<PresenceMessage> messages = connection.Query("SELECT id, body FROM presence_messages WHERE connection_id = $0 ORDER BY id;",
                r => new PresenceMessage(r.GetInt64(0), r.GetString(1)), connectionId);
            return (BeatOutcome.Answered, messages);
        });
    }

    /// <summary>Closes the account's connection; false when it is not the account's.</summary>
    public bool Disconnect(string connectionId, string accountId)
    {
        using var connection = _database.Connect();
        if (connection.Scalar("SELECT account_id FROM presence_connections WHERE id = $0;", connectionId) as string != accountId)
            return false;
        CloseRow(connection, connectionId);
        return true;
    }

    /// <summary>Whether the connection is the account's and open.</summary>
    public bool IsOpen(string connectionId, string accountId)
    {
        using var connection = _database.Connect();
        return connection.Scalar("SELECT 1 FROM presence_connections WHERE id = $0 AND account_id = $1 AND state = $2 AND seen_ms >= $3;",
            connectionId, accountId, Open, Now - (long)Expiry.TotalMilliseconds) is not null;
    }

    /// <summary>Queues a message on the connection with the next id; false when it is not open.</summary>
    public bool Push(string connectionId, string type, JsonObject payload)
    {
        using var connection = _database.Connect();
        return connection.InTransaction(() => PushRow(connection, connectionId, type, payload));
    }

    /// <summary>Queues a message on every open connection; gives how many.</summary>
    public int Broadcast(string type, JsonObject payload)
    {
        using var connection = _database.Connect();
        return connection.InTransaction(() =>
        {
            var open = connection.Query("SELECT id FROM presence_connections WHERE state = $0;", r => r.GetString(0), Open);
            return open.Count(id => PushRow(connection, id, type, payload));
        });
    }

    /// <summary>Closes connections silent past their expiry; gives how many.</summary>
    public int ExpireSilent()
    {
        using var connection = _database.Connect();
        return connection.InTransaction(() =>
        {
            var silent = connection.Query("SELECT id FROM presence_connections WHERE state = $0 AND seen_ms < $1;",
                r => r.GetString(0), Open, Now - (long)Expiry.TotalMilliseconds);
            foreach (var id in silent)
                CloseRow(connection, id);
            return silent.Count;
        });
    }

    /// <summary>Open connections of a game version.</summary>
    public int OnlineCount(string gameVersion)
    {
        using var connection = _database.Connect();
        return Convert.ToInt32(connection.Scalar("SELECT COUNT(*) FROM presence_connections WHERE state = $0 AND game_version = $1;", Open, gameVersion));
    }

    private static void CloseRow(Microsoft.Data.Sqlite.SqliteConnection connection, string id)
    {
        connection.Execute("UPDATE presence_connections SET state = $1 WHERE id = $0;", id, Closed);
        connection.Execute("DELETE FROM presence_messages WHERE connection_id = $0;", id);
    }

    private bool PushRow(Microsoft.Data.Sqlite.SqliteConnection connection, string connectionId, string type, JsonObject payload)
    {
        if (connection.Scalar("SELECT 1 FROM presence_connections WHERE id = $0 AND state = $1;", connectionId, Open) is null)
            return false;
        // Ids rise per connection and are never reused, also after the earlier ones were acknowledged and dropped.
        connection.Execute("UPDATE presence_connections SET last_message_id = last_message_id + 1 WHERE id = $0;", connectionId);
        var next = Convert.ToInt64(connection.Scalar("SELECT last_message_id FROM presence_connections WHERE id = $0;", connectionId));
        var body = new JsonObject { ["t"] = type, ["p"] = payload.DeepClone(), ["id"] = next }.ToJsonString();
        connection.Execute("INSERT INTO presence_messages (connection_id, id, body, created_ms) VALUES ($0, $1, $2, $3);", connectionId, next, body, Now);
        return true;
    }
}
