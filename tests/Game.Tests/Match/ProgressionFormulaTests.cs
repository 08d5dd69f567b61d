/*
 * Checks rating, trophy, performance-point and experience formulas against values worked out by
 * hand, mostly at rounding and range edges. The point and trophy tests share Table, which gives
 * the worth of each deed; trophy changes build on the same point totals. Experience instead goes
 * through a ProgressionCalculator made from a dictionary of scalars. Where bad input only warns,
 * the test reads Log.Lines after the call.
 */
using Ostrelan.Platform;
using VeskCo.Osk.Data;
using VeskCo.Utils;
using Trophies = VeskUtils.Trophies;

namespace Ostrelan.Game.Tests.Match;

public sealed class ProgressionFormulaTests : GameTest
{
    // A performance-point table whose worths make the self-checks' expected values come out.
    private static readonly Dictionary<string, int> Table = new()
    {
        ["capture_progress"] = 50,
        ["damage"] = 1,
        ["kill"] = 100,
        ["spot_assists"] = 10,
        ["suppression_kill_assists"] = 25,
    };

    /// <summary>
    /// The change is k times the result minus the Elo expected score, 1 / (1 + 10^((rating2 -
    /// rating1) / 400)). For 1600 against 1200 that score is 10/11, so a win at k = 32 brings 2.9,
    /// rounded to 3.
    /// </summary>
    [Theory]
    [InlineData(1500, 1500, 1.0f, 32, 16)]
    [InlineData(1500, 1500, 0.5f, 32, 0)]
    [InlineData(1600, 1200, 1.0f, 32, 3)]
    [InlineData(1200, 1600, 1.0f, 32, 29)]
    [InlineData(1200, 1600, 0.0f, 32, -3)]
    [InlineData(2500, 2500, 0.0f, 20, -10)]
    public void The_rating_change_follows_the_expected_score(int rating1, int rating2, float result, int k, int delta) =>
        Assert.Equal(delta, ELO.GetDelta(rating1, rating2, result, k));

    /// <summary>
    /// The league is (trophies - 800) / 100, held to 0..21: 899 is still 0, 900 is 1 and 10000
    /// stays at 21.
    /// </summary>
    [Theory]
    [InlineData(-50, 0)]
    [InlineData(0, 0)]
    [InlineData(799, 0)]
    [InlineData(899, 0)]
    [InlineData(900, 1)]
    [InlineData(2899, 20)]
    [InlineData(2900, 21)]
    [InlineData(10000, 21)]
    public void Trophies_fall_into_leagues_of_a_hundred_from_800(int trophies, int league) => Assert.Equal(league, ELO.GetLeague(trophies));

    /// <summary>
    /// The lower bound is 800 + 100 * league. League 21 is open-ended, so it has no tier and
    /// reports a maximum of 0.
    /// </summary>
    [Theory]
    [InlineData(0, "Enlisted", "3rd Class", 800, 900)]
    [InlineData(4, "Private", "2nd Class", 1200, 1300)]
    [InlineData(14, "Staff Sergeant", "1st Class", 2200, 2300)]
    [InlineData(20, "Staff Officer", "1st Class", 2800, 2900)]
    [InlineData(21, "Commander", "", 2900, 0)]
    public void Each_league_has_its_name_tier_and_bounds(int league, string name, string tier, int min, int max)
    {
        Assert.Equal(name, ELO.GetLeagueName(league));
        Assert.Equal(tier, ELO.GetLeagueTier(league));
        Assert.Equal(min, ELO.GetMinTrophies(league));
        Assert.Equal(min, ELO.GetMinTrophiesDisplay(league));
        Assert.Equal(max, ELO.GetMaxTrophies(league));
        Assert.Empty(Log.Lines);
    }

    /// <summary>
    /// The second message names -1 rather than -4 because it carries the remainder by three, and in
    /// C# -4 % 3 keeps the sign.
    /// </summary>
    [Theory]
    [InlineData(24, "Invalid league: 24", true)]
    [InlineData(-4, "Invalid league Tier: -1", false)]
    public void Out_of_range_leagues_warn_and_give_empty_texts(int league, string warning, bool name)
    {
        Assert.Equal(string.Empty, name ? ELO.GetLeagueName(league) : ELO.GetLeagueTier(league));
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message == warning);
    }

    /// <summary>
    /// At a worth of 50, each unit of progress counts half a point: 5 gives 2.5 and rounds down to
    /// 2, while 7 gives 3.5 and rounds up to 4.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(7, 4)]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    public void Capture_points_round_halves_to_even(int progress, int points) => Assert.Equal(points, VeskUtils.PBC.GetCapturePBC(progress, Table));

    [Fact]
    public void Performance_points_add_every_deed_at_its_worth_and_the_maximum_leaves_spotting_out()
    {
        var stats = new BattleLogPlayerStats { CaptureProgress = 5, Damage = 316, Kills = 3, Spots = 3, SuppressionKillAssists = 2, HeadShots = 9 };
        Assert.Equal(2 + 316 + 300 + 30 + 50, VeskUtils.PBC.GetPBC(stats, Table));
        // Only the second team's damage and kills enter, plus 50 for a full capture; the first
        // team's figures must not change the result.
        Assert.Equal(525 + 5 * 100 + 50, VeskUtils.PBC.GetMaxPBCnoSpots(new TeamStats(999, 99, 9), new TeamStats(525, 40, 5), Table));
    }

    [Fact]
    public void The_trophy_change_adds_shares_of_the_stake_for_spotting_and_performance()
    {
        // Victory: stake 50; spots 3 of 9; performance (316 + 300) / (525 + 500 + 50).
        var winner = new BattleLogPlayerStats { Spots = 3, Damage = 316, Kills = 3 };
        // This is 1.33 + 26.36 = 27.69, so 28 is added to 13. The 30 points the spots earn are
        // left out of the 616, since spotting has its own share.
        float expected = 50f * 0.08f * (3f / 9f) + 50f * 0.92f * (616f / 1075f);
        Assert.Equal(13 + (int)MathF.Round(expected, MidpointRounding.ToEven),
            Trophies.GetTrophies(13, winner, new TeamStats(0, 9, 0), new TeamStats(525, 0, 5), true, Table));

        // A loss stakes the rating's size.
        var loser = new BattleLogPlayerStats { Spots = 4, Damage = 90 };
        // 2.29 + 3.95 = 6.23, so the loss of 50 shrinks to 44.
        float lost = 50f * 0.08f * (4f / 7f) + 50f * 0.92f * (90f / 1049f);
        Assert.Equal(-50 + (int)MathF.Round(lost, MidpointRounding.ToEven),
            Trophies.GetTrophies(-50, loser, new TeamStats(0, 7, 0), new TeamStats(499, 0, 5), false, Table));
    }

    [Fact]
    public void Zero_divisors_count_as_one()
    {
        // Without a capture worth and with empty teams the maximum is 0. Shares are not capped at
        // one, so the change reaches 8 + 460 = 468.
        var table = new Dictionary<string, int>(Table) { ["capture_progress"] = 0 };
        var stats = new BattleLogPlayerStats { Spots = 2, Damage = 10 };
        // Spot share 2 / 1, performance share (10 + 20 - 20) / 1.
        float share = 50f * 0.08f * 2f + 50f * 0.92f * 10f;
        Assert.Equal((int)MathF.Round(share, MidpointRounding.ToEven),
            Trophies.GetTrophies(0, stats, new TeamStats(0, 0, 0), new TeamStats(0, 0, 0), true, table));
    }

    [Fact]
    public void The_self_checks_report_a_wrong_amount()
    {
        // Both checks have to run before the log is read, as the number of error lines must equal
        // the number of checks that returned false.
        bool first = Trophies.RunTest1(Table), second = Trophies.RunTest2(Table);
        // With this table neither comes out as its expected value: each says so.
        Assert.Equal(2 - (first ? 1 : 0) - (second ? 1 : 0), Log.Lines.Count(l => l.Type == LogType.Error && l.Message.StartsWith("Wrong amount of trophies. Trophies: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Only kills have a multiplier here, so the 1000 damage adds nothing. A score of 101 gives
    /// 10.1, rounded up to 11, and a victory makes it 61.
    /// </summary>
    [Theory]
    [InlineData(101, false, 11)]
    [InlineData(100, false, 10)]
    [InlineData(5, false, 1)]
    [InlineData(0, false, 0)]
    [InlineData(101, true, 61)]
    public void Experience_is_a_tenth_of_the_score_rounded_up_plus_the_victory_bonus(int kills, bool victory, int xp)
    {
        var calculator = new ProgressionCalculator(new Dictionary<string, object?> { ["KillMultiplier"] = 1, ["VictoryBonusXP"] = 50 });
        var stats = new BattleLogPlayerStats { Kills = kills, Damage = 1000 };
        Assert.Equal(kills, calculator.CalculateScore(stats));
        Assert.Equal(xp, calculator.CalculateXP(stats, victory));
        Assert.Equal(victory ? 50 : 0, calculator.CalculateVictoryBonus(victory));
    }

    [Fact]
    public void The_score_weighs_each_counter_and_rounds_up_and_a_missing_or_unreadable_scalar_counts_nothing()
    {
        var calculator = new ProgressionCalculator(new Dictionary<string, object?>
        {
            ["DamageMultiplier"] = 0.15,
            ["KillMultiplier"] = "lots",
            ["SuppressionAssistsMultiplier"] = 3,
            ["CapturePercentageMultiplier"] = 0.5,
            ["VictoryBonusXP"] = null,
        });
        var stats = new BattleLogPlayerStats { Damage = 101, Kills = 4, SuppressionKillAssists = 2, CaptureProgress = 3, Spots = 7 };
        // 15.15 + 0 + 6 + 1.5 + 0 = 22.65.
        Assert.Equal(23, calculator.CalculateScore(stats));
        Assert.Equal(0, calculator.CalculateVictoryBonus(true));
        Assert.Equal(0, new ProgressionCalculator(null).CalculateXP(stats, true));
    }
}
