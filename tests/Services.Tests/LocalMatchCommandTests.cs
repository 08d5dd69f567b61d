/*
 * Runs the local match command in-process on a temporary data folder and checks its exit status,
 * its error text and what it leaves in the matches table. Status 2 means refused arguments, 1 a
 * game id that is already recorded, and 0 a recorded match.
 */
using Ostrelan.Services.Commands;

namespace Ostrelan.Services.Tests;

public sealed class LocalMatchCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-local-match-").FullName;

    public void Dispose()
    {
        // Pooled SQLite connections keep the database file open after they are disposed, and on
        // Windows an open file makes deleting the folder fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData("--Player=alice:1", "--Map must name the map")]
    [InlineData("--Map=Village", "Name at least one --Player")]
    [InlineData("--Map=Village --Player=alice", "must be NAME:UNIT")]
    [InlineData("--Map=Village --Player=alice:x", "must be NAME:UNIT")]
    [InlineData("--Map=Village --Player=alice:1,,2", "must be NAME:UNIT")]
    [InlineData("--Map=Village --Player=al/ice:1", "must be NAME:UNIT")]
    [InlineData("--Map=Village --Player=alice:1 --Player=alice:2", "named twice")]
    [InlineData("--Map=Village --Player=alice:999", "No soldier token in the catalog grants unit 999")]
    [InlineData("--Map=../etc --Player=alice:1", "--Map must name the map")]
    [InlineData("--Map=Village --GameId=a/b --Player=alice:1", "--GameId \"a/b\" must be a plain name")]
    [InlineData("--Map=Village --GamePort=0 --Player=alice:1", "--GamePort \"0\" is not a port number")]
    [InlineData("--Map=Village --TicketMinutes=0 --Player=alice:1", "--TicketMinutes \"0\" must be 1 to 1440")]
    [InlineData("--Map=Village --Host=a\tb --Player=alice:1", "--Host")]
    [InlineData("--Map=Village --Player=alice:1 --Colour=red", "Unknown option \"--Colour=red\"")]
    public void Bad_arguments_are_refused_with_what_is_wrong_and_record_nothing(string args, string message)
    {
        var errors = new StringWriter();
        // The row is cut at spaces, so the tab in the --Host row stays inside one argument and
        // reaches the command's own check.
        int status = LocalMatchCommand.Run([.. args.Split(' '), $"--DataDir={_dir}", $"--ContentRoot={ServicesFixture.ContentRoot}"], TextWriter.Null, errors);
        Assert.Equal(2, status);
        Assert.Contains(message, errors.ToString());
        // Opened after the run, so the count shows what the refused command left on disk. SQLite
        // counts come back as long, hence 0L.
        using var connection = Storage.ServicesDatabase.Open(_dir).Connect();
        using var count = connection.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM matches;";
        Assert.Equal(0L, count.ExecuteScalar());
    }

    [Fact]
    public void A_game_id_is_recorded_once()
    {
        string[] args = ["--Map=Village", "--GameId=once", "--Player=alice:1", $"--DataDir={_dir}", $"--ContentRoot={ServicesFixture.ContentRoot}"];
        Assert.Equal(0, LocalMatchCommand.Run(args, TextWriter.Null, TextWriter.Null));
        var errors = new StringWriter();
        // The arguments are those that just gave status 0, so the refusal can only come from the
        // stored game id.
        Assert.Equal(1, LocalMatchCommand.Run(args, TextWriter.Null, errors));
        Assert.Contains("recorded already", errors.ToString());
    }
}
