using System.Globalization;

namespace Ostrelan.Services.Storage;

/// <summary>
/// The database's schema by version (SQLite's user_version): each step runs once, in order, in one
/// transaction with the version it reaches. Add steps at the end; never change one that shipped.
/// </summary>
internal static class Schema
{
    private static readonly string[] Steps =
    [
        // 1: accounts with their linked device ids, sessions, user data, soldiers, items, statistics,
        // match records, and the title data and catalog the services serve.
        """
        CREATE TABLE accounts (
            id TEXT PRIMARY KEY,
            display_name TEXT NOT NULL DEFAULT '',
            created_ms INTEGER NOT NULL,
            last_login_ms INTEGER,
            banned INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE linked_ids (
            kind TEXT NOT NULL,
            value TEXT NOT NULL,
            account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            PRIMARY KEY (kind, value)
        );
        CREATE INDEX linked_ids_account ON linked_ids(account_id, kind);
        CREATE TABLE sessions (
            ticket_hash BLOB PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            created_ms INTEGER NOT NULL,
            expires_ms INTEGER NOT NULL
        );
        CREATE INDEX sessions_account ON sessions(account_id);
        CREATE TABLE user_data (
            account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            key TEXT NOT NULL,
            value TEXT NOT NULL,
            permission TEXT NOT NULL DEFAULT 'Private',
            updated_ms INTEGER NOT NULL,
            PRIMARY KEY (account_id, key)
        );
        CREATE TABLE characters (
            id TEXT PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            name TEXT NOT NULL,
            type TEXT NOT NULL,
            created_ms INTEGER NOT NULL
        );
        CREATE INDEX characters_account ON characters(account_id);
        CREATE TABLE inventory (
            instance_id TEXT PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            character_id TEXT REFERENCES characters(id) ON DELETE CASCADE,
            item_id TEXT NOT NULL,
            item_class TEXT NOT NULL DEFAULT '',
            custom_data TEXT,
            created_ms INTEGER NOT NULL
        );
        CREATE INDEX inventory_account ON inventory(account_id);
        CREATE TABLE statistics (
            account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            name TEXT NOT NULL,
            value INTEGER NOT NULL,
            PRIMARY KEY (account_id, name)
        );
        CREATE TABLE currencies (
            account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            code TEXT NOT NULL,
            amount INTEGER NOT NULL,
            PRIMARY KEY (account_id, code)
        );
        CREATE TABLE matches (
            id TEXT PRIMARY KEY,
            map TEXT NOT NULL,
            host TEXT NOT NULL,
            port INTEGER NOT NULL,
            state TEXT NOT NULL,
            created_ms INTEGER NOT NULL,
            ready_ms INTEGER,
            started_ms INTEGER,
            ended_ms INTEGER,
            start_record TEXT,
            end_record TEXT,
            winner INTEGER,
            victory_type TEXT
        );
        CREATE TABLE match_players (
            game_id TEXT NOT NULL REFERENCES matches(id) ON DELETE CASCADE,
            account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            character_id TEXT,
            present INTEGER NOT NULL DEFAULT 1,
            joined_ms INTEGER NOT NULL,
            PRIMARY KEY (game_id, account_id)
        );
        CREATE INDEX match_players_account ON match_players(account_id, present);
        CREATE TABLE title_data (
            key TEXT PRIMARY KEY,
            value TEXT NOT NULL
        );
        CREATE TABLE catalog_items (
            item_id TEXT PRIMARY KEY,
            position INTEGER NOT NULL,
            item_class TEXT NOT NULL,
            display_name TEXT NOT NULL,
            description TEXT NOT NULL,
            custom_data TEXT,
            bundled_items TEXT
        );
        """,
        // 2: the log lines the game servers ship to the log collection.
        """
        CREATE TABLE log_lines (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            received_ms INTEGER NOT NULL,
            tags TEXT NOT NULL,
            event TEXT NOT NULL
        );
        """,
        // 3: each soldier's Elo (none until set), catalog prices and the currencies a bundle grants,
        // and e-mail accounts: the address, a salted PBKDF2 hash of the password and the verification state.
        """
        ALTER TABLE characters ADD COLUMN elo INTEGER;
        ALTER TABLE catalog_items ADD COLUMN virtual_prices TEXT;
        ALTER TABLE catalog_items ADD COLUMN bundled_currencies TEXT;
        CREATE TABLE email_accounts (
            account_id TEXT PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            email TEXT NOT NULL UNIQUE COLLATE NOCASE,
            password_hash BLOB NOT NULL,
            salt BLOB NOT NULL,
            iterations INTEGER NOT NULL,
            verified INTEGER NOT NULL DEFAULT 0,
            verify_hash BLOB,
            updated_ms INTEGER NOT NULL
        );
        CREATE INDEX email_accounts_verify ON email_accounts(verify_hash);
        """,
        // 4: presence connections with their queues of push messages, and the matchmaking queue's tickets.
        """
        CREATE TABLE presence_connections (
            id TEXT PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            game_version TEXT NOT NULL,
            status TEXT NOT NULL DEFAULT '',
            state TEXT NOT NULL,
            opened_ms INTEGER NOT NULL,
            seen_ms INTEGER NOT NULL,
            last_message_id INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX presence_connections_account ON presence_connections(account_id, state);
        CREATE TABLE presence_messages (
            connection_id TEXT NOT NULL REFERENCES presence_connections(id) ON DELETE CASCADE,
            id INTEGER NOT NULL,
            body TEXT NOT NULL,
            created_ms INTEGER NOT NULL,
            PRIMARY KEY (connection_id, id)
        );
        CREATE TABLE queue_tickets (
            account_id TEXT PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
            character_id TEXT NOT NULL,
            connection_id TEXT NOT NULL,
            game_version TEXT NOT NULL,
            maps TEXT,
            state TEXT NOT NULL,
            game_id TEXT,
            joined_ms INTEGER NOT NULL
        );
        """,
        // 5: purchase orders paid in an in-game currency (open, paid, confirmed) and the app-store receipts
        // already validated, one row per store order, so that each is granted once.
        """
        CREATE TABLE purchase_orders (
            id TEXT PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            item_id TEXT NOT NULL,
            quantity INTEGER NOT NULL,
            options TEXT NOT NULL,
            state TEXT NOT NULL,
            currency TEXT,
            price INTEGER,
            created_ms INTEGER NOT NULL,
            paid_ms INTEGER,
            confirmed_ms INTEGER
        );
        CREATE INDEX purchase_orders_account ON purchase_orders(account_id, state);
        CREATE TABLE store_receipts (
            order_id TEXT PRIMARY KEY,
            account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            product_id TEXT NOT NULL,
            price INTEGER NOT NULL,
            currency_code TEXT NOT NULL,
            validated_ms INTEGER NOT NULL
        );
        """,
        // 6: the clients' analytics events.
        """
        CREATE TABLE analytics_events (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            received_ms INTEGER NOT NULL,
            account_id TEXT NOT NULL,
            name TEXT NOT NULL,
            event TEXT NOT NULL
        );
        CREATE INDEX analytics_events_name ON analytics_events(name);
        """,
        // 7: the statistics that start again each period (the score of the day, week, month and 90 days),
        // each row kept with the period it counts for.
        """
        CREATE TABLE period_statistics (
            account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            name TEXT NOT NULL,
            period INTEGER NOT NULL,
            value INTEGER NOT NULL,
            PRIMARY KEY (account_id, name)
        );
        CREATE INDEX period_statistics_board ON period_statistics(name, period, value);
        """,
    ];

    /// <summary>The version this build writes.</summary>
    public static int Latest => Steps.Length;

    public static void Migrate(ServicesDatabase database)
    {
        using var connection = database.Connect();
        connection.Execute("PRAGMA journal_mode = WAL;");
        connection.InTransaction(() =>
        {
            int version = Convert.ToInt32(connection.Scalar("PRAGMA user_version;"), CultureInfo.InvariantCulture);
            if (version > Latest)
                throw new InvalidDataException($"The services' database {database.FilePath} has schema version {version}, newer than this build's {Latest}; run a newer build of the services.");
            for (int step = version; step < Latest; step++)
            {
                connection.Execute(Steps[step]);
                // A pragma takes no parameter; the number is this build's own constant.
                connection.Execute($"PRAGMA user_version = {(step + 1).ToString(CultureInfo.InvariantCulture)};");
            }

            return version;
        });
    }
}
