/*
 * Checks AnimationCurve's factory curves and key ordering by evaluating them at times where the
 * value is known.
 */
namespace Ostrelan.Platform.Tests.Animation;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// Times outside the keys hold the nearest end value, and NaN gives the first one.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void A_linear_curve_is_a_line_held_at_its_ends(float time, float value) =>
        Assert.Equal(value, AnimationCurve.Linear(0f, 0f, 1f, 1f).Evaluate(time), 5);

    [Fact]
    public void An_ease_in_out_curve_starts_and_ends_flat_and_passes_the_middle()
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 2f, 10f);
        Assert.Equal(5f, curve.Evaluate(1f), 4);
        // A straight line would be at exactly 0.5 here, so a lower value shows the flat start.
        Assert.True(curve.Evaluate(0.1f) < 0.5f);
        Assert.True(curve.Evaluate(1.9f) > 9.5f);
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(3f, AnimationCurve.Constant(0f, 1f, 3f).Evaluate(0.5f));
    }

    [Fact]
    public void Keys_added_out_of_order_are_sorted()
    {
        // The slopes of 2 match the line between the two keys, so halfway must give 1.
        var curve = new AnimationCurve(new Keyframe(1f, 2f, 2f, 2f));
        curve.AddKey(new Keyframe(0f, 0f, 2f, 2f));
        Assert.Equal([0f, 1f], curve.Keys.Select(k => k.Time));
        Assert.Equal(1f, curve.Evaluate(0.5f), 4);
    }
}
