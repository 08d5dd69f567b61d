/*
 * Checks how SpottedBy turns spotters coming and going into one spotted state. Time passes only
 * through the Run helper, which feeds Update in small steps. The credit test never calls it, so
 * there the order of Add and Remove alone decides the result.
 */
namespace Ostrelan.Game.Tests.Soldier;

public sealed class SpottedByTests
{
    private sealed class Spotter(string name)
    {
        public override string ToString() => name;
    }

    // Seconds seen, then seconds hidden (stepped at 0.1 s), and whether the soldier was spotted at the end of each.
    [Theory]
    [InlineData(0.9f, 0f, false, false)]
    [InlineData(1.05f, 0f, true, true)]
    [InlineData(1.05f, 2.9f, true, true)]
    [InlineData(1.05f, 3.05f, true, false)]
    public void Spotting_waits_a_second_and_unspotting_three(float seen, float hidden, bool spottedAfterSeen, bool spottedAfterHidden)
    {
        var set = new SpottedBy<Spotter>();
        var spotter = new Spotter("a");
        set.Add(spotter);
        Run(set, seen);
        Assert.Equal(spottedAfterSeen, set.IsSpotted);
        set.Remove(spotter);
        Run(set, hidden);
        Assert.Equal(spottedAfterHidden, set.IsSpotted);
    }

    /// <summary>
    /// The two looks of 0.9 s add up to 1.8 s but must not be summed; only the second, stretched to
    /// 1.1 s, spots. A Timer of -1 means no wait is running.
    /// </summary>
    [Fact]
    public void A_sighting_undone_in_time_restarts_its_wait_from_zero()
    {
        var set = new SpottedBy<Spotter>();
        var spotter = new Spotter("a");
        set.Add(spotter);
        Run(set, 0.9f);
        set.Remove(spotter);
        Assert.Equal(-1f, set.Timer);
        set.Add(spotter);
        Run(set, 0.9f);
        Assert.False(set.IsSpotted);
        Run(set, 0.2f);
        Assert.True(set.IsSpotted);
    }

    /// <summary>
    /// The first spotter keeps the credit after leaving, while another still sees; only an emptied
    /// set starts a new sighting.
    /// </summary>
    [Fact]
    public void The_first_spotter_of_a_sighting_is_the_one_credited()
    {
        var set = new SpottedBy<Spotter>();
        Spotter first = new("first"), second = new("second");
        set.Add(first);
        set.Add(second);
        set.Remove(first);
        set.Add(first);
        Assert.Same(first, set.FirstSpotter);
        set.Remove(first);
        set.Remove(second);
        set.Add(second);
        Assert.Same(second, set.FirstSpotter);
    }

    private static void Run(SpottedBy<Spotter> set, float seconds)
    {
        // For 1.05 s this makes ten steps of 0.1 and one of 0.05. The small margin keeps float
        // rounding from adding a sliver of a step.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.1f)
            set.Update(MathF.Min(0.1f, seconds - t));
    }
}
