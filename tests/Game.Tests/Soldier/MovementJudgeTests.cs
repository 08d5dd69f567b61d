using System.Numerics;
using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>The server's judgement of reported positions on a plain floor, without a network.</summary>
public sealed class MovementJudgeTests : GameTest
{
    private const float Speed = 5f;

    private static MovementJudge Judge()
    {
        MovementRig.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        MovementRig.Box("Wall", new Vector3(0f, 1.5f, 10f), new Vector3(20f, 3f, 0.4f));
        var judge = new MovementJudge(1 << MovementRig.LevelLayer);
        judge.Reset(Vector3.Zero, 0);
        return judge;
    }

    /// <summary>Feeds reports along +x at a pace, every 0.05 s; the number taken before the first refusal.</summary>
    private static int Taken(MovementJudge judge, float pace, int reports)
    {
        for (int i = 1; i <= reports; i++)
        {
            var at = new Vector3(pace * 0.05f * i, 0f, 0f);
            if (!judge.Judge(at, 0.05 * i, Speed, 1.8f))
                return i - 1;
            judge.Accept(at, 0.05 * i);
        }
        return reports;
    }

    [Fact]
    public void Walking_at_the_top_speed_is_always_taken_but_the_slack_never_adds_up_to_speed()
    {
        Assert.Equal(200, Taken(Judge(), Speed, 200));
        // At 1.5 times the speed each report overdraws 0.125 m: the budget of 1.75 m lasts some 14 reports.
        Assert.InRange(Taken(Judge(), Speed * 1.5f, 200), 11, 15);
    }

    [Fact]
    public void Reports_that_arrive_bunched_after_a_stall_are_taken()
    {
        MovementJudge judge = Judge();
        Assert.Equal(10, Taken(judge, Speed, 10));
        // A fifth of a second of walking arrives at once.
        for (int i = 1; i <= 4; i++)
        {
            var at = new Vector3(2.5f + Speed * 0.05f * i, 0f, 0f);
            Assert.True(judge.Judge(at, 0.7, Speed, 1.8f), judge.LastRefusal);
            judge.Accept(at, 0.7);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 12f, "crossed the level's geometry")]
    [InlineData(0f, 2f, 0f, "rose")]
    [InlineData(20f, 0f, 0f, "moved")]
    [InlineData(0f, -3f, 0f, "dropped")]
    public void A_move_no_soldier_could_make_is_refused(float x, float y, float z, string why)
    {
        MovementJudge judge = Judge();
        var start = new Vector3(0f, 0f, 9.3f);
        judge.Reset(start, 0);

        Assert.False(judge.Judge(start + new Vector3(x, y, z - (z > 0 ? 10.5f : 0f)), 0.05, Speed, 1.8f));
        Assert.StartsWith(why, judge.LastRefusal);
    }
}
