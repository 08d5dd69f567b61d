/*
 * Checks when an Animator fires the events of a clip and which methods receive them. Build puts
 * one state with the clip on a rig and adds a Listener to the animator's own object; the tests
 * then advance the animator by hand and read what the listener recorded. Event names are matched
 * to the Listener's method names as text.
 */
using Ostrelan.Platform.Animation;
using static Ostrelan.Platform.Tests.Animation.AnimTestKit;

namespace Ostrelan.Platform.Tests.Animation;

public sealed class AnimationEventTests : EngineTest
{
    private static (Animator, Listener) Build(AnimationClip clip, float speed = 1f)
    {
        var animator = Rig(Controller([], Layer("Base", Machine(new AnimatorState("S", clip) { Speed = speed }))), out _, out _, out _);
        var listener = animator.SceneObject.AddComponent<Listener>();
        return (animator, listener);
    }

    [Theory]
    // Frame times exact in binary, so the expected count does not hang on rounding at a loop's edge.
    [InlineData(0.125f, 1f)]
    [InlineData(0.25f, 3f)]
    [InlineData(1f / 64f, 7f)]
    [InlineData(0.375f, 13.5f)]
    public void Events_fire_once_per_crossing_across_loops(float dt, float speed)
    {
        // Steps at 0 and 0.5 of a 1 s loop: two per loop at any frame rate and speed, several loops a frame included.
        var clip = Slide("walk", "Hips", 0, 1, 1f, true, new AnimationEvent(0f, "FootStepsEvent"), new AnimationEvent(0.5f, "FootStepsEvent"));
        var (animator, listener) = Build(clip, speed);
        // Enough frames for at most 20 loops of the 1 s clip. The last row plays 5.0625 loops a
        // frame, so it runs 3 frames.
        int frames = (int)(20f / (dt * speed));
        for (int i = 0; i < frames; i++)
            animator.Update(dt);

        // Every half loop in [0, t) of the time played, counted from the animator's own clock.
        double played = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        // An event exactly at the reached time waits for the next frame: 19.5 loops give 39
        // events, the last at 19.0. The small subtraction keeps rounding noise from adding one.
        Assert.Equal((int)Math.Ceiling(played * 2 - 1e-9), listener.Steps.Count);
        // Rules out a pass where almost nothing was played.
        Assert.True(listener.Steps.Count >= 7);
        Assert.All(listener.Steps, e => Assert.Same(clip, e));
    }

    [Fact]
    public void A_one_shot_clip_fires_its_end_event_once_and_then_stays_quiet()
    {
        var clip = Slide("death", "Hips", 0, 1, 1f, false, new AnimationEvent(1f, "FootStepsEvent"));
        var (animator, listener) = Build(clip);
        // Three seconds of updates run well past the 1 s clip, giving the end event many chances
        // to repeat.
        for (int i = 0; i < 30; i++)
            animator.Update(0.1f);
        Assert.Single(listener.Steps);
    }

    [Fact]
    public void Handlers_are_found_by_name_with_or_without_the_payload_and_see_the_clip_weight()
    {
        var clip = Slide("walk", "Hips", 0, 1, 1f, true,
            new AnimationEvent(0.05f, "FootStepsEvent"),
            new AnimationEvent(0.1f, "CharacterFoleyEvent") { StringParameter = "rustle" },
            new AnimationEvent(0.2f, "Plain"),
            new AnimationEvent(0.3f, "Count") { IntParameter = 7 },
            new AnimationEvent(0.4f, "NobodyListens"));
        var (animator, listener) = Build(clip);
        // One update passes all five events, so each must be delivered from a single frame.
        animator.Update(0.5f);
        Assert.Equal(["rustle"], listener.Foley);
        Assert.Equal(1, listener.PlainCount);
        Assert.Equal(7, listener.Counted);
        // With a single state on a full-weight layer, the clip counts in full.
        Assert.Equal(1f, listener.LastWeight);
        // Another whole loop crosses each event again, including the one without a receiver.
        animator.Update(1f);
        // A missing receiver is told once, not on every loop.
        Assert.Single(Log.Lines, l => l.Message.Contains("NobodyListens"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_disabled_component_gets_no_events()
    {
        var clip = Slide("walk", "Hips", 0, 1, 1f, true, new AnimationEvent(0.5f, "FootStepsEvent"));
        var (animator, listener) = Build(clip);
        Frame(0f);
        listener.Enabled = false;
        // The update passes the event at 0.5, so the silence can only come from the disabled
        // listener.
        animator.Update(0.75f);
        Assert.Empty(listener.Steps);
    }

    /// <summary>
    /// Renaming a method here cuts it off from the events that name it. The parameter decides what
    /// is passed: the event itself, its string, its integer or nothing.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public readonly List<AnimationClip> Steps = new();
        public readonly List<string> Foley = new();
        public int PlainCount;
        public int Counted;
        public float LastWeight;

        public void FootStepsEvent(AnimationEvent e)
        {
            Steps.Add(e.Clip);
            LastWeight = e.ClipWeight;
        }

        public void CharacterFoleyEvent(string payload) => Foley.Add(payload);

        /// <summary>
        /// Private on purpose of the test: the lookup must reach non-public methods too.
        /// </summary>
        private void Plain() => PlainCount++;

        public void Count(int n) => Counted = n;
    }
}
