using Microsoft.Data.Sqlite;

namespace Ostrelan.Services.Storage;

/// <summary>What an account holds: user data, soldiers (characters), items, statistics and currencies.</summary>
/// <remarks>Thread-safe. Callers have checked that the account is the caller's own, or the server's to read.</remarks>
public sealed class PlayerDataStore
{
    private readonly ServicesDatabase _database;
    private readonly TimeProvider _clock;

    public PlayerDataStore(ServicesDatabase database, TimeProvider clock)
    {
        _database = database;
        _clock = clock;
    }

    private long Now => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The account's user data, all keys or only those named.</summary>
    public IReadOnlyDictionary<string, UserDataEntry> UserData(string accountId, IReadOnlyCollection<string>? keys = null)
    {
        using var connection = _database.Connect();
        var rows = connection.Query("SELECT key, value, permission, updated_ms FROM user_data WHERE account_id = $0 ORDER BY key;",
            r => (Key: r.GetString(0), Entry: new UserDataEntry(r.GetString(1), r.GetString(2), StoreIds.FromMs(r.GetInt64(3)))), accountId);
        return rows.Where(row => keys is null || keys.Count == 0 || keys.Contains(row.Key))
            .ToDictionary(row => row.Key, row => row.Entry, StringComparer.Ordinal);
    }

    /// <summary>Writes the given keys and removes the others named, in one transaction; other keys stay.</summary>
    public void UpdateUserData(string accountId, IReadOnlyDictionary<string, string> values, IReadOnlyCollection<string> remove, string permission)
    {
        using var connection = _database.Connect();
        connection.InTransaction(() =>
        {
            foreach (var (key, value) in values)
            {
                connection.Execute("""
                    INSERT INTO user_data (account_id, key, value, permission, updated_ms) VALUES ($0, $1, $2, $3, $4)
                    ON CONFLICT (account_id, key) DO UPDATE SET value = excluded.value, permission = excluded.permission, updated_ms = excluded.updated_ms;
                    """, accountId, key, value, permission, Now);
            }

            foreach (var key in remove)
                connection.Execute("DELETE FROM user_data WHERE account_id = $0 AND key = $1;", accountId, key);
            return 0;
        });
    }

    public IReadOnlyList<CharacterRecord> Characters(string accountId)
    {
        using var connection = _database.Connect();
        return connection.Query("SELECT id, name, type FROM characters WHERE account_id = $0 ORDER BY created_ms, rowid;",
            r => new CharacterRecord(r.GetString(0), r.GetString(1), r.GetString(2)), accountId);
    }

    public string AddCharacter(string accountId, string name, string type)
    {
        using var connection = _database.Connect();
        return AddCharacter(connection, accountId, name, type);
    }

    /// <summary>The account's items: its own when <paramref name="ofCharacters"/> is false, else its characters'.</summary>
    public IReadOnlyList<ItemRecord> Inventory(string accountId, bool ofCharacters = false)
    {
        using var connection = _database.Connect();
        return connection.Query(
            ofCharacters
                ? "SELECT instance_id, item_id, item_class, custom_data, character_id FROM inventory WHERE account_id = $0 AND character_id IS NOT NULL ORDER BY created_ms, rowid;"
                : "SELECT instance_id, item_id, item_class, custom_data, character_id FROM inventory WHERE account_id = $0 AND character_id IS NULL ORDER BY created_ms, rowid;",
            r => new ItemRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.TextOrNull(3), r.TextOrNull(4)), accountId);
    }

    /// <summary>Adds item instances to the account's own inventory, inside the caller's transaction.</summary>
    public void GrantItems(SqliteConnection connection, string accountId, IEnumerable<(string ItemId, string ItemClass, string? CustomData)> items)
    {
        foreach (var (itemId, itemClass, customData) in items)
        {
            connection.Execute("INSERT INTO inventory (instance_id, account_id, character_id, item_id, item_class, custom_data, created_ms) VALUES ($0, $1, NULL, $2, $3, $4, $5);",
                StoreIds.New(), accountId, itemId, itemClass, customData, Now);
        }
    }

    /// <summary>
    /// Turns soldier tokens of the account's inventory into characters, one for each (instance id, item id,
    /// character name) given, in one transaction: every token must be the account's own, of that item, and
    /// not yet spent. Returns the new character ids in order, or null when any token is not.
    /// </summary>
    public IReadOnlyList<string>? RedeemTokens(string accountId, IReadOnlyList<(string InstanceId, string ItemId, string Name)> tokens)
    {
        using var connection = _database.Connect();
        return connection.InTransaction<IReadOnlyList<string>?>(() =>
        {
            var ids = new List<string>();
            foreach (var (instanceId, itemId, name) in tokens)
            {
                if (connection.Execute("DELETE FROM inventory WHERE instance_id = $0 AND account_id = $1 AND item_id = $2 AND character_id IS NULL;",
                        instanceId, accountId, itemId) != 1)
                {
                    throw new TokenNotHeldException();
                }

                ids.Add(AddCharacter(connection, accountId, name, itemId));
            }

            return ids;
        });
    }

    /// <summary>Adds currency amounts to the account's balances, inside the caller's transaction.</summary>
    public void GrantCurrencies(SqliteConnection connection, string accountId, IReadOnlyDictionary<string, long> amounts)
    {
        foreach (var (code, amount) in amounts)
        {
            connection.Execute("""
                INSERT INTO currencies (account_id, code, amount) VALUES ($0, $1, $2)
                ON CONFLICT (account_id, code) DO UPDATE SET amount = MIN($3, currencies.amount + $2);
                """, accountId, code, amount, int.MaxValue);
        }
    }

    /// <summary>
    /// Gives each named soldier of the account the Elo <paramref name="elo"/> where it holds none yet; a
    /// soldier that has one keeps it. False, and nothing changed, when any id is not the account's soldier.
    /// </summary>
    public bool SetDefaultElo(string accountId, IReadOnlyCollection<string> characterIds, int elo)
    {
        using var connection = _database.Connect();
        return connection.InTransaction(() =>
        {
            if (characterIds.Any(id => connection.Scalar("SELECT 1 FROM characters WHERE id = $0 AND account_id = $1;", id, accountId) is null))
                return false;
            foreach (var id in characterIds)
                connection.Execute("UPDATE characters SET elo = $1 WHERE id = $0 AND elo IS NULL;", id, elo);
            return true;
        });
    }

    /// <summary>The soldier's Elo, or null when it has none (or there is no such soldier).</summary>
    public int? Elo(string characterId)
    {
        using var connection = _database.Connect();
        return connection.Scalar("SELECT elo FROM characters WHERE id = $0;", characterId) is long elo ? (int)elo : null;
    }

    public IReadOnlyList<(string Name, long Value)> Statistics(string accountId)
    {
        using var connection = _database.Connect();
        return connection.Query("SELECT name, value FROM statistics WHERE account_id = $0 ORDER BY name;",
            r => (r.GetString(0), r.GetInt64(1)), accountId);
    }

    /// <summary>
    /// Sets statistics (a value) or adds to them (a delta, from 0 when the account has none yet), all in one
    /// transaction, so two servers reporting at once both count. Statistics are 32-bit: a sum past that
    /// range stays at its end. <paramref name="follow"/>, when given, is handed the account's statistics as
    /// they were before and names values to set afterwards, in the same transaction.
    /// </summary>
    public void UpdateStatistics(string accountId, IReadOnlyList<(string Name, long? Value, long? Delta)> updates,
        Func<IReadOnlyDictionary<string, long>, IEnumerable<(string Name, long Value)>>? follow = null)
    {
        using var connection = _database.Connect();
        connection.InTransaction(() =>
        {
            var before = follow is null
                ? null
                : connection.Query("SELECT name, value FROM statistics WHERE account_id = $0;", r => (r.GetString(0), r.GetInt64(1)), accountId)
                    .ToDictionary(s => s.Item1, s => s.Item2, StringComparer.Ordinal);
            var now = _clock.GetUtcNow();
            foreach (var (name, value, delta) in updates)
            {
                if (PeriodStatistics.Has(name))
                {
                    WritePeriod(connection, accountId, name, PeriodStatistics.Period(name, now), value, delta);
                    continue;
                }

                Write(connection, accountId, name, value, delta);
                if (name == PeriodStatistics.Source && delta is not null)
                {
                    foreach (var period in PeriodStatistics.Names)
                        WritePeriod(connection, accountId, period, PeriodStatistics.Period(period, now), null, delta);
                }
            }
            if (follow is not null)
            {
                foreach (var (name, value) in follow(before!))
                    Write(connection, accountId, name, value, null);
            }

            return 0;
        });
    }

    private static void Write(SqliteConnection connection, string accountId, string name, long? value, long? delta) =>
        connection.Execute("""
            INSERT INTO statistics (account_id, name, value) VALUES ($0, $1, $2)
            ON CONFLICT (account_id, name) DO UPDATE SET value = MAX($4, MIN($5, CASE WHEN $3 THEN statistics.value + $2 ELSE $2 END));
            """, accountId, name, Math.Clamp(value ?? delta ?? 0, int.MinValue, int.MaxValue), value is null, int.MinValue, int.MaxValue);

    // A row of an earlier period starts again from the new value.
    private static void WritePeriod(SqliteConnection connection, string accountId, string name, long period, long? value, long? delta) =>
        connection.Execute("""
            INSERT INTO period_statistics (account_id, name, period, value) VALUES ($0, $1, $2, $3)
            ON CONFLICT (account_id, name) DO UPDATE SET
                value = CASE WHEN $4 AND period_statistics.period = $2 THEN MAX($5, MIN($6, period_statistics.value + $3)) ELSE $3 END,
                period = $2;
            """, accountId, name, period, Math.Clamp(value ?? delta ?? 0, int.MinValue, int.MaxValue), value is null, int.MinValue, int.MaxValue);

    /// <summary>
    /// Every account's value of a statistic, highest first (ties by account id), with its display name and
    /// its "Rank" statistic when it has one. A period statistic counts only in the current period.
    /// </summary>
    public IReadOnlyList<BoardEntry> Board(string name)
    {
        using var connection = _database.Connect();
        const string Rank = "LEFT JOIN statistics r ON r.account_id = s.account_id AND r.name = 'Rank'";
        return PeriodStatistics.Has(name)
            ? connection.Query($"""
                SELECT s.account_id, a.display_name, s.value, r.value FROM period_statistics s JOIN accounts a ON a.id = s.account_id {Rank}
                WHERE s.name = $0 AND s.period = $1 ORDER BY s.value DESC, s.account_id;
                """, ReadEntry, name, PeriodStatistics.Period(name, _clock.GetUtcNow()))
            : connection.Query($"""
                SELECT s.account_id, a.display_name, s.value, r.value FROM statistics s JOIN accounts a ON a.id = s.account_id {Rank}
                WHERE s.name = $0 ORDER BY s.value DESC, s.account_id;
                """, ReadEntry, name);
    }

    /// <summary>An account as a board row with no value yet.</summary>
    public BoardEntry? Unplaced(string accountId)
    {
        using var connection = _database.Connect();
        return connection.Query("""
            SELECT a.id, a.display_name, 0, r.value FROM accounts a LEFT JOIN statistics r ON r.account_id = a.id AND r.name = 'Rank' WHERE a.id = $0;
            """, ReadEntry, accountId).FirstOrDefault();
    }

    private static BoardEntry ReadEntry(SqliteDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetInt64(2), r.IsDBNull(3) ? null : r.GetInt64(3));

    public IReadOnlyList<(string Code, long Amount)> Currencies(string accountId)
    {
        using var connection = _database.Connect();
        return connection.Query("SELECT code, amount FROM currencies WHERE account_id = $0 ORDER BY code;",
            r => (r.GetString(0), r.GetInt64(1)), accountId);
    }

    private string AddCharacter(SqliteConnection connection, string accountId, string name, string type)
    {
        var id = StoreIds.New();
        connection.Execute("INSERT INTO characters (id, account_id, name, type, created_ms) VALUES ($0, $1, $2, $3, $4);", id, accountId, name, type, Now);
        return id;
    }
}

/// <summary>A token to redeem is not in the account's inventory; the whole redemption is rolled back.</summary>
/// <summary>One row of a leaderboard as the store keeps it.</summary>
public sealed record BoardEntry(string AccountId, string DisplayName, long Value, long? Rank);

public sealed class TokenNotHeldException() : InvalidOperationException("A soldier token is not in the account's inventory.");
