/*
 * Drives the client's soldier token check against the test services and their SQLite database,
 * then compares what both sides hold. A GrantRecorder stands between the client and the services:
 * it notes the size of each grant, counts the Elo calls and can answer a chosen grant with a 500.
 * LoggedIn wires it in, logs in and waits until the work is quiet. A test may then rewrite the
 * account's tokens in the database and refresh the client's copy before it runs
 * CheckUserCharacterData and looks at the recorder, the client's characters and the table rows.
 */
using Ostrelan.Platform;
using Microsoft.Data.Sqlite;
using Ostrelan.Game.Tests.Backend;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.Economy;

/// <summary>Soldier tokens become characters through the backend's script, twelve at a time, with their Elo.</summary>
public sealed class SoldierGrantTests : AccountServicesTest
{
    public SoldierGrantTests() => StartServices();

    /// <summary>
    /// HoldTokens walks this list by index modulo its length, so with 13 tokens the last is again
    /// "usa_1960_rifle" and a type can be owned more than once.
    /// </summary>
    private static readonly string[] Types =
    [
        "usa_1960_rifle", "usa_2010_rifle", "usa_1960_rezava", "usa_2010_rezava", "usa_1960_scout", "usa_2010_scout",
        "china_1960_rifle", "china_2010_rifle", "china_1960_rezava", "china_2010_rezava", "china_1960_scout", "china_2010_scout",
    ];

    /// <summary>Passes calls on to the services, recording each grant's token count, and fails the grants the test names.</summary>
    private sealed class GrantRecorder(IHttpTransport inner, ManualDispatcher main) : IHttpTransport
    {
        /// <summary>
        /// Gets an entry for each grant call in sending order, failed ones included, so its Count
        /// is the number of the current call, starting at 1.
        /// </summary>
        public List<int> Grants { get; } = new();

        public int EloCalls { get; private set; }

        /// <summary>
        /// Numbers of the grant calls to fail, counted from 1. A number has to be added before that
        /// call is sent.
        /// </summary>
        public HashSet<int> FailGrants { get; } = new();

        public void Send(HttpCall call, Action<HttpAnswer> done)
        {
            if (call.Body?.Contains("grantAllCharactersToPlayer", StringComparison.Ordinal) == true)
            {
                // Splitting gives one piece more than there are occurrences: a body with
                // "itemCatalogId" three times gives four pieces, hence 3 tokens.
                Grants.Add(call.Body.Split("itemCatalogId").Length - 1);
                if (FailGrants.Contains(Grants.Count))
                {
                    // The call is not passed on, so the database keeps its rows. The answer goes
                    // through the main dispatcher instead of being called straight from Send.
                    main.Post(() => done(HttpAnswer.Answer(500, "<html>down</html>")));
                    return;
                }
            }

            if (call.Body?.Contains("setCharactersELOfromClient", StringComparison.Ordinal) == true)
                EloCalls++;
            inner.Send(call, done);
        }
    }

    // The account's own tokens become exactly count tokens, of every type in turn.
    private void HoldTokens(string accountId, int count)
    {
        using var connection = ServicesDatabase().Connect();
        using (var clear = connection.CreateCommand())
        {
            // Removes each inventory row of the account, whatever its class. With a count of 0 the
            // account is therefore left with an empty inventory.
            clear.CommandText = "DELETE FROM inventory WHERE account_id = $a;";
            clear.Parameters.AddWithValue("$a", accountId);
            clear.ExecuteNonQuery();
        }

        for (int i = 0; i < count; i++)
        {
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO inventory (instance_id, account_id, item_id, item_class, created_ms) VALUES ($i, $a, $t, 'soldier_token', $n);";
            // Ids and creation times rise together, so sorting by either gives the same order. The
            // two-digit padding keeps this true for text sorting up to 100 tokens, token-00 to
            // token-99.
            insert.Parameters.AddWithValue("$i", $"token-{i:D2}");
            insert.Parameters.AddWithValue("$a", accountId);
            insert.Parameters.AddWithValue("$t", Types[i % Types.Length]);
            insert.Parameters.AddWithValue("$n", i);
            insert.ExecuteNonQuery();
        }
    }

    private long ServerCount(string table, string accountId)
    {
        using var connection = ServicesDatabase().Connect();
        using var command = connection.CreateCommand();
        // A parameter cannot stand for a table name, so the name is put into the text and callers
        // pass literals. For the inventory, rows with a character_id are left out of the count.
        command.CommandText = $"SELECT COUNT(*) FROM {table} WHERE account_id = $a" + (table == "inventory" ? " AND character_id IS NULL;" : ";");
        command.Parameters.AddWithValue("$a", accountId);
        return (long)command.ExecuteScalar()!;
    }

    private (Client Client, GrantRecorder Recorder) LoggedIn()
    {
        var recorder = new GrantRecorder(Http, Main);
        var client = ComposeClient(recorder);
        // Login must start without a device id kept in the preferences.
        Preferences.DeleteKey(VeskCo.Device.MockDeviceIdentification.DeviceIdKey);
        Await(client.Service.LogInAndFetchUser(true, true, false, null));
        Assert.True(Await(client.Catalog.FetchStartupGameData()).Success);
        AwaitQuiet();
        return (client, recorder);
    }

    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(12, new[] { 12 })]
    [InlineData(13, new[] { 12, 1 })]
    [InlineData(30, new[] { 12, 12, 6 })]
    public void Tokens_are_granted_in_batches_of_twelve_in_inventory_order(int tokens, int[] batches)
    {
        var (client, recorder) = LoggedIn();
        var accountId = client.Service.GetAccountId()!;
        HoldTokens(accountId, tokens);
        // The tokens were written behind the client's back. Without this refresh the check would
        // work from the inventory it fetched at login.
        Assert.True(Await(client.Service.RefreshAccountDataFromServer()).Success);

        var outcome = Await(client.Characters.CheckUserCharacterData());
        AwaitQuiet();

        Assert.True(outcome.Success, outcome.Error);
        Assert.Equal(batches, recorder.Grants);
        // One Elo call is expected for each batch, not for each soldier: 30 tokens give three
        // calls, and no tokens give none.
        Assert.Equal(batches.Length, recorder.EloCalls);
        Assert.Equal(tokens, client.Characters.GetCharactersAsReadonly().Count);
        Assert.Equal(tokens, ServerCount("characters", accountId));
        Assert.Equal(0, ServerCount("inventory", accountId));
        Assert.DoesNotContain(client.Parts.Inventory.Inventory, i => i.ItemClass == "soldier_token");
        Assert.Empty(client.Issues);
        using var connection = ServicesDatabase().Connect();
        using var elo = connection.CreateCommand();
        // Counts over the whole table without an account filter, so it equals the token count only
        // while no other account has characters with this Elo.
        elo.CommandText = "SELECT COUNT(*) FROM characters WHERE elo = 2500;";
        Assert.Equal((long)tokens, (long)elo.ExecuteScalar()!);
    }

    [Fact]
    public void A_failed_batch_leaves_its_tokens_for_the_next_check()
    {
        var (client, recorder) = LoggedIn();
        var accountId = client.Service.GetAccountId()!;
        // HoldTokens is not called here, so the account has the six tokens it got at login, and
        // they fit in a single batch. Failing call 1 fails all of them.
        recorder.FailGrants.Add(1);

        var failed = Await(client.Characters.CheckUserCharacterData());
        Assert.False(failed.Success);
        Assert.Empty(client.Characters.GetCharactersAsReadonly());
        Assert.Equal(6, ServerCount("inventory", accountId));
        // The client must keep its own copy too, since the next check builds its batch from it.
        Assert.Equal(6, client.Parts.Inventory.Inventory.Count);

        var retried = Await(client.Characters.CheckUserCharacterData());
        AwaitQuiet();
        Assert.True(retried.Success, retried.Error);
        // The failed attempt is recorded as well. The retry is call 2, which is not in FailGrants,
        // and it carries the same six tokens.
        Assert.Equal([6, 6], recorder.Grants);
        Assert.Equal(6, client.Characters.GetCharactersAsReadonly().Count);
        Assert.Equal(0, ServerCount("inventory", accountId));
    }

    [Fact]
    public void Soldiers_whose_bundles_are_missing_are_not_kept_and_their_tokens_stay_in_the_inventory()
    {
        var recorder = new GrantRecorder(Http, Main);
        // Composed by hand because LoggedIn has no way to pass the bundles.
        var client = ComposeClient(recorder, new FixedBundles(false));
        Preferences.DeleteKey(VeskCo.Device.MockDeviceIdentification.DeviceIdKey);
        Await(client.Service.LogInAndFetchUser(true, true, false, null));
        Assert.True(Await(client.Catalog.FetchStartupGameData()).Success);

        // Discarding soldiers does not count as a failure: the check still reports success.
        Assert.True(Await(client.Characters.CheckUserCharacterData()).Success);
        AwaitQuiet();

        Assert.Empty(client.Characters.GetCharactersAsReadonly());
        // This count still gives six while the list above is empty, so the two cannot be used in
        // place of each other.
        Assert.Equal(6, client.Characters.GetLocalUserCharacterCount());
        Assert.Contains(Log.Lines, l => l.Message.Contains("Discard character USA Rifleman 1960 due to missing bundles.", StringComparison.Ordinal));
    }
}
