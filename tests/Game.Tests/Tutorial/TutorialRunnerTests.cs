/*
 * Plays the training through TrainingRig and compares what the runner leaves behind: the current
 * stage, the progress bar's steps, the analytics events, the account updates and the unloading of
 * the match. Stored mission flags have to be saved before Start, which uses them to pick the first
 * stage. Most tests then use PlayUntil to reach a stage, leaving it current but not yet played.
 */
using Ostrelan.Platform;
using VeskCo.Osk.Tutorial;
using static TutorialStageKey;

namespace Ostrelan.Game.Tests.Tutorial;

/// <summary>The basic training's stage runner: where it resumes, how stages follow each other, what it reports and how it ends.</summary>
public sealed class TutorialRunnerTests : GameTest
{
    /// <summary>
    /// The filled steps are the sizes of the finished missions added up: 5 after MOVEMENT, 5 + 9 =
    /// 14 after SHOOTING, and 27 after all three, when no stage is left.
    /// </summary>
    [Theory]
    [InlineData(0, HoldDevice, 0)]
    [InlineData(1, Fire, 5)]
    [InlineData(2, Move, 14)]
    [InlineData(3, None, 27)]
    public void It_resumes_at_the_first_mission_whose_flag_is_not_stored(int storedMissions, TutorialStageKey first, int filledSteps)
    {
        TutorialMissionKey[] order = [TutorialMissionKey.MOVEMENT, TutorialMissionKey.SHOOTING, TutorialMissionKey.WIN];
        foreach (TutorialMissionKey mission in order.Take(storedMissions))
            TutorialMissions.SaveCompletedMission(mission);
        var rig = new TrainingRig();

        rig.Start();

        // The last section has 12 steps although its mission has 13 stages, because the Ending
        // gets no place on the bar.
        Assert.Equal([5, 9, 12], rig.Bar.Sections);
        Assert.Equal(first, rig.Stage);
        // Steps of missions already done are added without animation, which tells them from steps
        // played now.
        Assert.Equal(filledSteps, rig.Bar.Steps.Count(animated => !animated));
        bool finished = storedMissions == 3;
        Assert.Equal(finished ? 1 : 0, rig.Unloads);
        Assert.Equal(finished ? [true] : [], rig.Account.Updates);
        Assert.Equal(finished ? ["complete_tutorial"] : ["start_tutorial_step:" + first], rig.EventLines());
    }

    [Fact]
    public void A_finished_replay_sends_nothing_and_an_event_before_the_match_starts_is_ignored()
    {
        foreach (TutorialMissionKey mission in new[] { TutorialMissionKey.MOVEMENT, TutorialMissionKey.SHOOTING, TutorialMissionKey.WIN })
            TutorialMissions.SaveCompletedMission(mission);
        var rig = new TrainingRig(completedBefore: true);
        // With all flags stored the training would end as soon as it ran, so an unload count still
        // at 0 shows that the key did nothing before Start.
        TutorialEvent.Instance.Raise(HoldDevice);
        Assert.Equal(0, rig.Unloads);

        rig.Start();

        Assert.Empty(rig.Events);
        Assert.Equal([true], rig.Account.Updates);
        Assert.Equal(1, rig.Unloads);
        // A static flag, false here because the account had already completed the training; the
        // account update and the unload still happen.
        Assert.False(VeskCo.Osk.Tutorial.Tutorial.sendTutorialAnalytics);
    }

    [Fact]
    public void Outside_the_training_the_runner_removes_itself()
    {
        PersistentData.RunningTutorial = false;
        var holder = new SceneObject("Tutorial");
        var runner = holder.AddComponent<VeskCo.Osk.Tutorial.Tutorial>();
        // The removal shows after a frame has run. Either the holder or the component may be the
        // one that goes.
        Frame();

        Assert.True(holder.IsDestroyed || runner.IsDestroyed);
    }

    [Fact]
    public void The_whole_training_plays_through_reporting_each_step_once_and_ends_with_the_match_unloaded()
    {
        var rig = new TrainingRig();
        rig.Start();

        rig.PlayUntil();

        // The expected events come from a fresh table, so they follow the script: a start and a
        // finish for each of 27 stages plus the final event, 55 lines.
        string[] stages = new TutorialMissions().Missions.SelectMany(m => m.Stages).Select(s => s.Key.ToString()).ToArray();
        string[] expected = stages.SelectMany(s => new[] { "start_tutorial_step:" + s, "finish_tutorial_step:" + s }).Append("complete_tutorial").ToArray();
        Assert.Equal(expected, rig.EventLines());
        Assert.Equal(1, rig.Unloads);
        Assert.Equal([true], rig.Account.Updates);
        Assert.Equal(27, rig.Bar.Steps.Count(animated => animated)); // the Ending too, past its section's end
        foreach (string mission in new[] { "MOVEMENT", "SHOOTING", "WIN" })
            Assert.Equal(1, Preferences.GetInt("tutorial_" + mission, 0));
        // The Ending's splash stays up while the match unloads.
        Assert.True(rig.TopBar.SplashShown);
        Assert.Equal(1, rig.Buttons.RightHanded);
        Assert.Equal(1, rig.Buttons.HudHidden);
        Assert.True(rig.LocalPlayer.AutoShootOn); // switched off at creation, on for the auto-shoot stage
        Assert.False(rig.Buttons.FireClickable);
        // Both bots go 3 s after dying.
        Assert.All(rig.Bots.Made, bot => Assert.True(bot.Destroyed));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_slip_off_the_fire_button_repeats_the_held_breath_without_moving_the_bar_back()
    {
        var rig = new TrainingRig();
        rig.Start();
        // Stops with ReleaseToShoot current and unplayed, so the step count taken next includes
        // the held breath played once.
        rig.PlayUntil(ReleaseToShoot);
        int steps = rig.Bar.Steps.Count;
        rig.Advance(2f);

        // RetryHold is no stage of its own: it sends the runner back one stage, from
        // ReleaseToShoot to HoldingBreath.
        TutorialEvent.Instance.Raise(RetryHold);

        Assert.Equal(HoldingBreath, rig.Stage);
        Assert.Equal(steps, rig.Bar.Steps.Count);
        rig.PlayStage();
        Assert.Equal(ReleaseToShoot, rig.Stage);
        // Going back left the bar's list alone; playing the held breath again adds one more step
        // to it.
        Assert.Equal(steps + 1, rig.Bar.Steps.Count);
        rig.PlayStage();
        // Each step reported once; the release's finish counts its one restart, the hold's its own.
        Assert.Single(rig.Events, e => e.Name == "start_tutorial_step" && (string)e.EventParameters["step"] == "HoldingBreath");
        Assert.Single(rig.Events, e => e.Name == "finish_tutorial_step" && (string)e.EventParameters["step"] == "HoldingBreath");
        AnalyticsEvent release = Assert.Single(rig.Events, e => e.Name == "finish_tutorial_step" && (string)e.EventParameters["step"] == "ReleaseToShoot");
        Assert.Equal(1, release.EventParameters["restarts"]);
        Assert.Equal(9, release.EventParameters["stepNumber"]);
        // MOVEMENT takes steps 0 to 4, so SHOOTING starts at 5; the release is step 9 and the held
        // breath before it step 8. The one slip counts as a restart for both.
        Assert.Equal(1, rig.Runner.Analytics.TimesRestarted(8));
    }

    [Fact]
    public void Controls_open_only_once_their_stage_is_announced_and_the_held_stages_lock_scope_and_stance()
    {
        var rig = new TrainingRig();
        rig.Start();
        rig.PlayUntil(Turn);
        // The runner may not have set this control at all yet, so a missing entry counts as
        // closed.
        Assert.False(rig.Buttons.Touches.GetValueOrDefault(Turn));

        rig.Advance(2f);
        Assert.True(rig.Buttons.Touches[Turn]);
        Assert.Contains(Turn, rig.Buttons.Animations);

        rig.PlayUntil(HoldingBreath);
        rig.Advance(2f);
        // During the held breath the scope button is dead while the fire button works, and the
        // targets cannot be hurt.
        Assert.False(rig.Buttons.Touches[ScopeIn]);
        Assert.True(rig.Buttons.FireClickable);
        Assert.True(rig.Range.TargetsInvulnerable);
        rig.PlayUntil(ScopeOut);
        // The targets can be hurt again as soon as ScopeOut is current; the scope button is
        // checked after the two seconds of announcement.
        Assert.False(rig.Range.TargetsInvulnerable);
        rig.Advance(2f);
        Assert.True(rig.Buttons.Touches[ScopeIn]);
        Assert.Equal(0.35f, rig.Range.Bullseye);
        // Rounds are never removed from the list, so this counts all that were queued since the
        // start.
        Assert.Equal(4, rig.Range.Rounds.Count);
    }

    [Fact]
    public void The_waypoint_stages_set_the_marker_with_their_keys()
    {
        var rig = new TrainingRig();
        rig.Start();

        rig.PlayUntil(AutoShootScreen);

        Assert.NotNull(rig.MadeMarker);
        // All four sets are on one marker. Had the runner made a new one per stage, MadeMarker
        // would hold just the last set.
        Assert.Equal([TutorialStageKey.Run, Move, Crawl, Flank], rig.MadeMarker!.Sets.Select(s => s.Key));
        Assert.Equal(3, rig.MadeMarker.Sets[^1].Points.Length);
    }
}
