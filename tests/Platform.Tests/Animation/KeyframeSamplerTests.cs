using Ostrelan.Platform.Animation;

namespace Ostrelan.Platform.Tests.Animation;

public sealed class KeyframeSamplerTests
{
    public static TheoryData<float[], float[]> Walks => new()
    {
        // Forward a frame at a time, across keys, past the end and round a loop back to the start.
        { [0f, 0.1f, 0.2f, 0.3f, 0.4f], [0f, 0.016f, 0.05f, 0.1f, 0.11f, 0.25f, 0.39f, 0.4f, 0.5f, 0.02f, 0.21f] },
        // Backwards (a negative speed), jumps of several keys either way, and the same time twice.
        { [0f, 0.5f, 1f, 1.5f, 2f, 2.5f], [2.4f, 1.9f, 1.2f, 1.2f, 0.3f, 2.2f, 0.7f, -1f, 0.6f, 1.1f] },
        // Keys at the same time, a single key and a time that is not a number.
        { [0f, 1f, 1f, 2f], [0.5f, 1f, 1.5f, 0.99f, float.NaN, 1.7f, 1f] },
        { [0.3f], [0f, 0.3f, 1f] },
        { [0f, 0.25f, 1f], [float.NegativeInfinity, 0.1f, float.PositiveInfinity, 0.5f, 0.26f] },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Locating_from_the_last_key_finds_what_a_fresh_search_finds(float[] times, float[] walk)
    {
        Assert.True(KeyframeSampler.IsOrdered(times));
        int hint = 0;
        foreach (float time in walk)
        {
            int expected = KeyframeSampler.Locate(times, time, out float expectedFraction);
            int found = KeyframeSampler.Locate(times, ordered: true, time, ref hint, out float fraction);
            Assert.Equal((expected, expectedFraction), (found, fraction));
        }
    }

    [Theory]
    [InlineData(new[] { 0f, 2f, 1f, 3f })]
    [InlineData(new[] { 0f, float.NaN, 1f })]
    [InlineData(new[] { float.NaN })]
    public void Times_out_of_order_do_not_count_as_ordered(float[] times) => Assert.False(KeyframeSampler.IsOrdered(times));

    [Fact]
    public void Unordered_times_are_searched_as_before_whatever_the_last_key()
    {
        // Several keys bracket 1.5 here; only the search's own choice keeps poses as they were.
        float[] times = [0f, 2f, 1f, 3f, 1.2f, 4f];
        foreach (int start in new[] { 0, 1, 2, 3, 4 })
        {
            int hint = start;
            int expected = KeyframeSampler.Locate(times, 1.5f, out float expectedFraction);
            int found = KeyframeSampler.Locate(times, ordered: false, 1.5f, ref hint, out float fraction);
            Assert.Equal((expected, expectedFraction), (found, fraction));
        }
    }
}
