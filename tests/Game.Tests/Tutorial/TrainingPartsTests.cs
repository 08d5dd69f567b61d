/*
 * Tests the pieces of the training separately and then together. ScriptedAim runs as a coroutine
 * on a bare Host and turns a small Rig that records its yaws, with time advanced in steps of 0.05
 * s. The top bar and bot tests use TrainingRig, which plays the stages: PlayUntil brings the
 * training to a stage and Advance lets time pass within it. Their numbers sit just before and just
 * after each delay, so changing a delay means checking the steps around it.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.Tutorial;
using static TutorialStageKey;

namespace Ostrelan.Game.Tests.Tutorial;

/// <summary>The training's scripted aiming, its top bar and its two bots.</summary>
public sealed class TrainingPartsTests : GameTest
{
    /// <summary>
    /// ForceSetYaw records each wrapped yaw, so a test can judge the whole path and not just its
    /// end. Setting InputYaw directly, as the tests do for the start, leaves no record.
    /// </summary>
    private sealed class Rig : IAimRig
    {
        public Vector3 ViewPoint { get; set; }

        public float InputYaw { get; set; }

        public float Pitch { get; set; }

        public readonly List<float> Yaws = new();

        public void ForceSetYaw(float yaw)
        {
            InputYaw = Rotations.WrapDegrees(yaw);
            Yaws.Add(InputYaw);
        }

        public void SetPitch(float pitch) => Pitch = pitch;
    }

    /// <summary>
    /// An empty component that gives the coroutine an object to run on.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    [Fact]
    public void A_turn_from_350_to_10_degrees_goes_through_0_in_about_a_second()
    {
        var rig = new Rig { InputYaw = 350f };
        // Yaw 0 looks along +Z and grows towards +X, so sine gives X and cosine gives Z. The point
        // lies 20 units away at 10 degrees.
        var target = new Vector3(MathF.Sin(10f * MathF.PI / 180f), 0f, MathF.Cos(10f * MathF.PI / 180f)) * 20f;
        var raised = new List<TutorialStageKey>();
        new SceneObject("aim").AddComponent<Host>().StartCoroutine(ScriptedAim.AimAtPositions(rig, SeeRifle, [target], raised.Add));

        // Twenty steps of 0.05 s make the one second that the turn takes.
        for (int i = 0; i < 20; i++)
            Frame(0.05f);

        Assert.Equal(10f, rig.InputYaw, 0.01f);
        // The short way crosses 0 and covers 20 degrees; any yaw between 10 and 350 would mean the
        // 340 degree way round.
        Assert.All(rig.Yaws, yaw => Assert.True(yaw >= 349.9f || yaw <= 10.01f, $"yaw {yaw} went the long way"));
        Assert.Empty(raised); // still in its 1.5 s pause
    }

    /// <summary>
    /// A turn takes about 1 s. One position needs 1 + 1.5 = 2.5 s, and two need 1 + 1.5 + 1 = 3.5
    /// s, because the second turn is followed by the key without another pause. The rows check
    /// shortly before and after those times.
    /// </summary>
    [Theory]
    [InlineData(1, 2.4f, false)] // turn, 1.5 s pause, event
    [InlineData(1, 2.7f, true)]
    [InlineData(2, 3.3f, false)] // turn, pause, turn, event
    [InlineData(2, 3.7f, true)]
    [InlineData(0, 5f, false)] // nothing to turn to: logged, never raised
    public void Scripted_aiming_raises_its_key_after_every_turn_and_the_pauses_between(int positions, float seconds, bool raisedBy)
    {
        var rig = new Rig();
        var raised = new List<TutorialStageKey>();
        Vector3[] points = Enumerable.Range(0, positions).Select(i => new Vector3(10f * (i + 1), 0f, 10f)).ToArray();
        new SceneObject("aim").AddComponent<Host>().StartCoroutine(ScriptedAim.AimAtPositions(rig, SeeRezava, points, raised.Add));

        for (float t = 0f; t < seconds; t += 0.05f)
            Frame(0.05f);

        Assert.Equal(raisedBy ? [SeeRezava] : [], raised);
        if (positions == 0)
            Assert.Contains(Log.Lines, l => l.Message == ScriptedAim.NoPositionsLog);
    }

    [Fact]
    public void A_head_4_m_up_tilts_by_the_directions_vertical_component_in_radians()
    {
        (float yaw, float pitch) = ScriptedAim.TargetAngles(Vector3.Zero, new Vector3(0f, 4f, 10f));

        Assert.Equal(0f, yaw, 0.001f);
        // −(4 / √116) rad in degrees, not the arcsine's −21.80°.
        Assert.Equal(-21.28f, pitch, 0.01f);
    }

    [Fact]
    public void A_splash_answers_a_click_only_after_its_time_then_runs_its_stage()
    {
        var rig = new TrainingRig();
        rig.Start();
        rig.Advance(0.5f);
        Assert.True(rig.TopBar.SplashShown);

        // Both ways of closing the splash, the click and the direct call, must be ignored at 0.5
        // s.
        rig.TopBar.SplashBackground!.OnClick.Invoke();
        rig.TopBar.DismissSplashScreen();
        rig.Advance(0.1f);
        Assert.Equal(HoldDevice, rig.Stage);

        // That makes 0.5 + 0.1 + 0.6 = 1.2 s, past the second it has to stay up.
        rig.Advance(0.6f); // the hold splash waits 1 s in all
        rig.TopBar.SplashBackground.OnClick.Invoke();
        rig.Advance(0.1f);
        Assert.False(rig.TopBar.SplashShown);
        Assert.Equal(Turn, rig.Stage);
    }

    [Fact]
    public void Messages_take_turns_the_completion_text_shows_green_first_and_Awesome_comes_before_the_focus_splash()
    {
        var rig = new TrainingRig();
        rig.Start();
        rig.PlayUntil(LookLeft);
        // The text shown first belongs to the stage just completed, in the completion colour; the
        // new stage's instructions wait their turn.
        rig.Advance(0.5f);
        TwoLineMessage first = rig.TopBar.DisplayedMessage!;
        Assert.Equal("Nice!", first.FirstMessage!.Content);
        Assert.Equal(TwoLineMessage.FirstMessageCompletion, first.FirstMessageColor);

        rig.Advance(1.3f);
        // Two message objects take turns, so a reference kept from earlier may later show another
        // text.
        TwoLineMessage second = rig.TopBar.DisplayedMessage!;
        Assert.NotSame(first, second);
        Assert.Equal("Aim at the cable on your LEFT", second.FirstMessage!.Content);
        Assert.Equal("Your soldier aims where you look", second.SecondMessage!.Content);
        rig.PlayStage();
        rig.Advance(0.5f);
        Assert.Same(first, rig.TopBar.DisplayedMessage); // the third message reuses the first object

        // The release completes the hold's completion stage by itself; its "Awesome!" comes with the focus splash.
        rig.PlayUntil(ReleaseToShoot);
        rig.PlayStage();
        Assert.Equal(FocusScreen, rig.Stage);
        rig.Advance(0.4f);
        Assert.Equal("Awesome!", rig.TopBar.DisplayedMessage!.FirstMessage!.Content);
        Assert.False(rig.TopBar.SplashShown);
        // The splash holds back while "Awesome!" is read: it is absent after 0.4 s and present
        // after 1.6 s.
        rig.Advance(1.2f);
        Assert.True(rig.TopBar.SplashShown);
    }

    [Fact]
    public void A_backslash_n_breaks_the_main_line_only_and_a_splash_text_with_a_line_feed_takes_the_two_line_spacing()
    {
        TwoLineMessage message = TutorialOverlayTemplates.Message(RectTransform.Create("container").Transform);

        // In this C# string "\\n" is a backslash followed by the letter n, not a line feed. It is
        // turned into a line break in the first text and left as it stands in the second.
        message.SetValues("one\\ntwo", false, "three\\nfour", None, false);
        Assert.Equal("one" + Environment.NewLine + "two", message.FirstMessage!.Content);
        Assert.Equal("three\\nfour", message.SecondMessage!.Content);

        // Here the text holds a real line feed, which selects the wider case of spacing. A null
        // second text hides its object.
        message.SetValues("stressed and\nfind it", false, null, None, true);
        Assert.Equal(message.SpacingForTwoLineMessage, message.MessageLayoutGroup!.Spacing);
        Assert.False(message.SecondMessage.SceneObject.ActiveSelf);
        message.SetValues("Go PRONE", false, null, None, true);
        Assert.Equal(message.SpacingForSplashScreen, message.MessageLayoutGroup.Spacing);
        float oneLine = message.FirstMessage.RectTransform.SizeDelta.Y;

        // A main line too long for its width wraps and takes the height of its lines, so the second line stays below it.
        message.SetValues("<size=85>Congratulations! You've completed Basic Training</size>", false, "<size=55>Now let's battle real players!</size>", None, true);
        Assert.True(message.FirstMessage.RectTransform.SizeDelta.Y > oneLine * 2, message.FirstMessage.RectTransform.SizeDelta.ToString());
        message.SetValues("Go PRONE", false, null, None, true);
        // The height is worked out anew for each text, so a reused message shrinks back after a
        // long one.
        Assert.Equal(oneLine, message.FirstMessage.RectTransform.SizeDelta.Y);
    }

    [Fact]
    public void The_rifle_bot_ignores_hits_until_it_may_die_fires_only_in_its_stage_and_goes_prone_when_hit()
    {
        var rig = new TrainingRig();
        rig.Start();
        rig.Advance(1.5f);
        Assert.Equal(2, rig.Bots.Made.Count);
        // The bots are told apart by the order in which they are made: rifle first, sniper second.
        TrainingRig.Bot rifle = rig.Bots.Made[0], sniper = rig.Bots.Made[1];
        Assert.True(sniper.IsProne);
        rig.PlayUntil(SeeRifle);
        rig.Advance(2f);
        Assert.Equal(TutorialNPCs.firstNPCPosition, rifle.Position);

        // A hit that may not kill is answered by a restore, so Restores counts the ignored hits:
        // two for the rifle bot and one for the sniper.
        rifle.Struck();
        rig.PlayUntil(StanceToProne);
        rifle.Struck();
        sniper.Struck();
        Assert.Equal(2, rifle.Restores);
        Assert.Equal(1, sniper.Restores);
        Assert.Equal(0, rifle.Shots);

        rig.PlayUntil(KillFirst);
        rig.Advance(2.5f);
        Assert.True(rifle.Shots >= 1);
        // In its own stage the hit counts: the bot drops prone and Restores stays at 2.
        rifle.Struck();
        rig.Advance(0.1f);
        Assert.True(rifle.IsProne);
        Assert.Equal(2, rifle.Restores);
    }

    [Fact]
    public void The_sniper_falls_only_in_the_auto_shoot_stage_and_completes_it_a_second_later()
    {
        var rig = new TrainingRig();
        rig.Start();
        rig.PlayUntil(TutorialStageKey.AutoShoot);
        rig.Advance(2f);
        TrainingRig.Bot sniper = rig.Bots.Made[1];
        Assert.False(sniper.IsProne);
        Assert.Same(sniper.SceneObject, rig.Arrow.Target);

        // In this stage the hit is not undone by a restore, so the sniper is free to die.
        sniper.Struck();
        Assert.Equal(0, sniper.Restores);
        sniper.Die();
        // The stage holds at 0.8 s after the death and has moved on at 1.2 s, which brackets the
        // one second delay. The body outlasts the stage change and is gone 2 s later.
        rig.Advance(0.8f);
        Assert.Equal(TutorialStageKey.AutoShoot, rig.Stage);
        rig.Advance(0.4f);
        Assert.Equal(Ending, rig.Stage);
        Assert.False(sniper.Destroyed);
        rig.Advance(2f);
        Assert.True(sniper.Destroyed);
    }
}
