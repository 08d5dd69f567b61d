/*
 * Checks three small timed displays of the match screen: the clock, the warm-up countdown and the
 * hint tracker. The clock tests pass times straight to Timer.Step, so colours and blinking depend
 * only on the values given and not on a running match. The tracker tests register a hint, report
 * holds and then run frames to follow its pulse to the end. The last test checks that the built
 * match screen connects its fire buttons to that tracker.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace Ostrelan.Game.Tests.Hud;

/// <summary>The match clock's text and colours, the warm-up's count and the one-time hints.</summary>
public sealed class MatchClockTests : GameTest
{
    /// <summary>
    /// Neither of the clock's warning colours, so a test can tell an untouched clock from one that
    /// has turned yellow or red.
    /// </summary>
    private static readonly Color Start = new(0.96f, 0.94f, 0.88f);

    /// <summary>
    /// The text has its colour before the Timer is added, so the starting colour is in place
    /// whenever the timer first reads it.
    /// </summary>
    private static Timer Clock()
    {
        var text = new SceneObject("clock").AddComponent<Text>();
        text.Color = Start;
        var timer = text.SceneObject.AddComponent<Timer>();
        timer.TimerText = text;
        return timer;
    }

    /// <summary>
    /// Fractions are cut and not rounded, so 65.9 reads 1:05. Minutes are unpadded but keep both
    /// digits from ten up (1023 = 17 × 60 + 3), and a negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(65.9f, "1:05")]
    [InlineData(599f, "9:59")]
    [InlineData(600f, "10:00")]
    [InlineData(754f, "12:34")]
    [InlineData(1023f, "17:03")]
    [InlineData(-3f, "0:00")]
    public void The_clock_shows_every_minute_digit(float seconds, string expected) => Assert.Equal(expected, Timer.FormatTime(seconds));

    /// <summary>
    /// A colour changes when a step crosses its limit, not whenever the time is below it. From 45
    /// to 20 crosses thirty and turns red; from 20 to 10 crosses nothing and keeps the start
    /// colour. From 61 to 30 crosses both limits, but a step makes one change and yellow comes
    /// first. In the last row time is up on the step to 0, so the clock stays yellow.
    /// </summary>
    public static TheoryData<int[], bool, string, string> Steps => new()
    {
        // From the start value, steps of the manager's time; the colour after the last one.
        { [754], false, "12:34", "start" },
        { [61, 60], false, "1:00", "yellow" },
        { [61, 60, 59, 31], false, "0:31", "yellow" },
        { [61, 60, 31, 30], false, "0:30", "red" },
        { [61, 30], false, "0:30", "yellow" },
        { [45, 20], false, "0:20", "red" },
        { [20, 10], false, "0:10", "start" },
        { [61, 60, 31, 0], true, "0:00", "yellow" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_clock_turns_yellow_at_a_minute_and_red_at_thirty_seconds_one_change_a_step_and_none_when_time_is_up(
        int[] steps, bool upAtLast, string text, string colour)
    {
        Timer timer = Clock();
        // Time is up only on the last step, and only in the rows that ask for it; the earlier
        // steps build the state it is judged against.
        for (int i = 0; i < steps.Length; i++)
            timer.Step(steps[i], upAtLast && i == steps.Length - 1, isOvertime: false, 0.016f);
        Color expected = colour switch { "yellow" => Timer.Yellow, "red" => Timer.Red, _ => Start };
        Assert.Equal((text, expected), (timer.TimerText!.Content, timer.TimerText.Color));
        // The counter follows the time on the last step too, even when time being up holds the
        // colour back.
        Assert.Equal(steps[^1], timer.Counter);
    }

    [Fact]
    public void In_overtime_the_clock_blinks_every_four_tenths_and_keeps_its_visibility_after()
    {
        // The blink adds up step lengths: 0.3 s leaves the text on, 0.45 s passes 0.4 and turns it
        // off, and each further 0.41 s flips it again.
        Timer timer = Clock();
        timer.Step(0, false, isOvertime: true, 0.3f);
        Assert.True(timer.TimerText!.Enabled);
        timer.Step(0, false, isOvertime: true, 0.15f);
        Assert.False(timer.TimerText.Enabled);
        timer.Step(0, false, isOvertime: true, 0.41f);
        Assert.True(timer.TimerText.Enabled);
        timer.Step(0, false, isOvertime: true, 0.41f);
        // A whole second outside overtime flips nothing, so the text stays off as the last blink
        // left it.
        timer.Step(0, true, isOvertime: false, 1f);
        Assert.False(timer.TimerText.Enabled);
    }

    [Fact]
    public void The_clock_runs_only_between_the_start_and_end_events()
    {
        Timer timer = Clock();
        // A frame before the start event must leave the clock at zero and not running, with no
        // manager needed.
        Frame();
        Assert.Equal("0:00", timer.TimerText!.Content);
        Assert.False(timer.Running);
        GameManager manager = new SceneObject("manager").AddComponent<GameManager>();
        timer.OnStartGame(manager);
        Assert.Equal((true, manager), (timer.Running, timer.GameManager));
        timer.OnEndGame(manager);
        Assert.False(timer.Running);
    }

    /// <summary>
    /// Show returns whether the countdown is still going. At zero it clears the text and also
    /// switches the object off.
    /// </summary>
    [Fact]
    public void The_countdown_names_the_seconds_left_and_hides_its_object_at_zero()
    {
        var text = new SceneObject("countdown").AddComponent<Text>();
        var countdown = text.SceneObject.AddComponent<StartingCountdown>();
        countdown.CountdownText = text;
        Assert.True(countdown.Show(7));
        Assert.Equal("Starting game in 7 seconds", text.Content);
        Assert.False(countdown.Show(0));
        Assert.Equal((string.Empty, false), (text.Content, text.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Builds the hierarchy the tracker works on: the opacity group sits on the root, the message
    /// on a child wrapper. The wrapper is switched off so that the hint starts hidden.
    /// </summary>
    private static Tracker Hints()
    {
        var root = new SceneObject("hints");
        root.AddComponent<CanvasGroup>();
        var wrapper = new SceneObject("wrapper");
        wrapper.Transform.SetParent(root.Transform);
        var tracker = root.AddComponent<Tracker>();
        tracker.Wrapper = wrapper;
        tracker.Message = wrapper.AddComponent<Text>();
        wrapper.SetActive(false);
        return tracker;
    }

    [Fact]
    public void A_hint_shows_after_three_short_holds_pulses_for_five_seconds_and_never_again()
    {
        Tracker tracker = Hints();
        Frame();
        // The two numbers are limits: three tracked events show the hint, two dismissals drop it.
        tracker.RegisterTrackedEvent("trigger", "Hold the shoot button to be more accurate!", 3, 2);
        // One dismissal is below the limit of two, so the registration survives and the three
        // events below still count.
        tracker.OnTrackedDismiss("trigger");
        tracker.OnTackedEvent("trigger");
        tracker.OnTackedEvent("trigger");
        Assert.False(tracker.IsShown);
        tracker.OnTackedEvent("trigger");
        Assert.True(tracker.IsShown);
        Assert.Equal("Hold the shoot button to be more accurate!", tracker.Message!.Content);
        // Showing the hint removes its registration, which is why the later event at the end of
        // the test cannot bring it back.
        Assert.False(tracker.TrackedEvents.ContainsKey("trigger"));

        float lowest = 1f;
        // 99 frames of 0.05 s make 4.95 s, just short of the five seconds, so the hint must still
        // be up. The lowest opacity is sampled once a frame, hence a range around a half and not
        // an exact value.
        for (int i = 0; i < 99; i++)
        {
            Frame(0.05f);
            lowest = Math.Min(lowest, tracker.GetComponent<CanvasGroup>()!.Alpha);
        }
        Assert.True(tracker.IsShown);
        Assert.InRange(lowest, 0.49f, 0.56f);
        // The first frame reaches 5 s and the second goes past it, so rounding in the summed time
        // cannot decide the result.
        Frame(0.05f);
        Frame(0.05f);
        Assert.False(tracker.IsShown);
        tracker.OnTackedEvent("trigger");
        Assert.False(tracker.IsShown);
    }

    [Fact]
    public void Two_long_holds_first_drop_the_hint_and_a_new_registration_starts_afresh_but_a_second_one_is_ignored()
    {
        Tracker tracker = Hints();
        Frame();
        tracker.RegisterTrackedEvent("trigger", "first", 3, 2);
        // Had this replaced the first registration, its limit of one would show the hint at the
        // very next event.
        tracker.RegisterTrackedEvent("trigger", "second", 1, 1);
        tracker.OnTackedEvent("trigger");
        tracker.OnTrackedDismiss("trigger");
        tracker.OnTrackedDismiss("trigger");
        // With the one before the dismissals these make three events, enough to show the hint if
        // the two dismissals had not dropped it.
        tracker.OnTackedEvent("trigger");
        tracker.OnTackedEvent("trigger");
        Assert.False(tracker.IsShown);

        tracker.RegisterTrackedEvent("trigger", "again", 3, 2);
        // Three new events are needed, since the new registration counts from zero.
        for (int i = 0; i < 3; i++)
            tracker.OnTackedEvent("trigger");
        Assert.Equal((true, "again"), (tracker.IsShown, tracker.Message!.Content));
    }

    [Fact]
    public void The_match_screen_gives_its_fire_buttons_the_hint_tracker_and_they_register_their_hint_when_shown()
    {
        MatchHud hud = MatchHud.Create();
        hud.SceneObject.SetActive(true);
        // The screen must be active for a frame before the lookups, because the buttons register
        // their hint when shown.
        Frame();
        TriggerReloadArea[] buttons = hud.SceneObject.GetComponentsInChildren<TriggerReloadArea>(includeInactive: true);
        // Assert.All passes on an empty array, so this line keeps the next one from passing with
        // no buttons at all.
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.Same(hud.Tracker, b.Tracker));
        Assert.True(hud.Tracker!.TrackedEvents.ContainsKey(TriggerReloadArea.TriggerTrackerName));
    }
}
