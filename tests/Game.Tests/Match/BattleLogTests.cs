/*
 * Checks how a player's battle figures survive being written and read back, in the packed network
 * form and as JSON, and how a whole battle log is read from JSON. Realistic supplies one set of
 * figures for both round trips, and AssertSame compares the result counter by counter. The two
 * forms differ in one point: the network form carries the score and the JSON form does not.
 */
using Enums;
using Ostrelan.Platform;
using Tavrin.Network;
using VeskCo.Osk.Data;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Match;

public sealed class BattleLogTests : GameTest
{
    /// <summary>
    /// The figures are large but must stay within the network form's fields. One beyond its field
    /// would be cut to the limit with a warning, and the network test allows neither. TotalXP is
    /// the sum of the two parts, 4200 + 800 = 5000.
    /// </summary>
    private static BattleLogPlayerStats Realistic() => new()
    {
        Damage = 3000,
        Life = 1000,
        Kills = 20,
        HeadShots = 12,
        BodyShots = 140,
        KillAssists = 9,
        SuppressionKillAssists = 7,
        Spots = 35,
        CaptureProgress = 300,
        Shots = 900,
        Score = 12_500,
        XP = 4200,
        VictoryXPBonus = 800,
        TotalXP = 5000,
    };

    /// <summary>
    /// With withScore false the score must be exactly 0 and is not merely skipped, so a score that
    /// found its way into the JSON would be noticed.
    /// </summary>
    private static void AssertSame(IBattleLogPlayerStats expected, IBattleLogPlayerStats actual, bool withScore = true)
    {
        Assert.Equal(expected.Damage, actual.Damage);
        Assert.Equal(expected.Life, actual.Life);
        Assert.Equal(expected.Kills, actual.Kills);
        Assert.Equal(expected.HeadShots, actual.HeadShots);
        Assert.Equal(expected.BodyShots, actual.BodyShots);
        Assert.Equal(expected.KillAssists, actual.KillAssists);
        Assert.Equal(expected.SuppressionKillAssists, actual.SuppressionKillAssists);
        Assert.Equal(expected.Spots, actual.Spots);
        Assert.Equal(expected.CaptureProgress, actual.CaptureProgress);
        Assert.Equal(expected.Shots, actual.Shots);
        Assert.Equal(withScore ? expected.Score : 0, actual.Score);
        Assert.Equal(expected.XP, actual.XP);
        Assert.Equal(expected.VictoryXPBonus, actual.VictoryXPBonus);
        Assert.Equal(expected.TotalXP, actual.TotalXP);
    }

    [Fact]
    public void Network_form_carries_the_values_of_a_long_match()
    {
        BattleLogPlayerStats stats = Realistic();
        var data = new NetworkData(2048);
        data.Write("player-1");
        stats.WriteTo(data);
        // The flag after the record, like the name before it, is a marker: it reads back correctly
        // only if the reader takes exactly as much as WriteTo wrote. Reads must follow the order
        // of the writes.
        data.Write(true);

        Assert.Equal("player-1", data.ReadString());
        AssertSame(stats, new BattleLogPlayerStats(data));
        Assert.True(data.ReadBool());
        Assert.Empty(Log.Lines.Where(l => l.Type == LogType.Warning));
    }

    [Fact]
    public void Json_form_round_trips_every_counter_but_the_score()
    {
        BattleLogPlayerStats stats = Realistic();
        // Goes through real text, so the reader is given the value types that the JSON decoder
        // produces and not those put into the table.
        string text = PlainJson.Encode(stats.ToHashtable());

        var back = new BattleLogPlayerStats((IReadOnlyDictionary<string, object?>)PlainJson.Decode(text)!);

        AssertSame(stats, back, withScore: false);
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(2_000_000, 1023)]
    public void A_counter_beyond_its_field_travels_as_the_nearest_end_with_a_warning(int kills, int expected)
    {
        var data = new NetworkData(2048);
        // The field for kills spans 0 to 1023, so -5 is sent as 0 and 2,000,000 as 1023. Damage is
        // set as well, to show that a value out of range does not disturb another field.
        new BattleLogPlayerStats { Kills = kills, Damage = 40 }.WriteTo(data);

        var back = new BattleLogPlayerStats(data);

        Assert.Equal(expected, back.Kills);
        Assert.Equal(40, back.Damage);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("Kills"));
    }

    [Fact]
    public void Records_sort_by_ascending_score()
    {
        var list = new List<IBattleLogPlayerStats> { new BattleLogPlayerStats { Score = 20 }, new BattleLogPlayerStats { Score = 10 } };
        // Sort is given no comparer, so the order comes from the records' own comparison: 20, 10
        // becomes 10, 20.
        list.Sort();
        Assert.Equal([10, 20], list.Select(s => s.Score));
    }

    [Fact]
    public void Battle_log_reads_its_players_and_survives_bad_entries()
    {
        // Mixes good and bad data on purpose: an end that is no date, a player that is no object,
        // a kill count that is a word, and a score that the reader is expected to pass over.
        const string json = """
            {"_id":"log-7","map":"harbour","winner":2,"victory_type":"CAPTURE","start":"2030-01-01T12:00:00Z","end":"not a date",
             "players":[
               {"id":"p1","name":"Ann","role":"rezava","team":2,"softCurrency":35,"trophiesWon":-12,"kills":20,"damage":3000,"total_xp":5000,"score":99},
               "not an object",
               {"id":"p2","kills":"many"}
             ]}
            """;

        var log = new BattleLog((IReadOnlyDictionary<string, object?>)PlainJson.Decode(json)!);

        Assert.Equal(("log-7", "harbour", Team.Team2, VictoryType.Capture), (log.ID, log.Map, log.Winner, log.VictoryType));
        Assert.Equal(new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc), log.Start);
        // An unreadable date becomes DateTime.MinValue and does not stop the rest of the log from
        // loading.
        Assert.Equal(DateTime.MinValue, log.End);
        // The text entry is dropped and not kept as an empty player, so p2 moves up to index 1.
        Assert.Equal(2, log.Players.Count);
        BattleLogPlayer ann = log.Players[0];
        Assert.Equal((Role.Rezava, Team.Team2, 35, -12), (ann.Role, ann.Team, ann.Currency, ann.TrophiesWon));
        // The last figure is 0 although the entry says 99, because the JSON form does not carry
        // the score.
        Assert.Equal((20, 3000, 5000, 0), (ann.BattleStats.Kills, ann.BattleStats.Damage, ann.BattleStats.TotalXP, ann.BattleStats.Score));
        // "many" cannot be turned into a number, so the count falls back to 0 and an error is
        // logged; the player itself is kept.
        Assert.Equal(0, log.Players[1].BattleStats.Kills);
        Assert.Contains(Errors, e => e.Contains("to int"));
    }
}
