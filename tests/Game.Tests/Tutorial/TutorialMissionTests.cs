/*
 * Checks the table of missions on three sides: its order and step numbers, the movement through
 * one mission as stages are completed and reverted, and the done flags, which static methods keep
 * in Preferences.
 */
using Ostrelan.Platform;
using VeskCo.Osk.Tutorial;

namespace Ostrelan.Game.Tests.Tutorial;

/// <summary>The training's missions: completing and reverting stages, step numbers and the stored mission flags.</summary>
public sealed class TutorialMissionTests : GameTest
{
    /// <summary>
    /// xUnit makes a new test object for each test, so stages completed in one test do not carry
    /// over to another.
    /// </summary>
    private readonly TutorialMissions _table = new();

    [Fact]
    public void The_script_has_three_missions_of_27_stages_numbered_in_play_order()
    {
        Assert.Equal([TutorialMissionKey.MOVEMENT, TutorialMissionKey.SHOOTING, TutorialMissionKey.WIN], _table.Missions.Select(m => m.Name));
        Assert.Equal([5, 9, 13], _table.Missions.Select(m => m.Stages.Count));
        // LookLeft is played before LookRight although its key is larger.
        Assert.Equal((2, 3), (_table.GetStepNumber(TutorialStageKey.LookLeft), _table.GetStepNumber(TutorialStageKey.LookRight)));
        // Numbers start at 0, so the last of the 27 stages has 26. RetryHold also gives 0, so a 0
        // alone does not prove that a key is HoldDevice.
        Assert.Equal(26, _table.GetStepNumber(TutorialStageKey.Ending));
        Assert.Equal(0, _table.GetStepNumber(TutorialStageKey.RetryHold));
        Assert.Equal(0, _table.GetStepNumber(TutorialStageKey.HoldDevice));
        Assert.Equal(6, _table.Missions.SelectMany(m => m.Stages).Count(s => s.IsSplash));
    }

    [Fact]
    public void Only_the_current_stage_s_key_completes_it_and_reverting_stops_at_the_first_stage()
    {
        TutorialMission movement = _table.Missions[0];

        // The mission stands at HoldDevice, so the key of the next stage is refused and the count
        // stays put.
        Assert.False(movement.CompleteStage(TutorialStageKey.Turn));
        Assert.Equal(0, movement.CompletedStages);
        movement.UncompleteLastStage();
        Assert.Equal(0, movement.CompletedStages);
        Assert.Contains(Log.Lines, l => l.Message == TutorialMission.NoPreviousStageLog);

        Assert.True(movement.CompleteStage(TutorialStageKey.HoldDevice));
        Assert.Equal(TutorialStageKey.Turn, movement.CurrentStage()!.Key);
        movement.UncompleteLastStage();
        Assert.Equal(TutorialStageKey.HoldDevice, movement.CurrentStage()!.Key);

        movement.SetCompleted();
        Assert.True(movement.IsAllCompleted());
        Assert.Null(movement.CurrentStage());
        // Once the mission is complete there is no current stage, so a key is refused rather than
        // throwing.
        Assert.False(movement.CompleteStage(TutorialStageKey.Run));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void Only_a_stored_1_marks_a_mission_done(int? stored, bool done)
    {
        // The null case writes nothing and so tests the answer for a flag that was never stored; 0
        // and 2 show that other numbers do not count as done.
        if (stored is { } value)
            Preferences.SetInt("tutorial_SHOOTING", value);
        Assert.Equal(done, TutorialMissions.IsMissionCompleted(TutorialMissionKey.SHOOTING));
        TutorialMissions.SaveCompletedMission(TutorialMissionKey.WIN);
        Assert.Equal(1, Preferences.GetInt("tutorial_WIN", 0));
    }
}
