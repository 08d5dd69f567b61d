namespace Ostrelan.Game.Tests.Tutorial;

/// <summary>The tutorial's one event hub: who hears a raised key, in which order, and what it remembers.</summary>
public sealed class TutorialEventTests : GameTest
{
    [Theory]
    [InlineData(true, 2, true)]
    [InlineData(true, 1, true)]
    [InlineData(true, 0, false)] // nobody listens: nothing is remembered
    [InlineData(false, 2, false)] // outside the tutorial nobody hears it
    public void A_raised_key_reaches_the_listeners_in_order_only_while_the_tutorial_runs(bool running, int listeners, bool delivered)
    {
        var heard = new List<string>();
        for (int i = 0; i < listeners; i++)
        {
            int n = i;
            TutorialEvent.Event += key => heard.Add($"{n}:{key}:{TutorialEvent.CompletedStage}");
        }
        PersistentData.RunningTutorial = true;
        if (listeners > 0)
            TutorialEvent.Instance.Raise(TutorialStageKey.Turn);
        heard.Clear();
        TutorialStageKey before = TutorialEvent.CompletedStage;
        PersistentData.RunningTutorial = running;

        TutorialEvent.Instance.Raise(TutorialStageKey.Fire);

        // Each listener already reads the new key, and they hear it in the order they subscribed.
        string[] expected = delivered ? Enumerable.Range(0, listeners).Select(n => $"{n}:Fire:Fire").ToArray() : [];
        Assert.Equal(expected, heard);
        Assert.Equal(delivered ? TutorialStageKey.Fire : before, TutorialEvent.CompletedStage);
    }

    [Fact]
    public void The_stages_facade_raises_through_the_hub_and_reads_its_last_key()
    {
        var heard = new List<TutorialStageKey>();
        TutorialEvent.Event += heard.Add;
        PersistentData.RunningTutorial = true;

        TutorialStages.Raise(TutorialStageKey.Fire);

        Assert.Equal([TutorialStageKey.Fire], heard);
        Assert.True(TutorialStages.HasCompleted(TutorialStageKey.Fire));
        TutorialEvent.Event -= heard.Add;
        TutorialStages.Raise(TutorialStageKey.Reload);
        Assert.Single(heard);
        Assert.Equal(TutorialStageKey.Fire, TutorialEvent.CompletedStage);
    }
}
