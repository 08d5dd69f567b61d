namespace Ostrelan.Services.Storage;

/// <summary>One match as recorded: where its server listens and how far it got.</summary>
public sealed record MatchRecord(string Id, string Map, string Host, int Port, string State, string? StartRecord, string? EndRecord, int? Winner, string? VictoryType);

/// <summary>
/// Match records: a local match is recorded with its players, then its server reports it ready, started
/// and ended; a player is in the match until it ends or the player leaves it.
/// </summary>
/// <remarks>Thread-safe.</remarks>
public sealed class MatchStore
{
    public const string Recorded = "recorded";
    public const string Ready = "ready";
    public const string Started = "started";
    public const string Ended = "ended";

    private readonly ServicesDatabase _database;
    private readonly TimeProvider _clock;

    public MatchStore(ServicesDatabase database, TimeProvider clock)
    {
        _database = database;
        _clock = clock;
    }

    private long Now => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Records a match and places its players in it (each with the soldier it brings), taking each out of
    /// any earlier match it was still in. False when a match of that id exists.
    /// </summary>
    public bool Record(string id, string map, string host, int port, IReadOnlyList<(string AccountId, string CharacterId)> players)
    {
        using var connection = _database.Connect();
        return connection.InTransaction(() =>
        {
            if (connection.Scalar("SELECT 1 FROM matches WHERE id = $0;", id) is not null)
                return false;
            connection.Execute("INSERT INTO matches (id, map, host, port, state, created_ms) VALUES ($0, $1, $2, $3, $4, $5);",
                id, map, host, port, Recorded, Now);
            foreach (var (accountId, characterId) in players)
            {
                connection.Execute("UPDATE match_players SET present = 0 WHERE account_id = $0;", accountId);
                connection.Execute("INSERT INTO match_players (game_id, account_id, character_id, present, joined_ms) VALUES ($0, $1, $2, 1, $3);",
                    id, accountId, characterId, Now);
            }

            return true;
        });
    }

    public MatchRecord? Find(string id)
    {
        using var connection = _database.Connect();
        return connection.Query("SELECT id, map, host, port, state, start_record, end_record, winner, victory_type FROM matches WHERE id = $0;",
            r => new MatchRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetString(4), r.TextOrNull(5), r.TextOrNull(6),
                r.IsDBNull(7) ? null : r.GetInt32(7), r.TextOrNull(8)), id).FirstOrDefault();
    }

    /// <summary>The players recorded for a match, in the order they were placed.</summary>
    public IReadOnlyList<string> Players(string id)
    {
        using var connection = _database.Connect();
        return connection.Query("SELECT account_id FROM match_players WHERE game_id = $0 ORDER BY joined_ms, rowid;", r => r.GetString(0), id);
    }

    /// <summary>Whether the account was placed in the match (it may have left it since).</summary>
    public bool IsPlayer(string id, string accountId)
    {
        using var connection = _database.Connect();
        return connection.Scalar("SELECT 1 FROM match_players WHERE game_id = $0 AND account_id = $1;", id, accountId) is not null;
    }

    /// <summary>The match the account is in now: placed, not left, not ended. Null when none.</summary>
    public string? CurrentGame(string accountId)
    {
        using var connection = _database.Connect();
        return connection.Scalar("""
            SELECT p.game_id FROM match_players p JOIN matches m ON m.id = p.game_id
            WHERE p.account_id = $0 AND p.present = 1 AND m.state <> $1
            ORDER BY p.joined_ms DESC, p.rowid DESC LIMIT 1;
            """, accountId, Ended) as string;
    }

    /// <summary>The account leaves its current match (only that one, when a game id is given); false when it was in none.</summary>
    public bool Leave(string accountId, string? gameId)
    {
        using var connection = _database.Connect();
        return gameId is null
            ? connection.Execute("UPDATE match_players SET present = 0 WHERE account_id = $0 AND present = 1;", accountId) > 0
            : connection.Execute("UPDATE match_players SET present = 0 WHERE account_id = $0 AND game_id = $1 AND present = 1;", accountId, gameId) > 0;
    }

    /// <summary>The server reports the match ready; false when there is no such match or it has ended.</summary>
    public bool MarkReady(string id)
    {
        using var connection = _database.Connect();
        return connection.Execute("UPDATE matches SET state = CASE WHEN state = $2 THEN $3 ELSE state END, ready_ms = COALESCE(ready_ms, $1) WHERE id = $0 AND state <> $4;",
            id, Now, Recorded, Ready, Ended) > 0;
    }

    /// <summary>The server's start record (its JSON, as checked by the caller); false when there is no such match or it has ended.</summary>
    public bool MarkStarted(string id, string startRecord)
    {
        using var connection = _database.Connect();
        return connection.Execute("UPDATE matches SET state = $2, started_ms = $1, start_record = $3 WHERE id = $0 AND state <> $4;",
            id, Now, Started, startRecord, Ended) > 0;
    }

    /// <summary>The server's end record; the match's players are out of it from now on. False when there is no such match.</summary>
    public bool MarkEnded(string id, string endRecord, int winner, string victoryType)
    {
        using var connection = _database.Connect();
        return connection.InTransaction(() =>
        {
            if (connection.Execute("UPDATE matches SET state = $2, ended_ms = $1, end_record = $3, winner = $4, victory_type = $5 WHERE id = $0;",
                    id, Now, Ended, endRecord, winner, victoryType) == 0)
            {
                return false;
            }

            connection.Execute("UPDATE match_players SET present = 0 WHERE game_id = $0;", id);
            return true;
        });
    }

    /// <summary>The match most recently started that has not ended, for a spectator; null when none runs.</summary>
    public MatchRecord? Spectatable()
    {
        using var connection = _database.Connect();
        return connection.Scalar("SELECT id FROM matches WHERE state = $0 ORDER BY started_ms DESC LIMIT 1;", Started) is string id ? Find(id) : null;
    }
}
