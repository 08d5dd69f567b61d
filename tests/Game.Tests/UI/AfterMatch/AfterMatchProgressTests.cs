/*
 * Checks how the XP earned in a match becomes the stretches the progress bar animates, one for
 * each rank it passes through. The controller reads rank, XP and requirements from a small fake
 * service, and the tests compare the text form of each stretch, which packs rank, start, gain,
 * requirement, origin and time into one string. The match XP, the victory bonus that follows it
 * and the skipped animation are covered in turn.
 */
using VeskCo.Osk.Data;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI.Controllers;

namespace Ostrelan.Game.Tests.UI.AfterMatch;

public sealed class AfterMatchProgressTests : GameTest
{
    /// <summary>Ranks 1 to 3 need 100, 200 and 300 XP; 4 has no requirement; the top rank is <see cref="Max"/>.</summary>
    internal sealed class Ranks : IPlayerProgressService
    {
        public int Rank = 1;
        public int Xp;
        public int Max = 4;

        public int MinRank => 1;

        /// <summary>
        /// Zero stands for no requirement, which the controller has to handle without dividing by
        /// it or looping forever.
        /// </summary>
        public int GetXpForRank(int rank) => rank is >= 1 and <= 3 ? rank * 100 : 0;

        public int GetLocalUserRank() => Rank;

        public int GetLocalUserCurrentRankXp() => Xp;

        public bool IsMaxLevelOrAbove(int rank) => rank >= Max;
    }

    /// <summary>
    /// Time is shared by XP: 300 XP from 50 in rank 1 fills 50, 200 and 50, giving 0.167, 0.667 and
    /// 0.167 s. Filling a rank exactly, 20+80, still adds an empty stretch so that the new rank is
    /// shown. Rank 4 has no requirement, so the bar reached from rank 3 keeps 300 as its length.
    /// </summary>
    public static TheoryData<int, int, int, int, string[]> Lists => new()
    {
        // rank, XP in it, XP added, top rank: the stretches.
        { 1, 20, 50, 4, ["rank 1 20+50/100 from 20 in 1 s"] },
        { 1, 20, 80, 4, ["rank 1 20+80/100 from 20 in 1 s", "rank 2 0+0/200 from 0 in 0 s"] },
        { 1, 50, 300, 4, ["rank 1 50+50/100 from 50 in 0.167 s", "rank 2 0+200/200 from 0 in 0.667 s", "rank 3 0+50/300 from 0 in 0.167 s"] },
        { 1, 20, 0, 4, ["rank 1 20+0/100 from 20 in 1 s"] },
        { 4, 10, 50, 4, ["rank 4 10+50/0 from 10 in 1 s max"] },
        { 3, 250, 100, 4, ["rank 3 250+50/300 from 250 in 0.5 s", "rank 4 0+50/300 from 0 in 0.5 s max"] },
        // A rank the table does not know: one stretch, not an endless fill.
        { 5, 10, 50, 9, ["rank 5 10+50/0 from 10 in 1 s"] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_earned_xp_is_cut_into_one_stretch_per_rank_whose_times_add_up_to_one_second(int rank, int xp, int added, int max, string[] expected)
    {
        var controller = new AfterMatchProgressController(new Ranks { Max = max });
        var list = controller.CreateProgressList(xp, rank, added, xp, out _, out _, out _);
        Assert.Equal(expected, list.Select(s => s.ToString()));
        if (added > 0)
            Assert.Equal(1f, list.Sum(s => s.AnimationTime), 3);
        // More than one stretch means that the first one filled its rank.
        Assert.Equal(expected.Length > 1, list[0].RankedUp);
        // Rank 5 is below the top rank of 9 yet has no requirement, which is logged as an error.
        // For rank 4 as top rank the missing requirement is expected.
        if (rank == 5)
            Assert.Contains(Errors, e => e.Contains(AfterMatchProgressController.NoRequirementLog, StringComparison.Ordinal));
    }

    [Fact]
    public void The_victory_bonus_carries_on_where_the_match_xp_left_the_bar_and_a_zero_bonus_leaves_its_list()
    {
        var ranks = new Ranks { Rank = 1, Xp = 20 };
        var controller = new AfterMatchProgressController(ranks);
        controller.PopulateProgressModels(new BattleLogPlayerStats { XP = 30, VictoryXPBonus = 100 });
        Assert.Equal(["rank 1 20+30/100 from 20 in 1 s"], controller.GetExperienceProgressModels().Select(s => s.ToString()));
        // The bonus starts at 20+30=50, so 50 of its 100 XP fill rank 1 and 50 go into rank 2,
        // half a second each. The origin stays 20, the XP held before the match.
        Assert.Equal(["rank 1 50+50/100 from 20 in 0.5 s", "rank 2 0+50/200 from 0 in 0.5 s"],
            controller.GetVictoryProgressModels().Select(s => s.ToString()));

        controller.PopulateProgressModels(new BattleLogPlayerStats { XP = 10, VictoryXPBonus = 0 });
        Assert.Equal(["rank 1 20+10/100 from 20 in 1 s"], controller.GetExperienceProgressModels().Select(s => s.ToString()));
        // The count is still that of the previous call, so a caller has to check the bonus itself
        // before playing this list.
        Assert.Equal(2, controller.GetVictoryProgressModels().Count);
    }

    /// <summary>
    /// A skip gives only the last stretch, with no time. From 20 in rank 1, 350 XP makes 370; less
    /// 100 and 200 that leaves 70 in rank 3. When no rank is passed, the gain is given whole and
    /// the origin keeps the old XP.
    /// </summary>
    [Theory]
    [InlineData(1, 20, 30, 4, "rank 1 0+30/100 from 20 in 0 s")]
    [InlineData(1, 20, 350, 4, "rank 3 0+70/300 from 0 in 0 s")]
    [InlineData(3, 250, 100, 4, "rank 4 0+50/300 from 0 in 0 s max")]
    [InlineData(4, 10, 30, 4, "rank 4 0+30/0 from 10 in 0 s max")]
    public void A_skip_shows_the_rank_and_bar_the_whole_match_xp_reaches(int rank, int xp, int total, int max, string expected)
    {
        var controller = new AfterMatchProgressController(new Ranks { Rank = rank, Xp = xp, Max = max });
        Assert.Equal(expected, controller.GetSkippedProgressModels(total)!.ToString());
    }
}
