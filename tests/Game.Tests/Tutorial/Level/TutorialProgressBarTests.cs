/*
 * Steps a TutorialProgressBar row through its sections and reads the sliders back as frames of
 * chosen length pass. Row builds the bar from an inactive template, NextStage on the row passes a
 * step to the section at Index, and the section's own NextStage starts an animation from the value
 * shown to the new share of its steps. Counts and Index change at once, while the slider needs
 * frames to catch up.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.Tutorial;

namespace Ostrelan.Game.Tests.Tutorial.Level;

/// <summary>The progress row: sections filled one after another, each step animated over 0.3 s from the value shown.</summary>
public sealed class TutorialProgressBarTests : GameTest
{
    /// <summary>
    /// Makes one section per argument, the argument being its number of steps. The template is
    /// inactive, and the row has to activate the copies it makes.
    /// </summary>
    private static TutorialProgressBar Row(params int[] sections)
    {
        var template = new SceneObject("Section");
        var slider = template.AddComponent<Slider>();
        template.AddComponent<TutorialMiniProgressBar>().Bar = slider;
        template.SetActive(false);
        var row = new SceneObject("Row").AddComponent<TutorialProgressBar>();
        row.MiniBarTemplate = template;
        foreach (int stages in sections)
            row.AddSectionToProgressBar(stages);
        return row;
    }

    private static float Shown(TutorialMiniProgressBar section) => section.Bar!.Value;

    [Fact]
    public void A_full_section_moves_the_index_at_once_and_the_last_keeps_counting_past_full()
    {
        var row = Row(2, 3);
        Assert.Equal(2, row.CurrentElements.Count);
        Assert.All(row.CurrentElements, s => Assert.True(s.SceneObject.ActiveSelf));
        Assert.All(row.CurrentElements, s => Assert.Same(row.Transform, s.Transform.Parent));

        row.NextStage(true);
        Assert.Equal(0, row.Index);
        row.NextStage(false);
        // The second step fills the first section: the next call goes to the second.
        Assert.Equal(1, row.Index);
        // Five steps into a section of three: it is the last, so Index has nowhere to go and the
        // count runs on to 5.
        for (int i = 0; i < 5; i++)
            row.NextStage(true);

        var last = row.CurrentElements[1];
        Assert.Equal(1, row.Index);
        Assert.Equal(5, last.currentStage);
        Assert.True(last.IsCompleted);
        // Longer than the 0.3 s animation, so the sliders have reached their ends.
        Frame(0.4f);
        Frame(0.01f);
        // The slider shows more than full as full.
        Assert.Equal(1f, Shown(last));
        Assert.Equal(1f, Shown(row.CurrentElements[0]));
    }

    [Fact]
    public void A_step_takes_three_tenths_of_a_second_and_a_new_one_starts_from_the_value_shown()
    {
        var section = Row(4).CurrentElements[0];
        section.NextStage(true);
        Frame(0.15f);
        // One step of four is 0.25, and half the time shows half of it.
        Assert.Equal(0.125f, Shown(section), 3);
        section.NextStage(true);
        Assert.Equal(0.125f, section.oldAmount, 3);
        Assert.Equal(0.5f, section.newAmount, 3);
        Frame(0.15f);
        // Halfway from 0.125 to 0.5. Starting from the old target of 0.25 instead would make the
        // bar jump.
        Assert.Equal(0.3125f, Shown(section), 3);
        Frame(0.15f);
        Frame(0.1f);
        Assert.Equal(0.5f, Shown(section), 3);
    }

    [Fact]
    public void A_section_of_no_steps_counts_as_full_and_takes_no_step()
    {
        var row = Row(0, 2);
        Assert.True(row.CurrentElements[0].IsCompleted);
        Assert.Equal(1f, Shown(row.CurrentElements[0]));

        // The empty section is passed over, so this step lands in the second one and fills 1 of 2.
        row.NextStage(true);
        Frame(0.4f);
        Assert.Equal(1, row.Index);
        Assert.Equal(0, row.CurrentElements[0].currentStage);
        Assert.Equal(1, row.CurrentElements[1].currentStage);
        Assert.Equal(0.5f, Shown(row.CurrentElements[1]), 3);
        // Dividing by a section's zero steps would give NaN or infinity, which must not reach a
        // slider.
        Assert.All(row.CurrentElements, s => Assert.True(float.IsFinite(Shown(s))));
    }

    [Fact]
    public void A_row_without_sections_or_template_does_nothing_and_says_why()
    {
        var row = new SceneObject("Row").AddComponent<TutorialProgressBar>();
        // Stepping a row with no sections must be harmless, as Index then points at nothing.
        row.NextStage(true);
        Assert.Null(row.AddSectionToProgressBar(3));
        Assert.Empty(row.CurrentElements);
        Assert.Contains(Errors, e => e.Contains("no section template", StringComparison.Ordinal));
    }
}
