using System.Text.Json;

namespace Ostrelan.Services.Storage;

/// <summary>
/// One player waiting in the matchmaking queue: the soldier it brings, the presence connection the pushes go
/// to, its game version, the maps it has (none: every map) and when it joined.
/// </summary>
public sealed record QueueTicket(string AccountId, string CharacterId, string ConnectionId, string GameVersion, IReadOnlyList<string>? Maps, long JoinedMs);

/// <summary>
/// The matchmaking queue: a player has at most one ticket; the matchmaker takes waiting tickets into a match
/// (they are "placed" from then on) and a leave removes the player's ticket whatever its state.
/// </summary>
/// <remarks>Thread-safe.</remarks>
public sealed class QueueStore
{
    public const string Waiting = "waiting";
    public const string Placed = "placed";

    private readonly ServicesDatabase _database;
    private readonly TimeProvider _clock;

    public QueueStore(ServicesDatabase database, TimeProvider clock)
    {
        _database = database;
        _clock = clock;
    }

    private long Now => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Puts the player in the queue (a ticket it had waiting is replaced); false while it is placed in a match being started.</summary>
    public bool Join(string accountId, string characterId, string connectionId, string gameVersion, IReadOnlyList<string>? maps)
    {
        using var connection = _database.Connect();
        return connection.InTransaction(() =>
        {
            if (connection.Scalar("SELECT 1 FROM queue_tickets WHERE account_id = $0 AND state = $1;", accountId, Placed) is not null)
                return false;
            connection.Execute("DELETE FROM queue_tickets WHERE account_id = $0;", accountId);
            connection.Execute("""
                INSERT INTO queue_tickets (account_id, character_id, connection_id, game_version, maps, state, joined_ms)
                VALUES ($0, $1, $2, $3, $4, $5, $6);
                """, accountId, characterId, connectionId, gameVersion, maps is null ? null : JsonSerializer.Serialize(maps), Waiting, Now);
            return true;
        });
    }

    /// <summary>Takes the player out of the queue; false when it had no ticket.</summary>
    public bool Leave(string accountId)
    {
        using var connection = _database.Connect();
        return connection.Execute("DELETE FROM queue_tickets WHERE account_id = $0;", accountId) > 0;
    }

    /// <summary>The waiting tickets, oldest first.</summary>
    public IReadOnlyList<QueueTicket> WaitingTickets()
    {
        using var connection = _database.Connect();
        return connection.Query("SELECT account_id, character_id, connection_id, game_version, maps, joined_ms FROM queue_tickets WHERE state = $0 ORDER BY joined_ms, rowid;",
            r => new QueueTicket(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3),
                r.IsDBNull(4) ? null : JsonSerializer.Deserialize<List<string>>(r.GetString(4)), r.GetInt64(5)), Waiting);
    }

    /// <summary>
    /// Places the players in the game, each only while its ticket still waits (a player that left meanwhile
    /// stays out). Gives the players placed.
    /// </summary>
    public IReadOnlyList<string> Place(IEnumerable<string> accountIds, string gameId)
    {
        using var connection = _database.Connect();
        return connection.InTransaction(() => accountIds
            .Where(id => connection.Execute("UPDATE queue_tickets SET state = $1, game_id = $2 WHERE account_id = $0 AND state = $3;", id, Placed, gameId, Waiting) > 0)
            .ToList());
    }

    /// <summary>The match's tickets are done with: its players can queue again.</summary>
    public void Release(string gameId)
    {
        using var connection = _database.Connect();
        connection.Execute("DELETE FROM queue_tickets WHERE game_id = $0;", gameId);
    }

    /// <summary>Drops waiting tickets whose presence connection is no longer open; gives how many.</summary>
    public int DropDisconnected()
    {
        using var connection = _database.Connect();
        return connection.Execute("""
            DELETE FROM queue_tickets WHERE state = $0 AND connection_id NOT IN (SELECT id FROM presence_connections WHERE state = $1);
            """, Waiting, PresenceStore.Open);
    }

    public int WaitingCount(string gameVersion)
    {
        using var connection = _database.Connect();
        return Convert.ToInt32(connection.Scalar("SELECT COUNT(*) FROM queue_tickets WHERE state = $0 AND game_version = $1;", Waiting, gameVersion));
    }
}
