/*
 * Checks two ways of reading light probe data while the game runs. The first two tests fill a
 * SphericalHarmonicsL2Hack with 27 distinct values and address them by channel and coefficient.
 * The others build a scene object through Probes, run a frame and inspect what the generator and
 * the shared LightmapSettings hold afterwards.
 */
using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Presentation.Visuals;

/// <summary>Light probes read at run time: the indexable copy of a probe's coefficients and the scene's first probe.</summary>
public sealed class LightProbeTests : GameTest
{
    /// <summary>
    /// Value i + 0.5 sits at flat index i, so a wrong result tells which slot was read: 9.5 came
    /// from index 9.
    /// </summary>
    private static float[] Distinct() => Enumerable.Range(0, 27).Select(i => i + 0.5f).ToArray();

    /// <summary>
    /// The flat index is channel * 9 + coefficient: (2, 8) gives 26 and so 26.5. The row (0, 26)
    /// reaches the same slot, so a coefficient above 8 is accepted as long as the sum stays within
    /// the 27.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0.5f)]
    [InlineData(0, 8, 8.5f)]
    [InlineData(1, 0, 9.5f)]
    [InlineData(2, 8, 26.5f)]
    [InlineData(0, 26, 26.5f)]
    public void Channel_and_coefficient_name_the_flat_coefficient(int channel, int coefficient, float expected)
    {
        var hack = new SphericalHarmonicsL2Hack(SphericalHarmonicsL2.FromArray(Distinct()));

        Assert.Equal(expected, hack[channel, coefficient]);
        // The named fields are checked before the write, because some rows overwrite these very
        // slots: (1, 0) is shg0.
        Assert.Equal(9.5f, hack.shg0);
        Assert.Equal(26.5f, hack.shb8);
        hack[channel, coefficient] = -1f;
        Assert.Equal(-1f, hack[channel, coefficient]);
    }

    /// <summary>
    /// The range check is on the flat index: (0, 27) and (3, 0) both come to 27, one past the end.
    /// </summary>
    [Theory]
    [InlineData(0, 27)]
    [InlineData(3, 0)]
    [InlineData(0, -1)]
    public void An_index_outside_the_27_is_invalid_for_reading_and_writing(int channel, int coefficient)
    {
        var hack = new SphericalHarmonicsL2Hack(SphericalHarmonicsL2.FromArray(Distinct()));

        Assert.Equal("Invalid index!", Assert.Throws<IndexOutOfRangeException>(() => hack[channel, coefficient]).Message);
        Assert.Equal("Invalid index!", Assert.Throws<IndexOutOfRangeException>(() => hack[channel, coefficient] = 1f).Message);
        Assert.Equal(26.5f, hack.shb8);
    }

    /// <summary>
    /// The object is inactive while it is put together, so the coefficients are in place before the
    /// group and the generator become active.
    /// </summary>
    private static SceneObject Probes(float[] coefficients)
    {
        var so = new SceneObject("Light Probes");
        so.SetActive(false);
        so.AddComponent<LightProbeGroup>().Coefficients = coefficients;
        so.AddComponent<LightProbesRuntimeGenerator>();
        so.SetActive(true);
        return so;
    }

    [Fact]
    public void The_first_probe_is_kept_and_the_probes_are_uploaded_again_unchanged()
    {
        var second = Enumerable.Repeat(7f, 27);
        var so = Probes([.. Distinct(), .. second]);
        var probes = LightmapSettings.LightProbes!;
        // Version and probes are taken before the frame, as the generator's upload in that frame
        // raises the version by one.
        int version = probes.Version;
        var before = probes.BakedProbes;
        Frame();

        var generator = so.GetComponent<LightProbesRuntimeGenerator>()!;
        Assert.True(generator.HasProbe);
        Assert.Equal(0.5f, generator.shl2.shr0);
        // Flat index 17 is 1 * 9 + 8, the last green coefficient of the first probe; the second
        // probe would give 7.
        Assert.Equal(17.5f, generator.shl2.shg8);
        Assert.Equal(version + 1, probes.Version);
        Assert.Equal(before, probes.BakedProbes);
        Assert.Contains(Log.Lines, l => l.Message.StartsWith("Light probes: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_probes_the_generator_does_nothing_and_a_short_coefficient_list_is_logged()
    {
        var so = Probes([1f, 2f, 3f]);
        Frame();

        Assert.Null(LightmapSettings.LightProbes);
        Assert.False(so.GetComponent<LightProbesRuntimeGenerator>()!.HasProbe);
        Assert.Single(Errors, e => e.Contains("27 coefficients", StringComparison.Ordinal));
    }
}
