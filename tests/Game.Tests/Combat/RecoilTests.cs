/*
 * Runs the recoil coroutines frame by frame and checks their duration, total kick and recovery.
 * FramesUntilDone starts a routine on a throwaway Runner and counts frames of 0.01 s until it
 * ends. The routines read stance, scope and firing state from Handler and push the view through
 * ApplyForceBack, where the steps add up for the assertions.
 */
using Enums;
using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Combat;

/// <summary>Recoil routines on the headless clock, against a handler that records the view.</summary>
public sealed class RecoilTests : GameTest
{
    /// <summary>
    /// Returns fixed values where a real handler would draw random ones, so a full kick is exactly
    /// 2 vertically and 0 horizontally.
    /// </summary>
    private sealed class Handler : IRecoilBehaviourHandler
    {
        public float Pitch;
        public float Yaw;
        public int Steps;
        public Stance Stance = Stance.Stand;
        public bool Scoped;
        public bool Firing;
        public float Vertical = 2f;
        public float Horizontal;

        public float GetRandomVerticalRecoil() => Vertical;

        public float GetRandomHorizontalRecoil() => Horizontal;

        public float MaxVerticalRecoil => 2f;

        public float MaxHorizontalRecoil => 0f;

        public bool IsFiring => Firing;

        public bool IsScoped() => Scoped;

        public Stance GetStance() => Stance;

        public float GetPitch() => Pitch;

        /// <summary>
        /// Summing the steps shows the net movement. A kick arrives as negative pitch, which turns
        /// the view upwards.
        /// </summary>
        public void ApplyForceBack(float horizontal, float vertical)
        {
            Pitch += vertical;
            Yaw += horizontal;
            Steps++;
        }
    }

    private sealed class Runner : Behaviour;

    private static readonly EasingCurve Linear = new((0f, 0f), (1f, 1f));

    private static int FramesUntilDone(System.Collections.IEnumerator routine)
    {
        var runner = new SceneObject("runner").AddComponent<Runner>();
        Coroutine running = runner.StartCoroutine(routine);
        int frames = 0;
        // The cap of 1000 frames, or 10 s of game time, turns a routine that never ends into a
        // failed assertion rather than a hung run.
        while (!running.IsDone && frames < 1000)
        {
            Frame(0.01f);
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// The coefficient is a speed, so a larger one means a shorter kick: scoped, 1 crouched against
    /// 0.5 prone doubles the time.
    /// </summary>
    [Theory]
    [InlineData(Stance.Stand, false, 4.8f)]
    [InlineData(Stance.Crouch, true, 1f)]
    [InlineData(Stance.Prone, true, 0.5f)]
    [InlineData(Stance.Prone, false, 2f)]
    public void Stance_and_scope_set_how_fast_a_kick_passes(Stance stance, bool scoped, float expected) =>
        Assert.Equal(expected, RecoilTools.GetStanceCoeff(stance, scoped), 0.0001f);

    [Fact]
    public void A_single_shot_kick_keeps_its_size_and_lasts_twice_as_long_prone_as_crouched()
    {
        var recoil = new SingleFireRecoilBehaviour(Linear);
        var crouched = new Handler { Stance = Stance.Crouch, Scoped = true };
        var prone = new Handler { Stance = Stance.Prone, Scoped = true };

        int crouchFrames = FramesUntilDone(recoil.Recoil(crouched, 0f));
        int proneFrames = FramesUntilDone(recoil.Recoil(prone, 0f));

        // Durations are counted in whole frames, so the ratio is compared with five frames of
        // slack.
        Assert.Equal(2f * crouchFrames, proneFrames, 5f);
        // The last step reads the curve past 1, which the curve holds at its end: the full kick, upwards.
        Assert.Equal(-2f, crouched.Pitch, 0.001f);
        Assert.Equal(-2f, prone.Pitch, 0.001f);
    }

    [Fact]
    public void A_zero_time_ends_at_once_without_moving_the_view()
    {
        var handler = new Handler();
        FramesUntilDone(RecoilTools.ApplyRecoil(handler, 1f, 1f, 0f, Linear));
        // The step count matters as well as the angles: it shows the handler was not called at
        // all, not even with a zero movement.
        Assert.Equal((0, 0f, 0f), (handler.Steps, handler.Pitch, handler.Yaw));
    }

    [Fact]
    public void The_burst_help_returns_to_the_starting_pitch_and_a_new_burst_stops_it()
    {
        var recoil = new BurstRecoilBehaviour(Linear, EasingCurve.Help);
        var handler = new Handler { Pitch = -3f };
        FramesUntilDone(recoil.RecoilHelp(handler, 0f, 0f, 0.25f));
        Assert.Equal(0f, handler.Pitch, 0.001f);

        var interrupted = new Handler { Pitch = -3f };
        var runner = new SceneObject("runner").AddComponent<Runner>();
        runner.StartCoroutine(recoil.RecoilHelp(interrupted, 0f, 0f, 1f));
        Frame(0.01f);
        Frame(0.01f);
        interrupted.Firing = true;
        // Read after the firing flag is raised but before the next frame, so that a single further
        // step by the help would show.
        int steps = interrupted.Steps;
        Frame(0.01f);
        Frame(0.01f);
        Assert.Equal(steps, interrupted.Steps);
        // Two frames of a one-second help leave most of the -3 in place, which shows that the help
        // stopped instead of jumping to its end.
        Assert.True(interrupted.Pitch < -2.5f);
    }
}
