/*
 * Plays presses, slides and releases on the fire button and checks what the soldier is told to do.
 * The fake player and the fake hint tracker record the calls they get, so the tests can compare
 * their order as well as their number. The constructor builds the button, sets its tracker and
 * clock, and makes the player the fire target; Hold then moves that clock and the frames together.
 * Later tests add a tutorial stage or a lost connection on top of the same sequences.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace Ostrelan.Game.Tests.Controls;

/// <summary>Pointer sequences on a 100 px fire button whose centre is at (150, 150).</summary>
public sealed class FireButtonTests : GameTest
{
    private sealed class Player : IFireButtonTarget
    {
        public readonly List<string> Calls = new();

        public bool HasRunningInput { get; set; }

        public bool IsScoped { get; set; }

        public bool IsRezava { get; set; }

        public void Fire() => Calls.Add("fire");

        public void StartHolding() => Calls.Add("hold");

        public void StopHolding() => Calls.Add("release");
    }

    /// <summary>
    /// The button registers its hint before any press, so the first report is the registration; a
    /// later one tells whether a hold was too short or long enough.
    /// </summary>
    private sealed class Tracker : IHintTracker
    {
        public readonly List<string> Reports = new();

        public void RegisterTrackedEvent(string name, string message, int totalActivate, int totalDismiss) => Reports.Add($"register {name}");

        public void OnTackedEvent(string name) => Reports.Add("short");

        public void OnTrackedDismiss(string name) => Reports.Add("held");
    }

    private static readonly Vector2 Inside = new(150f, 150f);
    private static readonly Vector2 Outside = new(400f, 150f);

    private readonly Player _player = new();
    private readonly Tracker _tracker = new();
    private readonly TriggerReloadArea _button;
    /// <summary>
    /// Replaces the real clock, so the length of a hold depends only on Hold.
    /// </summary>
    private DateTime _now = new(2030, 1, 1);

    public FireButtonTests()
    {
        var root = RectTransform.Create("Canvas");
        root.SceneObject.AddComponent<Canvas>();
        var rect = RectTransform.Create("Fire", root.Transform);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(100f, 100f);
        rect.SizeDelta = new Vector2(100f, 100f);
        rect.SceneObject.AddComponent<Image>();
        rect.SceneObject.AddComponent<ButtonAnimator>();
        // Kept inactive until the tracker and the clock are set, so the button does not start
        // without them.
        rect.SceneObject.SetActive(false);
        _button = rect.SceneObject.AddComponent<TriggerReloadArea>();
        _button.Tracker = _tracker;
        _button.Now = () => _now;
        rect.SceneObject.SetActive(true);
        LocalFireTarget.Set(_player);
        Frame();
    }

    /// <summary>
    /// Advances clock and frames in steps of 0.1 s, so Hold(0.2f) runs two frames. A held button
    /// acts frame by frame, so one long frame would not do.
    /// </summary>
    private void Hold(float seconds)
    {
        for (float t = 0f; t < seconds; t += 0.1f)
        {
            _now += TimeSpan.FromSeconds(0.1);
            Frame(0.1f);
        }
    }

    /// <summary>
    /// The release call comes even though no breath was held, and it comes after the shot.
    /// </summary>
    [Fact]
    public void A_tap_while_not_scoped_fires_on_release_and_never_holds_the_breath()
    {
        _button.PointerDown(0);
        Hold(0.2f);
        _button.PointerUp(0, Inside);

        Assert.Equal(["fire", "release"], _player.Calls);
    }

    [Fact]
    public void A_scoped_press_holds_the_breath_each_frame_and_fires_on_release()
    {
        _player.IsScoped = true;
        _button.PointerDown(0);
        Hold(0.3f);
        _button.PointerUp(0, Inside);

        // Three frames of holding give at least three calls; the exact number is left open.
        // Skipping them leaves the shot and then the release.
        Assert.True(_player.Calls.Count(c => c == "hold") >= 3);
        Assert.Equal(["fire", "release"], _player.Calls.SkipWhile(c => c == "hold"));
    }

    [Fact]
    public void A_release_outside_does_not_fire_and_sliding_off_releases_the_breath()
    {
        _player.IsScoped = true;
        _button.PointerDown(0);
        Hold(0.2f);
        _button.Slide(0, Outside);
        Assert.False(_button.IsHolding);
        // Counts the calls after the slide and again two frames later: an equal number shows that
        // the hold has stopped while the finger is still down.
        int holds = _player.Calls.Count(c => c == "hold");
        Hold(0.2f);
        Assert.Equal(holds, _player.Calls.Count(c => c == "hold"));
        _button.PointerUp(0, Outside);

        Assert.DoesNotContain("fire", _player.Calls);
        Assert.Equal("release", _player.Calls[^1]);
    }

    /// <summary>
    /// The refused press of finger 5 must not replace finger 3 as the owner, so lifting 5 does
    /// nothing and lifting 3 fires.
    /// </summary>
    [Fact]
    public void A_press_while_running_is_ignored_but_the_last_accepted_press_still_releases()
    {
        _button.PointerDown(3);
        _player.HasRunningInput = true;
        _button.PointerDown(5);
        _player.HasRunningInput = false;
        _button.PointerUp(5, Inside);
        Assert.Empty(_player.Calls);
        _button.PointerUp(3, Inside);

        Assert.Equal(["fire", "release"], _player.Calls);
    }

    /// <summary>
    /// Unlike a refused press, an accepted one replaces the owner, so only finger 2 can fire.
    /// </summary>
    [Fact]
    public void A_second_finger_takes_over_and_the_first_one_s_release_is_ignored()
    {
        _button.PointerDown(1);
        _button.PointerDown(2);
        _button.PointerUp(1, Inside);
        Assert.Empty(_player.Calls);
        _button.PointerUp(2, Inside);

        Assert.Equal(["fire", "release"], _player.Calls);
    }

    /// <summary>
    /// The limit lies between 0.8 and 1.2 s. Without the sniper role even the longer hold reports
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 0.8f, "short")]
    [InlineData(true, 1.2f, "held")]
    [InlineData(false, 1.2f, null)]
    public void A_sniper_s_scoped_hold_teaches_the_hint(bool sniper, float held, string? report)
    {
        _player.IsScoped = true;
        _player.IsRezava = sniper;
        _button.PointerDown(0);
        Hold(held);
        _button.PointerUp(0, Inside);

        Assert.Equal(report is null ? ["register trigger"] : ["register trigger", report], _tracker.Reports);
    }

    private sealed class Stages(TutorialStageKey current) : ITutorialStages
    {
        public readonly List<TutorialStageKey> Raised = new();

        public TutorialStageKey CurrentStageKey => current;

        public void CheckHit(Collider collider)
        {
        }
    }

    /// <summary>
    /// In ReleaseToShoot, letting go over the button fires and raises that same stage, while
    /// sliding off raises RetryHold and does not fire. ScopeIn stands for the other stages: the
    /// shot goes off and nothing is raised.
    /// </summary>
    [Theory]
    [InlineData(TutorialStageKey.HoldingBreath, false, false, null)] // the stage teaches holding: no shot
    [InlineData(TutorialStageKey.ReleaseToShoot, false, true, TutorialStageKey.ReleaseToShoot)]
    [InlineData(TutorialStageKey.ReleaseToShoot, true, false, TutorialStageKey.RetryHold)]
    [InlineData(TutorialStageKey.ScopeIn, false, true, null)]
    public void The_tutorial_s_hold_stages_decide_what_a_scoped_press_does(TutorialStageKey stage, bool slideOff, bool fires, TutorialStageKey? raised)
    {
        var stages = new Stages(stage);
        TutorialStages.Current = stages;
        TutorialEvent.Event += stages.Raised.Add;
        PersistentData.RunningTutorial = true;
        _player.IsScoped = true;
        _player.IsRezava = true;
        _button.PointerDown(0);
        // Held for 1.2 s because a sniper's hold of that length is reported outside the tutorial,
        // which gives the last assertion its meaning.
        Hold(1.2f);
        if (slideOff)
            _button.Slide(0, Outside);
        _button.PointerUp(0, slideOff ? Outside : Inside);

        Assert.Equal(fires, _player.Calls.Contains("fire"));
        Assert.Equal(raised is { } key ? [key] : Array.Empty<TutorialStageKey>(), stages.Raised);
        // Holds in the tutorial teach nothing to the hint.
        Assert.Equal(["register trigger"], _tracker.Reports);
    }

    /// <summary>
    /// The finger is never lifted here. The release comes from the lost connection alone, and the
    /// three frames after it add no further hold calls.
    /// </summary>
    [Fact]
    public void A_lost_connection_releases_a_held_breath_and_the_press()
    {
        _player.IsScoped = true;
        _button.PointerDown(0);
        Hold(0.2f);

        LocalFireTarget.LoseConnection();
        int holds = _player.Calls.Count(c => c == "hold");
        Hold(0.3f);

        Assert.False(_button.IsHolding);
        Assert.Equal("release", _player.Calls[^1]);
        Assert.Equal(holds, _player.Calls.Count(c => c == "hold"));
    }
}
