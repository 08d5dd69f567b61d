/*
 * Posts statistics to the running services the way a game server does, reads them back as the
 * player, and checks how earned XP becomes "Rank" and "RankXP". The first class runs on the
 * repository's own rank table. The second feeds a broken table to services that are already
 * running, before any player logs in, and listens for the warnings. The third calls
 * RankTable.Parse and Advance directly with no server, so a failure there points at the table
 * logic rather than at the HTTP or storage path.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Ostrelan.Services.Http;
using static Ostrelan.Services.Tests.ServicesFixture;

namespace Ostrelan.Services.Tests;

/// <summary>After a match the server adds XP, and "RankXP" and "Rank" follow the content's "RankToXP" (750, 1000, 1250 … for ranks 1 to 29; 30 is the top).</summary>
public sealed class RankProgressTests : ServicesFixture
{
    /// <summary>
    /// Reads with the player's own session, not the server credential. ToDictionary throws on a
    /// repeated key, so a statistic that came back twice would fail the test here.
    /// </summary>
    private async Task<Dictionary<string, long>> Statistics(string session) =>
        (await Ok("GetPlayerCombinedInfo", new As(session), new JsonObject { ["InfoRequestParameters"] = new JsonObject { ["GetPlayerStatistics"] = true } }))
            ["InfoResultPayload"]!["PlayerStatistics"]!.AsArray()
            .ToDictionary(s => s!["StatisticName"]!.GetValue<string>(), s => s!["Value"]!.GetValue<long>());

    /// <summary>
    /// The Field of each tuple picks the effect: "Value" sets the statistic and "Delta" adds to it.
    /// All tuples travel in one call, which matters because a "Rank" in the same call changes how
    /// its XP is handled.
    /// </summary>
    private Task<JsonObject> Post(string account, params (string Name, string Field, long Amount)[] statistics) =>
        Ok("UpdatePlayerStatistics", As.Server, new JsonObject
        {
            ["PlayFabId"] = account,
            ["Statistics"] = new JsonArray([.. statistics.Select(s => new JsonObject { ["StatisticName"] = s.Name, [s.Field] = s.Amount })]),
        });

    /// <summary>
    /// A rank's requirement is taken off the rank XP, and the rest carries over. For the two-rank
    /// row, 700 + 1100 = 1800; less 750 leaves 1050 at rank 2, less 1000 leaves 50 at rank 3. Rank
    /// 29 needs 7750, so 7700 + 100 leaves 50 at rank 30, where nothing more is taken off. A loss
    /// stops at zero: 50 - 100 gives 0, still at rank 3.
    /// </summary>
    public static TheoryData<string, long, long, long, long, long> Matches => new()
    {
        // why, rank before (0: none yet), rank XP before, XP earned, rank after, rank XP after
        { "within the rank", 1, 0, 100, 1, 100 },
        { "a new player", 0, 0, 749, 1, 749 },
        { "exactly completes the rank", 1, 700, 50, 2, 0 },
        { "crosses two ranks", 1, 700, 1100, 3, 50 },
        { "reaches the top rank", 29, 7700, 100, 30, 50 },
        { "at the top the XP keeps adding", 30, 500, 100_000, 30, 100_500 },
        { "no XP", 4, 10, 0, 4, 10 },
        { "XP taken away never lowers the rank", 3, 50, -100, 3, 0 },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public async Task Rank_and_rank_XP_follow_the_rank_table_after_each_match(string why, long rank, long rankXp, long earned, long rankAfter, long rankXpAfter)
    {
        // Every row can reuse this device name, because xUnit builds a new fixture, and with it a
        // new database, for each case.
        var (account, session) = await LogIn("ranks");
        // Rank 0 skips the seeding, so that account has no "Rank" at all before the match. The
        // seeding names the rank itself, so its 5000 XP does not move the rank and the row starts
        // exactly where it says.
        if (rank > 0)
            await Post(account, ("Rank", "Value", rank), ("RankXP", "Value", rankXp), ("XP", "Value", 5000));

        // Names no rank, so the services must work it out from the XP delta.
        await Post(account, ("GamesPlayed", "Delta", 1), ("XP", "Delta", earned));

        var after = await Statistics(session);
        // The pairs are compared inside Assert.True so that a failure can print the row's reason.
        Assert.True((rankAfter, rankXpAfter) == (after["Rank"], after["RankXP"]), $"{why}: rank {after["Rank"]}, rank XP {after["RankXP"]}");
        // "XP" is the running total and loses nothing when a rank is completed; only "RankXP" is
        // spent. The row that takes 100 away ends at 4900.
        Assert.Equal((rank > 0 ? 5000 : 0) + earned, after["XP"]);
        Assert.Equal(1, after["GamesPlayed"]);
    }

    [Fact]
    public async Task The_names_earlier_servers_posted_count_under_the_names_the_game_reads()
    {
        var (account, session) = await LogIn("legacy");
        // 800 XP for a new player completes rank 1 (750) and leaves 50 at rank 2. The 10 XP of the
        // next call makes 60, which shows that both spellings feed the same total.
        await Post(account, ("games_played", "Delta", 1), ("games_won", "Delta", 1), ("kills", "Delta", 3), ("score", "Delta", 40), ("xp", "Delta", 800));
        await Post(account, ("GamesPlayed", "Delta", 1), ("XP", "Delta", 10));

        // Compares the whole set, so an old name such as "xp" kept beside "XP" would fail too.
        Assert.Equal(new Dictionary<string, long>
        {
            ["GamesPlayed"] = 2, ["GamesWon"] = 1, ["Kills"] = 3, ["Score"] = 40, ["XP"] = 810, ["RankXP"] = 60, ["Rank"] = 2,
        }, await Statistics(session));
    }

    [Fact]
    public async Task A_call_that_sets_the_rank_itself_is_taken_as_it_is()
    {
        var (account, session) = await LogIn("admin");
        // By the table 5000 XP would lead only to rank 5 (750 + 1000 + 1250 + 1500 = 4500), so a 7
        // can only be the posted value. No "RankXP" may appear either, since no progress is worked
        // out for such a call.
        await Post(account, ("XP", "Delta", 5000), ("Rank", "Value", 7));
        var after = await Statistics(session);
        Assert.Equal((7, 5000), (after["Rank"], after["XP"]));
        Assert.False(after.ContainsKey("RankXP"));
    }
}

/// <summary>A title data whose "RankToXP" is missing or malformed: the services log it, still count the XP and leave the rank where the table stops.</summary>
public sealed class MalformedRankTableTests : ServicesFixture
{
    /// <summary>
    /// Provider and logger in one object, so the lines of all categories land in one list.
    /// </summary>
    private sealed class Warnings : ILoggerProvider, ILogger
    {
        public List<string> Lines { get; } = new();

        public ILogger CreateLogger(string categoryName) => this;

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Requests log from server threads, and List is not made for concurrent writes.
            lock (Lines)
                Lines.Add(formatter(state, exception));
        }

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// Without a table the player stays at rank 1 and all 900 XP gathers there. In the last row
    /// rank 1 costs 100, leaving 800 at rank 2, whose entry is unreadable; progress stops there and
    /// the good entry for rank 3 is not reached. The third row holds a string whose JSON is cut
    /// off.
    /// </summary>
    public static TheoryData<string, string, long, long> Tables => new()
    {
        // the title data, a text the warning quotes, rank and rank XP after 900 XP from rank 1
        { """{"Other":{}}""", "no \"RankToXP\"", 1, 900 },
        { """{"RankToXP":[750,1000]}""", "not a JSON object", 1, 900 },
        { """{"RankToXP":"{\"1\": 7"}""", "not a JSON object", 1, 900 },
        { """{"RankToXP":{"1":100,"2":"lots","3":100}}""", "entry \"2\"", 2, 800 },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public async Task A_missing_or_malformed_rank_table_is_logged_and_the_xp_still_counts(string titleData, string warning, long rank, long rankXp)
    {
        var content = Path.Combine(Dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "backend"));
        File.WriteAllText(Path.Combine(content, "backend", "title_data.json"), titleData);
        // The services have already started on the repository's content, so the broken title data
        // has to be imported before the XP is posted.
        Services.GetRequiredService<Storage.GameDataStore>().Import(new ContentStore(content));
        var warnings = new Warnings();
        // Attached after the import, so the expected warning must come from the login or the calls
        // that follow it.
        Services.GetRequiredService<ILoggerFactory>().AddProvider(warnings);
        var (account, session) = await LogIn("malformed");

        await Ok("UpdatePlayerStatistics", As.Server, new JsonObject
        {
            ["PlayFabId"] = account,
            ["Statistics"] = new JsonArray(new JsonObject { ["StatisticName"] = "XP", ["Delta"] = 900 }),
        });

        var statistics = (await Ok("GetPlayerCombinedInfo", new As(session), new JsonObject { ["InfoRequestParameters"] = new JsonObject { ["GetPlayerStatistics"] = true } }))
            ["InfoResultPayload"]!["PlayerStatistics"]!.AsArray().ToDictionary(s => s!["StatisticName"]!.GetValue<string>(), s => s!["Value"]!.GetValue<long>());
        Assert.Equal((900, rank, rankXp), (statistics["XP"], statistics["Rank"], statistics["RankXP"]));
        Assert.Contains(warnings.Lines, line => line.Contains(warning, StringComparison.Ordinal));
    }
}

/// <summary>The rank table read from the title data, with the entries it cannot use.</summary>
public sealed class RankTableTests
{
    /// <summary>
    /// The top rank is one more than the number of entries, unusable ones included: two entries
    /// give 3, and the six of the last row give 7. The quotes stand in the order in which the
    /// problems are reported.
    /// </summary>
    public static TheoryData<string?, int?, string[]> Tables => new()
    {
        // text, top rank (null: no table), problems reported (by what they quote)
        { """{"1":100,"2":200}""", 3, [] },
        { null, null, ["no \"RankToXP\""] },
        { "", null, ["no \"RankToXP\""] },
        { "[100,200]", null, ["not a JSON object"] },
        { "{\"1\":", null, ["not a JSON object"] },
        { """{"1":100,"2":"lots","x":5,"0":9,"3":-1,"4":1.5}""", 7, ["\"2\"", "\"x\"", "\"0\"", "\"3\"", "\"4\""] },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_missing_or_malformed_table_or_entry_is_reported(string? text, int? maxRank, string[] problems)
    {
        var seen = new List<string>();
        var table = RankTable.Parse(text, seen.Add);
        Assert.Equal(maxRank, table?.MaxRank);
        // The count is checked first because Zip stops at the shorter list and would hide a
        // missing or extra report.
        Assert.Equal(problems.Length, seen.Count);
        foreach (var (problem, quote) in seen.Zip(problems))
            Assert.Contains(quote, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Progress_stops_at_a_rank_whose_requirement_cannot_be_read()
    {
        var table = RankTable.Parse("""{"1":100,"2":"lots","3":100}""", _ => { })!;
        // 500 XP pays the 100 of rank 1 and leaves 400 at rank 2, which has no readable
        // requirement. The next call only adds to that, giving 900. A player already at rank 3 is
        // not held back by the bad entry below: 100 pays for rank 3 exactly and leaves 0 at rank
        // 4.
        Assert.Equal((2, 400), table.Advance(1, 0, 500));
        Assert.Equal((2, 900), table.Advance(2, 400, 500));
        Assert.Equal((4, 0), table.Advance(3, 0, 100));
    }
}
