/*
 * Checks two score widgets on bare scene objects: a score row that counts up and feeds a total,
 * and a progress ring that starts again after each full turn. The tests wire the texts and images
 * by hand, set the data, then play or skip the animation. Both ways have to reach the same end.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace Ostrelan.Game.Tests.UI.AfterMatch;

public sealed class ScoreWidgetTests : GameTest
{
    private static Text NewText(string name) => new SceneObject(name).AddComponent<Text>();

    /// <summary>
    /// Values up to 50 are short. The limit is compared with the sign, so -200 also takes one
    /// second. Zero takes no time and has the positive colour.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(50, 1f)]
    [InlineData(51, 3f)]
    [InlineData(-200, 1f)]
    public void A_score_row_counts_short_values_in_a_second_and_long_ones_in_three(int value, float seconds)
    {
        var row = new SceneObject("Row").AddComponent<ScoreContainer>();
        row.ValueText = NewText("Value");
        row.SetData(value, 0, -1);
        Assert.Equal(seconds, row.TimeFrame);
        Assert.Equal(value < 0 ? row.negColor : row.posColor, row.ValueText.Color);
    }

    [Fact]
    public void A_score_row_feeds_its_total_shows_its_multiplier_and_a_skip_shows_the_counts_end()
    {
        var total = new SceneObject("Total").AddComponent<ScoreContainerTotal>();
        total.ValueText = NewText("Total Value");
        var row = new SceneObject("Row").AddComponent<ScoreContainer>();
        row.ValueText = NewText("Value");
        row.CountText = NewText("Count");
        row.SCTotal = total;

        // The arguments are the value, the start of the count and the multiplier. A multiplier of
        // -1 hides the label, while 0 shows as x0.
        row.SetData(40, 10, -1);
        Assert.False(row.CountText.SceneObject.ActiveSelf);
        row.SetData(40, 10, 0);
        Assert.True(row.CountText.SceneObject.ActiveSelf);
        Assert.Equal("x0", row.CountText.Content);

        total.CurrentValue = 5;
        row.StartAnimation();
        Assert.Equal("10", row.ValueText.Content);
        for (int i = 0; i < 10; i++)
            Frame(0.05f);
        int shown = int.Parse(row.ValueText.Content, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, 11, 39);
        // The total moves by the number shown, start included: a row at 25 puts it at 5 + 25 = 30.
        Assert.Equal(shown + 5, total.CurrentValue);
        // The skip ends where the count would: 40, and the total at 45, not 40 + 10.
        row.SkipAnimation();
        Assert.Equal("+40", row.ValueText.Content);
        Assert.Equal(45, total.CurrentValue);
        Frame(1f);
        Assert.Equal("+40", row.ValueText.Content);

        // Start and end are both 7, so no count runs, yet a skip still writes the signed value.
        var still = new SceneObject("Still").AddComponent<ScoreContainer>();
        still.ValueText = NewText("Still Value");
        still.SetData(7, 7, -1);
        still.StartAnimation();
        Frame(0.5f);
        Assert.False(still.IsCounting);
        still.SkipAnimation();
        Assert.Equal("+7", still.ValueText.Content);
    }

    private static RadialProgressController Ring()
    {
        var ring = new SceneObject("Ring").AddComponent<RadialProgressController>();
        ring.PercentageText = NewText("Percent");
        ring.InitialValueImage = new SceneObject("Initial").AddComponent<Image>();
        ring.IncreaseValueImage = new SceneObject("Increase").AddComponent<Image>();
        return ring;
    }

    [Fact]
    public void A_ring_calls_back_once_per_whole_turn_animated_or_skipped()
    {
        // Going from 50 to 250 in a range of 100 passes 100 and 200: two upward turns with 50 left
        // over. The initial image ends empty because the last turn starts from zero.
        var skipped = Ring();
        skipped.Setup(0, 100, 50, 250);
        var turns = new List<bool>();
        skipped.SkipAnimations(turns.Add);
        Assert.Equal([true, true], turns);
        Assert.Equal(0.5f, skipped.IncreaseValueImage!.FillAmount, 3);
        Assert.Equal(0f, skipped.InitialValueImage!.FillAmount, 3);
        Assert.Equal("50/100", skipped.PercentageText!.Content);

        var animated = Ring();
        animated.Setup(0, 100, 50, 250);
        turns.Clear();
        animated.ChangeValues(turns.Add);
        // The limit of 40 frames makes an animation that does not end fail the next check instead
        // of hanging the test.
        for (int i = 0; i < 40 && animated.IsAnimating; i++)
            Frame(0.05f);
        Assert.False(animated.IsAnimating);
        Assert.Equal([true, true], turns);
        Assert.Equal(2, animated.CyclesCount);
        Assert.Equal("50/100", animated.PercentageText!.Content);

        // Going down from 0 leaves the range at once, so the callback gets false before a frame is
        // played, and -50 wraps round to 50.
        var down = Ring();
        down.Setup(0, 100, 0, -50);
        turns.Clear();
        down.ChangeValues(turns.Add);
        Assert.Equal([false], turns);
        for (int i = 0; i < 40 && down.IsAnimating; i++)
            Frame(0.05f);
        Assert.Equal(0.5f, down.InitialValueImage!.FillAmount, 3);
        Assert.Equal("50/100", down.PercentageText!.Content);
    }
}
