/*
 * Checks TutorialTargetController from the outside by building it with Range, queueing rounds,
 * calling SetUpNextRound and then passing colliders to CheckHit. Frames are stepped by hand, so a
 * test calls Settle wherever a swing has to finish before the next hit or assertion. Keys the
 * range raises arrive in the inherited Raised list, and the indicator made in the constructor
 * shows which target the player is being pointed at. The later tests cover more positions than
 * targets, a missing template, and a range that must remove itself.
 */
using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Osk.Tutorial;

namespace Ostrelan.Game.Tests.Tutorial.Level;

/// <summary>The firing range from its templates: rounds raised, bullseye hits, the key after the last target, the swings' time.</summary>
public sealed class TutorialTargetControllerTests : TutorialLevelTest
{
    private readonly TutorialOffscreenIndicator _indicator;

    public TutorialTargetControllerTests()
    {
        _indicator = new SceneObject("Indicator").AddComponent<TutorialOffscreenIndicator>();
    }

    /// <summary>
    /// The templates are handed over before the first frame, because the controller builds its
    /// targets from them as it starts. Without the target template the range still becomes ready,
    /// but with an empty Targets list.
    /// </summary>
    private static TutorialTargetController Range(bool withTemplate = true)
    {
        var range = new SceneObject("Tutorial Range").AddComponent<TutorialTargetController>();
        range.ArrowTemplate = TutorialTemplates.Read("TutorialTargetArrow");
        if (withTemplate)
            range.Fill(TutorialTemplates.Read("TutorialTarget"));
        Frame();
        return range;
    }

    /// <summary>
    /// Thirty frames at the default step, which has to outlast a full swing up or down.
    /// </summary>
    private static void Settle() => Frames(30);

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. A dot
    /// product of 0.99999 allows about half a degree of difference.
    /// </summary>
    private static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;

    private static Collider Bullseye(TutorialTarget target) => target.HitCollider!;

    [Fact]
    public void A_round_of_two_points_at_the_survivor_then_raises_the_next_round_and_the_key_after_the_last()
    {
        var range = Range();
        Assert.Same(range, TutorialTargetController.Instance);
        Assert.Equal(3, range.Targets.Count);
        Assert.All(range.Targets, t => Assert.Equal(TutorialTargetController.DefaultBullseyeRadius, t.HitCollider!.Radius));
        range.EventToRaise = TutorialStageKey.Fire;
        // Two rounds wait in the queue, and nothing stands up until SetUpNextRound takes the
        // first.
        range.QueueTargetRound([new Vector3(139.5f, 0f, 119f), new Vector3(144.5f, 0f, 119f)]);
        range.QueueTargetRound([new Vector3(142f, 0f, 139f)]);
        range.SetUpNextRound();
        Settle();
        var (left, right) = (range.Targets[0], range.Targets[1]);
        Assert.Equal(new Vector3(139.5f, 0f, 119f), left.Transform.Position);
        Assert.True(left.MarkerArrow!.ActiveSelf);
        Assert.Same(right.SceneObject, _indicator.target);

        // The indicator already names the right target, so hitting the left one must leave it
        // there and merely take away the left one's arrow.
        range.CheckHit(Bullseye(left));
        Assert.Same(right.SceneObject, _indicator.target);
        Assert.False(left.MarkerArrow.ActiveSelf);
        // This hit closes the round, and the next one is set up inside the same call: no frame
        // passes before the assertions. The first two targets are still swinging down and so are
        // not free.
        range.CheckHit(Bullseye(right));
        // The next round stands on the first free target: the third.
        var last = range.Targets[2];
        Assert.True(last.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(142f, 0f, 139f), last.Transform.Position);
        Assert.Empty(Raised);

        Settle();
        range.CheckHit(Bullseye(last));
        Assert.Equal([TutorialStageKey.Fire], Raised);
        // The key is cleared once raised, which is what keeps the later round below from raising
        // it again.
        Assert.Equal(TutorialStageKey.None, range.EventToRaise);
        // Hit targets stay active while they swing down, so they are checked for being inactive
        // after the swing has ended.
        Settle();
        Assert.All(range.Targets, t => Assert.False(t.SceneObject.ActiveSelf));

        // A later round with no key pending raises nothing.
        range.QueueTargetRound([new Vector3(142f, 0f, 119f)]);
        range.SetUpNextRound();
        Settle();
        range.CheckHit(Bullseye(range.Targets[0]));
        Assert.Single(Raised);
    }

    [Fact]
    public void A_double_hit_counts_once_and_hits_while_invulnerable_or_elsewhere_change_nothing()
    {
        var range = Range();
        range.EventToRaise = TutorialStageKey.PracticeHolding;
        // Two targets are needed here: if the double hit below counted twice, it would close the
        // round and raise the key too early.
        range.QueueTargetRound([new Vector3(139.5f, 0f, 139f), new Vector3(144.5f, 0f, 139f)]);
        range.SetUpNextRound();
        Settle();
        var first = range.Targets[0];

        range.TargetsInvulnerable = true;
        range.CheckHit(Bullseye(first));
        Assert.False(first.targetHit);
        range.TargetsInvulnerable = false;
        // A collider that belongs to no target must leave the round untouched.
        range.CheckHit(new SceneObject("Wall").AddComponent<BoxCollider>());
        Assert.False(first.targetHit);

        range.CheckHit(Bullseye(first));
        range.CheckHit(Bullseye(first));
        Assert.True(first.targetHit);
        Assert.Empty(Raised);
        // Still swinging down, the first holds nothing open: the second alone remains.
        range.CheckHit(Bullseye(range.Targets[1]));
        Assert.Equal([TutorialStageKey.PracticeHolding], Raised);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void A_target_swings_up_in_three_tenths_of_a_second_at_any_frame_rate(int framesPerSecond)
    {
        var range = Range();
        range.SetNextTarget(new Vector3(142f, 0f, 119f));
        var target = range.Targets[0];
        Assert.True(Same(TutorialTarget.lowered, target.Transform.Rotation));
        float dt = 1f / framesPerSecond;
        // With a swing of 0.3 s, 144 frames per second gives floor(43.2) = 43. After 42 frames
        // (0.292 s) the target is still moving, and after 44 (0.306 s) it is up with its arrow
        // shown. The margin of one frame on either side absorbs rounding.
        int frames = (int)MathF.Floor(TutorialTarget.SPEED / dt);
        Frames(frames - 1, dt);
        Assert.False(target.MarkerArrow!.ActiveSelf);
        Assert.False(Same(TutorialTarget.raised, target.Transform.Rotation));
        Frames(2, dt);
        Assert.True(Same(TutorialTarget.raised, target.Transform.Rotation));
        Assert.True(target.MarkerArrow.ActiveSelf);
    }

    [Fact]
    public void More_positions_than_free_targets_are_logged_and_skipped()
    {
        var range = Range();
        // Four positions meet three targets: three stand up and the fourth is dropped with a log
        // line that does not count as an error.
        range.QueueTargetRound([new Vector3(1f, 0f, 1f), new Vector3(2f, 0f, 2f), new Vector3(3f, 0f, 3f), new Vector3(4f, 0f, 4f)]);
        range.SetUpNextRound();
        Assert.All(range.Targets, t => Assert.True(t.SceneObject.ActiveSelf));
        Assert.Contains(Log.Lines, l => l.Message == TutorialTargetController.NoInactiveTargetsLog);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Without_the_target_template_the_error_is_logged_and_the_pending_key_comes_at_once()
    {
        var range = Range(withTemplate: false);
        Frame();
        Assert.True(range.IsReady);
        Assert.Empty(range.Targets);
        Assert.Contains("Could not load target model TutorialTarget from bundle assets", Errors);

        range.EventToRaise = TutorialStageKey.Fire;
        range.QueueTargetRound([new Vector3(142f, 0f, 119f)]);
        range.QueueTargetRound([new Vector3(139.5f, 0f, 119f), new Vector3(144.5f, 0f, 119f)]);
        // With no targets no hit can ever come, so this one call empties both rounds and raises
        // the key once. Otherwise the training would wait forever.
        range.SetUpNextRound();

        Assert.Equal([TutorialStageKey.Fire], Raised);
        Assert.Equal(0, range.QueuedRounds);
    }

    [Fact]
    public void Outside_the_tutorial_or_as_a_second_copy_the_range_removes_itself()
    {
        var first = Range();
        var second = new SceneObject("Second Range").AddComponent<TutorialTargetController>();
        Frame();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, TutorialTargetController.Instance);

        // The first range has to be gone before the second case, so that a null Instance at the
        // end shows that the outside range did not take its place.
        SceneObject.Destroy(first.SceneObject);
        Frame();
        PersistentData.RunningTutorial = false;
        var outside = new SceneObject("Outside Range").AddComponent<TutorialTargetController>();
        Frame();
        Assert.True(outside.SceneObject.IsDestroyed);
        Assert.Null(TutorialTargetController.Instance);
    }
}
