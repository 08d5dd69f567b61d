/*
 * Tests the services' SQLite file from two sides: through logins and calls made with the fixture's
 * helpers, and through a direct connection to the same file. A test typically sets up a state, by
 * logging in or by running SQL that raises the schema version or drops tables, and then checks
 * either what the services answer or what the file holds. The Sql helper is the direct side. Time
 * moves only when a test advances Clock, so expiry is checked without waiting.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Ostrelan.Services.Storage;
using static Ostrelan.Services.Tests.ServicesFixture;

namespace Ostrelan.Services.Tests;

/// <summary>The database file: made on first start at the newest schema, sessions kept only as hashes, and SQL never shaped by input.</summary>
public sealed class StorageTests : ServicesFixture
{
    private string DatabasePath => Path.Combine(DataDir, ServicesDatabase.FileName);

    /// <summary>
    /// Binds the values by position as $0, $1 and so on, and returns the first column of the first
    /// row produced. A statement such as INSERT or DROP produces no row, and the null result could
    /// not be converted to a number, so callers end such SQL with "SELECT 1;".
    /// </summary>
    private T Sql<T>(string sql, params object[] values)
    {
        // Pooling is off so that disposing the connection really closes the file and no handle
        // outlives the call.
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        for (int i = 0; i < values.Length; i++)
            command.Parameters.AddWithValue("$" + i, values[i]);
        return (T)Convert.ChangeType(command.ExecuteScalar()!, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void The_first_start_makes_an_owner_only_database_at_the_newest_schema()
    {
        Assert.Equal(Schema.Latest, Sql<long>("PRAGMA user_version;"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DatabasePath));
        // Opening again migrates nothing and keeps what is there.
        Sql<long>("INSERT INTO accounts (id, created_ms) VALUES ('KEEP', 0); SELECT 1;");
        ServicesDatabase.Open(DataDir);
        Assert.Equal(1, Sql<long>("SELECT COUNT(*) FROM accounts WHERE id = 'KEEP';"));
    }

    [Fact]
    public void A_database_of_a_newer_build_is_refused_untouched()
    {
        Sql<long>($"PRAGMA user_version = {Schema.Latest + 1}; SELECT 1;");
        var e = Assert.Throws<InvalidDataException>(() => ServicesDatabase.Open(DataDir));
        Assert.Contains("newer", e.Message);
        Assert.Equal(Schema.Latest + 1, Sql<long>("PRAGMA user_version;"));
    }

    [Fact]
    public async Task Sessions_are_stored_as_hashes_and_expire()
    {
        var (account, session) = await LogIn("hashing");
        // The ticket is URL-safe Base64 without padding. 32 bytes make 43 characters, and the one
        // "=" brings them to 44, a multiple of four as the decoder demands.
        Assert.True(Convert.FromBase64String(session.Replace('-', '+').Replace('_', '/') + "=").Length >= 32);
        // SQLite never finds a BLOB equal to a TEXT, so the cast is needed to notice a ticket
        // stored as its own raw bytes.
        Assert.Equal(0, Sql<long>("SELECT COUNT(*) FROM sessions WHERE ticket_hash = $0 OR CAST(ticket_hash AS TEXT) = $0;", session));
        // The hash is taken over the UTF-8 bytes of the ticket text, not over the bytes the Base64
        // decodes to.
        Assert.Equal(1, Sql<long>("SELECT COUNT(*) FROM sessions WHERE ticket_hash = $0 AND account_id = $1;", SHA256.HashData(Encoding.UTF8.GetBytes(session)), account));
        // Latin-1 maps each byte to one character, so the ASCII ticket would be found wherever it
        // lay in the file.
        Assert.DoesNotContain(session, Encoding.Latin1.GetString(File.ReadAllBytes(DatabasePath)));

        // The lifetime's end is exclusive, and use does not extend it: the call one second before
        // the end succeeds, yet a second later the session is refused.
        Clock.Advance(SessionStore.Lifetime - TimeSpan.FromSeconds(1));
        Assert.Equal(200, (await Backend("GetTime", new As(session))).Status);
        Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(401, (await Backend("GetTime", new As(session))).Status);
    }

    [Fact]
    public async Task A_failing_database_answers_an_error_the_game_may_retry_never_a_crash()
    {
        var (_, session) = await LogIn("before");
        // The session is made first and its table is kept, so the calls below get past the login
        // check and fail on the dropped tables.
        Sql<long>("DROP TABLE title_data; DROP TABLE match_players; SELECT 1;");

        var (status, error) = await Backend("GetTitleData", new As(session));
        Assert.Equal((503, 1123, 503), (status, error["code"]!.GetValue<int>(), error["status"]!.GetValue<int>()));
        var (brantorStatus, brantorError) = await Brantor(HttpMethod.Get, "currentGame", new As(session));
        Assert.Equal((503, 1123), (brantorStatus, brantorError["code"]!.GetValue<int>()));
        Assert.Equal(200, (await Backend("GetTime", new As(session))).Status);
    }

    public static TheoryData<string> Injections => new()
    {
        "x' OR '1'='1",
        "'; DROP TABLE accounts; --",
        "\" OR 1=1 --",
        "a'); DELETE FROM linked_ids; --",
        "%' OR kind LIKE '%",
    };

    [Theory]
    [MemberData(nameof(Injections))]
    public async Task Text_that_looks_like_SQL_is_only_ever_a_value(string text)
    {
        var victim = await LogIn("victim");
        // The victim's account already exists, so a condition smuggled in by the text would have a
        // row to match and would log in instead of answering 404.
        var (status, refused) = await Backend("LoginWithCustomID", As.Nobody, new JsonObject { ["CustomId"] = text, ["CreateAccount"] = false });
        Assert.Equal((404, 1001), (status, refused["code"]!.GetValue<int>()));

        var (attacker, session) = await LogIn(text);
        Assert.NotEqual(victim.AccountId, attacker);
        Assert.Equal(attacker, (await LogIn(text, create: false)).AccountId);
        await Ok("UpdateUserData", new As(session), new JsonObject { ["Data"] = new JsonObject { [text] = text } });
        Assert.Equal(text, (await Ok("GetUserData", new As(session), new JsonObject { ["Keys"] = new JsonArray(text) }))["Data"]![text]!["Value"]!.GetValue<string>());
        Assert.Empty((await Ok("GetTitleData", new As(session), new JsonObject { ["Keys"] = new JsonArray(text) }))["Data"]!.AsObject());
        Assert.Equal(1100, (await Brantor(HttpMethod.Get, "game/" + Uri.EscapeDataString(text), As.Server)).Body["code"]!.GetValue<int>());

        // Two rows are the victim's and the one made for the text: the refused login added none,
        // and no DROP or DELETE inside a text took effect.
        Assert.Equal(2, Sql<long>("SELECT COUNT(*) FROM accounts;"));
        Assert.Equal(2, Sql<long>("SELECT COUNT(*) FROM linked_ids;"));
        Assert.Equal(victim.AccountId, (await LogIn("victim", create: false)).AccountId);
    }
}
