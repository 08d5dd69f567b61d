/*
 * Checks that AnimationSystem can spread posing over several frames without changing what an
 * animator shows on its turn. Copies of one rig are stepped by the system, and each Posed event
 * records the frame it happened in. The tests compare those frames with an animator updated every
 * frame, with a moving grip followed by an IK solver, and with the default interval of one. The
 * frame counter must be set before each step, because the Posed handlers read it during the step.
 */
using System.Numerics;
using Ostrelan.Platform.Animation;
using static Ostrelan.Platform.Tests.Animation.AnimTestKit;

namespace Ostrelan.Platform.Tests.Animation;

public sealed class AnimationSystemTests : EngineTest
{
    // Frame times exact in binary, so summed deltas land where single ones do.
    private const float Dt = 1f / 64f;

    /// <summary>A looping walk with two steps a loop, which cross-fades into a held turn once "Go" is set.</summary>
    private static AnimatorController Walker()
    {
        // The loop lasts 16 frames. Both events fall between frame times (0.05 s is 3.2 frames),
        // so rounding cannot move them to another frame.
        var walk = new AnimatorState("Walk", Slide("walk", "Hips", 0, 2, 0.25f, true,
            new AnimationEvent(0.05f, "FootStepsEvent"), new AnimationEvent(0.175f, "FootStepsEvent")));
        var turn = new AnimatorState("Turn", Turn("turn", "Spine", 90f));
        walk.AddTransition(new AnimatorStateTransition(turn, [new(AnimatorConditionMode.If, "Go")]) { Duration = 0.25f });
        return Controller([new AnimatorControllerParameter("Go", AnimatorControllerParameterType.Bool)], Layer("Base", Machine(walk, turn)));
    }

    /// <summary>
    /// Posed lists the frame numbers in which this animator was posed, in order.
    /// </summary>
    private sealed record Copy(Animator Animator, Transform Hips, Transform Spine, Steps Steps, List<int> Posed);

    private static Copy Build(AnimatorController controller)
    {
        var animator = Rig(controller, out var hips, out var spine, out _);
        return new Copy(animator, hips, spine, animator.SceneObject.AddComponent<Steps>(), new List<int>());
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(2, 5)]
    [InlineData(3, 6)]
    public void At_an_interval_each_animator_poses_on_its_turn_as_an_every_frame_one_would_with_its_steps_fired(int interval, int count)
    {
        var system = AnimationSystem.Ensure();
        system.StepInterval = interval;
        var controller = Walker();
        var reference = Build(controller);
        // Stepped by hand each frame, as the system would at the default rate.
        reference.Animator.Enabled = false;
        var copies = Enumerable.Range(0, count).Select(_ => Build(controller)).ToList();
        int frame = 0;
        foreach (var copy in copies)
            copy.Animator.Posed += _ => copy.Posed.Add(frame);

        // The walk for 29 frames; then "Go", taken on each animator's next turn, and the 16 frames of the fade.
        const int go = 30, faded = go + 16 + 3;
        // Poses are not compared from "Go" until the fade has surely ended. A copy may take "Go"
        // up to interval - 1 frames after the reference, so their fades are out of step for a
        // while; the 3 extra frames cover that.
        for (frame = 1; frame <= 70; frame++)
        {
            if (frame == go)
            {
                reference.Animator.SetBool("Go", true);
                foreach (var copy in copies)
                    copy.Animator.SetBool("Go", true);
            }

            // Both sides advance by the same delta before they are compared, so a copy on its turn
            // must have caught up the time of its skipped frames.
            system.Step(Dt);
            reference.Animator.Update(Dt);
            // Posed[^1] needs an earlier entry, which exists because frame 1 poses all copies.
            foreach (var copy in copies.Where(c => c.Posed[^1] == frame && (frame < go || frame > faded)))
            {
                Assert.Equal(reference.Hips.LocalPosition.X, copy.Hips.LocalPosition.X, 4);
                Assert.True(Quaternion.Dot(reference.Spine.LocalRotation, copy.Spine.LocalRotation) > 0.99999f, $"frame {frame}");
                // Steps crossed in the frames it skipped fired on its turn.
                if (frame < go)
                    Assert.Equal(reference.Steps.Count, copy.Steps.Count);
            }

            // By now 29/64 s has passed, about 0.45 s, with events at 0.05, 0.175, 0.3 and 0.425.
            // This keeps the count comparison above from passing on zeros.
            if (frame == go - 1)
                Assert.True(reference.Steps.Count >= 3, $"{reference.Steps.Count} steps");

            // The first frame poses every new animator; after it the frames share them out evenly.
            int posed = copies.Count(c => c.Posed[^1] == frame);
            // The bounds are count / interval rounded down and up: 5 animators at interval 2 allow
            // 2 or 3 a frame, while 6 at interval 3 allow exactly 2.
            if (frame == 1)
                Assert.Equal(count, posed);
            else
                Assert.InRange(posed, count / interval, (count + interval - 1) / interval);
        }

        // An even share per frame could still starve one animator, so the gap between its own
        // poses is checked as well.
        Assert.All(copies, c => Assert.All(c.Posed.Zip(c.Posed.Skip(1)), p => Assert.InRange(p.Second - p.First, 1, interval)));
        // Confirms that the transition happened, so the late comparisons were made on the turned
        // pose.
        Assert.True(reference.Animator.GetCurrentAnimatorStateInfo(0).IsName("Turn"));
        Assert.All(copies, c => Assert.True(c.Animator.GetCurrentAnimatorStateInfo(0).IsName("Turn")));
    }

    [Fact]
    public void A_hand_solver_runs_on_the_frames_its_animator_posed_and_its_reach_stays_between_them()
    {
        var system = AnimationSystem.Ensure();
        system.StepInterval = 2;
        // The swaying hips move the whole arm, so the solver has to correct the hand after each
        // pose.
        var copy = Build(Controller([], Layer("Base", Machine(new AnimatorState("Sway", Slide("sway", "Hips", 0, 0.2f, 0.25f))))));
        var arm = copy.Spine.Children.Single();
        var hand = Child(arm, "Hand", new Vector3(0, 0.5f, 0));
        var grip = new SceneObject("Grip").Transform;
        var ik = copy.Animator.SceneObject.AddComponent<LimbIK>();
        ik.SetLimb(hand);
        ik.Target = grip;
        // Only the position is compared below, so the hand need not take the grip's rotation.
        ik.MatchRotation = false;
        int frame = 0;
        copy.Animator.Posed += _ => copy.Posed.Add(frame);

        for (frame = 1; frame <= 12; frame++)
        {
            // The grip moves 0.02 along x before each step. On a skipped frame the hand must
            // therefore trail it by exactly that much.
            grip.Position = new Vector3(0.4f + 0.02f * frame, 2.2f, 0.3f);
            system.Step(Dt);
            if (copy.Posed[^1] == frame)
                Assert.True(Vector3.Distance(hand.Position, grip.Position) < 1e-3f, $"frame {frame}: hand at {hand.Position}");
            else
                // Not solved again: the hand is where the last solve put it, at the grip of the frame before.
                Assert.True(Vector3.Distance(hand.Position, grip.Position - new Vector3(0.02f, 0, 0)) < 1e-3f, $"frame {frame}: hand at {hand.Position}");
        }

        // Frame 1 poses the new animator, and its turns then fall on frames 2, 4, 6, 8, 10 and 12.
        Assert.Equal(7, copy.Posed.Count);
    }

    [Fact]
    public void By_default_every_animator_poses_every_frame_and_an_interval_below_one_is_refused()
    {
        var system = AnimationSystem.Ensure();
        Assert.Equal(1, system.StepInterval);
        var copies = Enumerable.Range(0, 3).Select(_ => Build(Walker())).ToList();
        int posed = 0;
        foreach (var copy in copies)
            copy.Animator.Posed += _ => posed++;
        for (int i = 0; i < 4; i++)
            system.Step(Dt);
        // Three animators over four steps.
        Assert.Equal(12, posed);
        Assert.Throws<ArgumentOutOfRangeException>(() => system.StepInterval = 0);
        // The refused value must leave the old interval in place.
        Assert.Equal(1, system.StepInterval);
    }

    /// <summary>
    /// Counts step events through a handler without a parameter, found by the name used in the walk
    /// clip.
    /// </summary>
    private sealed class Steps : Behaviour
    {
        public int Count { get; private set; }

        public void FootStepsEvent() => Count++;
    }
}
