using Microsoft.Data.Sqlite;

namespace Ostrelan.Services.Storage;

/// <summary>Accounts, the device ids that log into them, and bans.</summary>
/// <remarks>Thread-safe; every write that reads first runs in one immediate transaction.</remarks>
public sealed class AccountStore
{
    private readonly ServicesDatabase _database;
    private readonly TimeProvider _clock;

    public AccountStore(ServicesDatabase database, TimeProvider clock)
    {
        _database = database;
        _clock = clock;
    }

    private long Now => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    public AccountRecord? Find(string accountId)
    {
        using var connection = _database.Connect();
        return Find(connection, accountId);
    }

    /// <summary>The account a device id is linked to, or null.</summary>
    public AccountRecord? FindByLinkedId(string kind, string value)
    {
        using var connection = _database.Connect();
        return connection.Scalar("SELECT account_id FROM linked_ids WHERE kind = $0 AND value = $1;", kind, value) is string id
            ? Find(connection, id)
            : null;
    }

    /// <summary>
    /// The account a device id is linked to; when there is none, a new account linked to it, made with
    /// <paramref name="create"/>'s contents in the same transaction. Null when there is none and none may be made.
    /// </summary>
    public (AccountRecord Account, bool Created)? FindOrCreateByLinkedId(string kind, string value, bool createAccount, Action<SqliteConnection, string> create)
    {
        using var connection = _database.Connect();
        return connection.InTransaction<(AccountRecord, bool)?>(() =>
        {
            if (connection.Scalar("SELECT account_id FROM linked_ids WHERE kind = $0 AND value = $1;", kind, value) is string existing)
                return (Find(connection, existing)!, false);
            if (!createAccount)
                return null;
            var id = Insert(connection, displayName: "");
            connection.Execute("INSERT INTO linked_ids (kind, value, account_id) VALUES ($0, $1, $2);", kind, value, id);
            create(connection, id);
            return (Find(connection, id)!, true);
        });
    }

    /// <summary>A new account with no linked id (the local-match command's players).</summary>
    public string Create(string displayName)
    {
        using var connection = _database.Connect();
        return Insert(connection, displayName);
    }

    /// <summary>Gives the account a display name no other account holds (letter case aside); false when one does.</summary>
    public bool SetDisplayName(string accountId, string displayName)
    {
        using var connection = _database.Connect();
        return connection.InTransaction(() =>
        {
            if (connection.Scalar("SELECT 1 FROM accounts WHERE display_name = $1 COLLATE NOCASE AND id <> $0;", accountId, displayName) is not null)
                return false;
            connection.Execute("UPDATE accounts SET display_name = $1 WHERE id = $0;", accountId, displayName);
            return true;
        });
    }

    public void RecordLogin(string accountId)
    {
        using var connection = _database.Connect();
        connection.Execute("UPDATE accounts SET last_login_ms = $1 WHERE id = $0;", accountId, Now);
    }

    public IReadOnlyList<LinkedId> LinkedIds(string accountId)
    {
        using var connection = _database.Connect();
        return connection.Query("SELECT kind, value FROM linked_ids WHERE account_id = $0 ORDER BY kind;",
            r => new LinkedId(r.GetString(0), r.GetString(1)), accountId);
    }

    /// <summary>
    /// Links a device id to the account. With <paramref name="force"/> the id moves here from any account
    /// that holds it, and replaces this account's earlier id of that kind.
    /// </summary>
    public LinkOutcome Link(string accountId, string kind, string value, bool force)
    {
        using var connection = _database.Connect();
        return connection.InTransaction(() =>
        {
            var holder = connection.Scalar("SELECT account_id FROM linked_ids WHERE kind = $0 AND value = $1;", kind, value) as string;
            if (holder == accountId)
                return LinkOutcome.Linked;
            if (holder is not null && !force)
                return LinkOutcome.HeldByAnother;
            var own = connection.Scalar("SELECT value FROM linked_ids WHERE account_id = $0 AND kind = $1;", accountId, kind) as string;
            if (own is not null && !force)
                return LinkOutcome.AccountHasAnother;
            connection.Execute("DELETE FROM linked_ids WHERE (kind = $0 AND value = $1) OR (kind = $0 AND account_id = $2);", kind, value, accountId);
            connection.Execute("INSERT INTO linked_ids (kind, value, account_id) VALUES ($0, $1, $2);", kind, value, accountId);
            return LinkOutcome.Linked;
        });
    }

    /// <summary>Unlinks the account's id of that kind (only that value, when one is given); false when nothing matched.</summary>
    public bool Unlink(string accountId, string kind, string? value)
    {
        using var connection = _database.Connect();
        return value is null
            ? connection.Execute("DELETE FROM linked_ids WHERE account_id = $0 AND kind = $1;", accountId, kind) > 0
            : connection.Execute("DELETE FROM linked_ids WHERE account_id = $0 AND kind = $1 AND value = $2;", accountId, kind, value) > 0;
    }

    /// <summary>Bans or lifts the ban; false when there is no such account.</summary>
    public bool SetBanned(string accountId, bool banned)
    {
        using var connection = _database.Connect();
        return connection.Execute("UPDATE accounts SET banned = $1 WHERE id = $0;", accountId, banned ? 1 : 0) > 0;
    }

    private string Insert(SqliteConnection connection, string displayName)
    {
        var id = StoreIds.New();
        connection.Execute("INSERT INTO accounts (id, display_name, created_ms) VALUES ($0, $1, $2);", id, displayName, Now);
        return id;
    }

    private static AccountRecord? Find(SqliteConnection connection, string accountId) =>
        connection.Query("SELECT id, display_name, created_ms, last_login_ms, banned FROM accounts WHERE id = $0;",
            r => new AccountRecord(r.GetString(0), r.GetString(1), StoreIds.FromMs(r.GetInt64(2)),
                r.IsDBNull(3) ? null : StoreIds.FromMs(r.GetInt64(3)), r.GetInt64(4) != 0),
            accountId).FirstOrDefault();
}
