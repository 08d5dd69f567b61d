/*
 * Checks which slice of a score board a player gets back, where that player stands in it, and how
 * long a score counts on the daily, weekly, monthly and 90-day boards. A test moves the clock to a
 * fixed Monday, logs a player in and writes scores, through the server's statistics call or
 * straight into the stores with Seed, then reads the outcome with Board. The clock must be set
 * before a score is written, because the clock decides which periods the score falls in.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Ostrelan.Services.Storage;

namespace Ostrelan.Services.Tests;

/// <summary>The part of a leaderboard around the caller, over the period scores the services keep.</summary>
public sealed class LeaderboardTests : ServicesFixture
{
    /// <summary>
    /// 6 January 2025, 10:00 UTC. It lies early in its month, so the day, the week and the month
    /// end on different dates in Periods.
    /// </summary>
    private static readonly DateTimeOffset Monday = new(2025, 1, 6, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The clock is moved by a span, so the target date is turned into its distance from the
    /// present reading.
    /// </summary>
    private void SetClock(DateTimeOffset to) => Clock.Advance(to - Clock.GetUtcNow());

    /// <summary>
    /// Asks for names and statistics in the profiles, so that a test on what is withheld has
    /// something to catch.
    /// </summary>
    private Task<JsonObject> Board(string session, string statistic, int count = 50) =>
        Ok("GetLeaderboardAroundPlayer", new As(session), new JsonObject
        {
            ["StatisticName"] = statistic,
            ["MaxResultsCount"] = count,
            ["ProfileConstraints"] = new JsonObject { ["ShowDisplayName"] = true, ["ShowStatistics"] = true },
        });

    // Accounts straight in the store: the name (empty for none), a daily score and a rank.
    private List<string> Seed(int count, Func<int, string> name, Func<int, long> score)
    {
        var accounts = Services.GetRequiredService<AccountStore>();
        var data = Services.GetRequiredService<PlayerDataStore>();
        // Ids keep the order of creation, so ids[i] is the account with name(i) and score(i).
        var ids = new List<string>();
        for (int i = 0; i < count; i++)
        {
            var id = accounts.Create(name(i));
            // Rank runs from 1 to 20 and starts over, so i = 0 and i = 20 both get 1. Kills is a
            // statistic that must not turn up in the answer.
            data.UpdateStatistics(id, [("ScoreDaily", score(i), null), ("Rank", i % 20 + 1, null), ("Kills", 7, null)]);
            ids.Add(id);
        }

        return ids;
    }

    [Fact]
    public async Task Fifty_entries_come_in_order_with_0_based_positions_and_only_public_fields_of_others()
    {
        SetClock(Monday);
        var (me, session) = await LogIn("me");
        await Ok("UpdateUserTitleDisplayName", new As(session), new JsonObject { ["DisplayName"] = "MYSELF" });
        await Ok("UpdatePlayerStatistics", As.Server, new JsonObject
        {
            ["PlayFabId"] = me,
            ["Statistics"] = new JsonArray(new JsonObject { ["StatisticName"] = "ScoreDaily", ["Value"] = 475 }),
        });
        // These scores run from 1000 down to 520, so the caller's 475 comes last, at position 49,
        // and 50 entries hold the whole board.
        var others = Seed(49, i => i is 3 or 17 or 30 ? string.Empty : "P" + i, i => 1000 - i * 10);

        var board = (await Board(session, "ScoreDaily"))["Leaderboard"]!.AsArray();

        Assert.Equal(50, board.Count);
        Assert.Equal(Enumerable.Range(0, 50), board.Select(e => e!["Position"]!.GetValue<int>()));
        var values = board.Select(e => e!["StatValue"]!.GetValue<long>()).ToList();
        Assert.Equal(values.OrderByDescending(v => v), values);
        // Three of the 49 seeded accounts have no name; the other 46 and the caller make 47.
        Assert.Equal(47, board.Count(e => e!["DisplayName"] is not null));
        var mine = Assert.Single(board, e => e!["PlayFabId"]!.GetValue<string>() == me)!;
        Assert.Equal(("MYSELF", 475L), (mine["DisplayName"]!.GetValue<string>(), mine["StatValue"]!.GetValue<long>()));
        // The caller was given ScoreDaily but no Rank, and the score is not repeated in the
        // profile.
        Assert.Empty(mine["Profile"]!["Statistics"]!.AsArray());
        // others[0] was seeded with i = 0, hence Rank 1. Its ScoreDaily and Kills are stored too,
        // but Rank alone may show.
        var other = board.Single(e => e!["PlayFabId"]!.GetValue<string>() == others[0])!;
        var statistic = Assert.Single(other["Profile"]!["Statistics"]!.AsArray())!;
        Assert.Equal(("Rank", 1L), (statistic["Name"]!.GetValue<string>(), statistic["Value"]!.GetValue<long>()));
        // Gathers the keys of the entries and of their profiles into one sorted set, so a field
        // added to either one fails here until it is listed.
        Assert.Equal(["DisplayName", "PlayFabId", "PlayerId", "Position", "Profile", "StatValue", "Statistics"],
            board.SelectMany(e => e!.AsObject().Concat(e["Profile"]!.AsObject())).Select(p => p.Key).Distinct().Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task The_part_around_the_caller_is_taken_from_a_longer_board_and_a_caller_without_a_score_is_placed_last_with_0()
    {
        SetClock(Monday);
        var (me, session) = await LogIn("middle");
        await Ok("UpdatePlayerStatistics", As.Server, new JsonObject
        {
            ["PlayFabId"] = me,
            ["Statistics"] = new JsonArray(new JsonObject { ["StatisticName"] = "ScoreDaily", ["Value"] = 505 }),
        });
        Seed(100, i => "P" + i, i => 1000 - i * 10);

        var around = (await Board(session, "ScoreDaily", 10))["Leaderboard"]!.AsArray();
        // The scores 1000 to 510 (i = 0 to 49) beat 505, which puts the caller at position 50. Ten
        // entries around it are positions 45 to 54, with the caller at index 5.
        Assert.Equal(Enumerable.Range(45, 10), around.Select(e => e!["Position"]!.GetValue<int>()));
        Assert.Equal(me, around[5]!["PlayFabId"]!.GetValue<string>());

        var (newcomer, fresh) = await LogIn("newcomer");
        var last = (await Board(fresh, "ScoreDaily", 5))["Leaderboard"]!.AsArray();
        // The 100 seeded players and the first caller fill positions 0 to 100, so a player without
        // a score follows at 101.
        Assert.Equal((newcomer, 101, 0L), (last[^1]!["PlayFabId"]!.GetValue<string>(), last[^1]!["Position"]!.GetValue<int>(), last[^1]!["StatValue"]!.GetValue<long>()));

        var (status, error) = await Backend("GetLeaderboardAroundPlayer", new As(fresh), new JsonObject { ["StatisticName"] = "ScoreDaily", ["MaxResultsCount"] = 500 });
        Assert.Equal((400, "InvalidParams"), (status, error["name"]!.GetValue<string>()));
        Assert.Equal(401, (await Backend("GetLeaderboardAroundPlayer", As.Nobody, new JsonObject { ["StatisticName"] = "ScoreDaily" })).Status);
    }

    /// <summary>
    /// The last row reads the boards 84 days after the points were made, yet expects 0, so the
    /// 90-day span has fixed bounds and is not counted from the score.
    /// </summary>
    public static TheoryData<string, DateTimeOffset, long, long, long, long> Periods => new()
    {
        // why, when the board is read after 10 points on Monday 6 January 2025 (daily, weekly, monthly, 90 days)
        { "the same day", Monday.AddHours(13), 10, 10, 10, 10 },
        { "the next day", Monday.AddDays(1), 0, 10, 10, 10 },
        { "the next Monday", Monday.AddDays(7), 0, 0, 10, 10 },
        { "the next month", new DateTimeOffset(2025, 2, 1, 0, 0, 0, TimeSpan.Zero), 0, 0, 0, 10 },
        { "the next 90-day span", new DateTimeOffset(2025, 3, 31, 0, 0, 0, TimeSpan.Zero), 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Periods))]
    public async Task A_matchs_score_counts_on_each_period_board_until_its_period_ends(string why, DateTimeOffset when, long daily, long weekly, long monthly, long ninety)
    {
        SetClock(Monday);
        var (me, _) = await LogIn("player");
        // The deltas 4 and 6 go to Score alone, and the period boards must show their sum, 10.
        await Ok("UpdatePlayerStatistics", As.Server, new JsonObject
        {
            ["PlayFabId"] = me,
            ["Statistics"] = new JsonArray(new JsonObject { ["StatisticName"] = "Score", ["Delta"] = 4 }),
        });
        await Ok("UpdatePlayerStatistics", As.Server, new JsonObject
        {
            ["PlayFabId"] = me,
            ["Statistics"] = new JsonArray(new JsonObject { ["StatisticName"] = "Score", ["Delta"] = 6 }),
        });

        SetClock(when);
        // Logging in again after the jump finds the same account and spares the test from relying
        // on a session up to 84 days old.
        var (_, session) = await LogIn("player");
        var seen = new List<long>();
        // The names must come in the order daily, weekly, monthly, 90 days to match the expected
        // values. Entry 0 is the caller, the one account in this test, listed even when its score
        // has lapsed to 0.
        foreach (var name in PeriodStatistics.Names)
            seen.Add((await Board(session, name))["Leaderboard"]![0]!["StatValue"]!.GetValue<long>());
        Assert.True(seen.SequenceEqual([daily, weekly, monthly, ninety]), $"{why}: {string.Join(", ", seen)}");

        // A new period starts from the new score.
        await Ok("UpdatePlayerStatistics", As.Server, new JsonObject
        {
            ["PlayFabId"] = me,
            ["Statistics"] = new JsonArray(new JsonObject { ["StatisticName"] = "Score", ["Delta"] = 1 }),
        });
        // Gives 11 on the same day, where the points add up, and 1 once the day has passed.
        Assert.Equal(daily + 1, (await Board(session, "ScoreDaily"))["Leaderboard"]![0]!["StatValue"]!.GetValue<long>());
    }
}
