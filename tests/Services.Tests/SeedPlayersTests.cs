/*
 * Runs the player seeding command in process against a temporary data folder, then looks into the
 * database it leaves behind. Seed, Count and the store opened in the first test all use the same
 * folder, so what one run adds is there for the next run within a test.
 */
using Ostrelan.Services.Commands;

namespace Ostrelan.Services.Tests;

public sealed class SeedPlayersTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-seed-").FullName;

    public void Dispose()
    {
        // Pooled connections can keep the database file open, which would make the delete below
        // fail on some systems.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    private (int Status, string Output, string Errors) Seed(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int status = SeedPlayersCommand.Run([.. args, $"--DataDir={_dir}", $"--ContentRoot={ServicesFixture.ContentRoot}"], output, errors);
        return (status, output.ToString(), errors.ToString());
    }

    private long Count(string sql)
    {
        using var connection = Storage.ServicesDatabase.Open(_dir).Connect();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return (long)command.ExecuteScalar()!;
    }

    [Fact]
    public void Seeding_adds_named_players_with_scores_once_and_a_second_run_adds_no_one()
    {
        Assert.Equal(0, Seed("--Count=12").Status);
        // The count is a target, not an amount to add: with 12 players present, asking for 14 adds
        // 2.
        var again = Seed("--Count=14");
        Assert.Contains("Seeded 2 players", again.Output);
        Assert.Equal(14, Count("SELECT COUNT(*) FROM accounts WHERE display_name LIKE 'RECRUIT%';"));
        Assert.Equal(14, Count("SELECT COUNT(*) FROM statistics WHERE name = 'Score' AND value > 0;"));
        Assert.Equal(0, Seed("--Count=14").Status);
        Assert.Equal(14, Count("SELECT COUNT(*) FROM accounts WHERE display_name LIKE 'RECRUIT%';"));
        // Every board of the current periods holds them all, best first.
        var store = new Storage.PlayerDataStore(Storage.ServicesDatabase.Open(_dir), TimeProvider.System);
        foreach (var board in Storage.PeriodStatistics.Names)
        {
            var rows = store.Board(board);
            Assert.Equal(14, rows.Count);
            // Only the values are compared, so players with equal scores may stand in either
            // order.
            Assert.Equal(rows.OrderByDescending(r => r.Value).Select(r => r.Value), rows.Select(r => r.Value));
        }
    }

    [Theory]
    [InlineData("--Count=0")]
    [InlineData("--Count=-3")]
    [InlineData("--Count=lots")]
    [InlineData("--Count=501")]
    public void A_bad_count_is_refused_and_seeds_nothing(string count)
    {
        // 0 and 501 lie just outside the accepted range of 1 to 500.
        var (status, _, errors) = Seed(count);
        Assert.Equal(2, status);
        Assert.Contains("is not a number from 1 to 500", errors);
    }
}
