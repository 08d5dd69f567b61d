/*
 * Checks how an Animator moves through a state machine: which transitions fire and when, how
 * triggers are used up, how blends run, how speeds multiply and where the animator runs within a
 * frame. A test builds a controller in memory, sets parameters, advances time and then reads the
 * current state, the next state or a bone's position. The tests of state logic call Update on the
 * animator directly, while those on frame order, disabling and destruction go through Frame. Where
 * a position is checked, the clip moves its bone one unit along x over its length, so x shows the
 * clip time.
 */
using Ostrelan.Platform.Animation;
using static Ostrelan.Platform.Tests.Animation.AnimTestKit;

namespace Ostrelan.Platform.Tests.Animation;

public sealed class AnimatorStateMachineTests : EngineTest
{
    /// <summary>
    /// An eighth is exact in binary, so steps add up without rounding: six make exactly 0.75 and
    /// twelve exactly 1.5, which are exit times used below.
    /// </summary>
    private const float Dt = 0.125f;

    private static readonly AnimatorControllerParameter[] Parameters =
    [
        new("Speed", AnimatorControllerParameterType.Float),
        new("Stance", AnimatorControllerParameterType.Int),
        new("Dead", AnimatorControllerParameterType.Bool),
        new("Reload", AnimatorControllerParameterType.Trigger),
    ];

    /// <summary>
    /// Builds an animator that starts in A, the first state given to the machine. The factory
    /// receives B because a transition needs its target state to exist first; without a factory, A
    /// has no way out.
    /// </summary>
    private static (Animator Animator, AnimatorState A, AnimatorState B) Build(AnimatorStateTransition? fromA = null, Func<AnimatorState, AnimatorStateTransition>? makeFromA = null)
    {
        var a = new AnimatorState("A", Slide("a", "Hips", 0, 1)) { Tag = "Move" };
        // B slides from 5 to 6, well away from A's 0 to 1, so a blended position shows how much of
        // each state is in it. The tag shares its spelling with the Reload trigger but is matched
        // separately, through IsTag.
        var b = new AnimatorState("B", Slide("b", "Hips", 5, 6)) { Tag = "Reload" };
        var machine = Machine(a, b);
        if (makeFromA is not null)
            a.AddTransition(makeFromA(b));
        var animator = Rig(Controller(Parameters, Layer("Base", machine)), out _, out _, out _);
        return (animator, a, b);
    }

    /// <summary>
    /// Each row isolates one rule. Greater is strict, so a Speed of 0.5 against 0.5 stays in A. An
    /// exit time counts loops of the one-second clip, so 1.5 means half way through the second
    /// loop: after 1.25 seconds A is still current, after 1.5 it has been left.
    /// </summary>
    public static TheoryData<string, AnimatorCondition[], bool, float, Action<Animator>, float, bool> Cases => new()
    {
        // name, conditions, has exit time, exit time, set-up, seconds run, expect B
        { "float above threshold", [new(AnimatorConditionMode.Greater, "Speed", 0.5f)], false, 0f, a => a.SetFloat("Speed", 0.6f), Dt, true },
        { "float at threshold is not above", [new(AnimatorConditionMode.Greater, "Speed", 0.5f)], false, 0f, a => a.SetFloat("Speed", 0.5f), Dt, false },
        { "float below", [new(AnimatorConditionMode.Less, "Speed", 0.5f)], false, 0f, a => a.SetFloat("Speed", 0.2f), Dt, true },
        { "int equals", [new(AnimatorConditionMode.Equals, "Stance", 2)], false, 0f, a => a.SetInteger("Stance", 2), Dt, true },
        { "int differs", [new(AnimatorConditionMode.Equals, "Stance", 2)], false, 0f, a => a.SetInteger("Stance", 1), Dt, false },
        { "int not equal", [new(AnimatorConditionMode.NotEqual, "Stance", 0)], false, 0f, a => a.SetInteger("Stance", 1), Dt, true },
        { "bool true", [new(AnimatorConditionMode.If, "Dead")], false, 0f, a => a.SetBool("Dead", true), Dt, true },
        { "bool false", [new(AnimatorConditionMode.IfNot, "Dead")], false, 0f, _ => { }, Dt, true },
        { "trigger set", [new(AnimatorConditionMode.If, "Reload")], false, 0f, a => a.SetTrigger("Reload"), Dt, true },
        { "trigger reset before use", [new(AnimatorConditionMode.If, "Reload")], false, 0f, a => { a.SetTrigger("Reload"); a.ResetTrigger("Reload"); }, Dt, false },
        { "all conditions needed", [new(AnimatorConditionMode.If, "Dead"), new(AnimatorConditionMode.Greater, "Speed", 1)], false, 0f, a => a.SetBool("Dead", true), Dt, false },
        { "exit time not reached", [], true, 0.75f, _ => { }, 0.5f, false },
        { "exit time reached", [], true, 0.75f, _ => { }, 0.75f, true },
        { "exit time with a condition that fails", [new(AnimatorConditionMode.If, "Dead")], true, 0.5f, _ => { }, 1f, false },
        { "exit time of a later loop", [], true, 1.5f, _ => { }, 1.25f, false },
        { "exit time of a later loop reached", [], true, 1.5f, _ => { }, 1.5f, true },
    };

    /// <summary>
    /// An empty condition list with an exit time fires on time alone. When both are given, both
    /// must hold: with Dead left false, A stays current although its exit at 0.5 is passed within
    /// the second that is run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Transitions_fire_on_their_conditions_and_exit_times(string name, AnimatorCondition[] conditions, bool hasExit, float exitTime,
        Action<Animator> setUp, float seconds, bool expectB)
    {
        var (animator, _, _) = Build(makeFromA: b => new AnimatorStateTransition(b, conditions) { HasExitTime = hasExit, ExitTime = exitTime });
        setUp(animator);
        // The small margin keeps rounding from adding a step: 0.125 seconds give one update, 0.75
        // give six and 1.25 give ten.
        for (float t = 0; t < seconds - 1e-4f; t += Dt)
            animator.Update(Dt);
        Assert.True(expectB == animator.GetCurrentAnimatorStateInfo(0).IsName("B"), name);
    }

    /// <summary>
    /// Both directions wait for the same trigger, so one left set after going from A to B would
    /// open the way back as well.
    /// </summary>
    [Fact]
    public void A_trigger_is_consumed_by_the_transition_it_fires()
    {
        var (animator, a, b) = Build(makeFromA: b => new AnimatorStateTransition(b, [new(AnimatorConditionMode.If, "Reload")]));
        b.AddTransition(new AnimatorStateTransition(a, [new(AnimatorConditionMode.If, "Reload")]));
        animator.SetTrigger("Reload");
        animator.Update(Dt);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        // GetBool also reads a trigger, and tells whether it is still pending.
        Assert.False(animator.GetBool("Reload"));
        animator.Update(Dt);
        animator.Update(Dt);
        // Fired once: the way back needs a trigger of its own.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        animator.SetTrigger("Reload");
        animator.Update(Dt);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
    }

    /// <summary>
    /// Reload is set while Dead is false, so the transition cannot fire and must leave the trigger
    /// alone. Taking a trigger belongs to firing, not to testing conditions: when Dead turns true,
    /// the trigger set before the earlier update still counts, and only then is it cleared.
    /// </summary>
    [Fact]
    public void An_unused_trigger_waits_until_a_transition_takes_it()
    {
        var (animator, _, _) = Build(makeFromA: b => new AnimatorStateTransition(b, [new(AnimatorConditionMode.If, "Reload"), new(AnimatorConditionMode.If, "Dead")]));
        animator.SetTrigger("Reload");
        animator.Update(Dt);
        Assert.True(animator.GetBool("Reload"));
        animator.SetBool("Dead", true);
        animator.Update(Dt);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.False(animator.GetBool("Reload"));
    }

    /// <summary>
    /// The any-state transition belongs to the machine, not to a state, and here it fires from B.
    /// Dead stays true afterwards, so its condition holds on the next update too, while Dead is
    /// already the current state.
    /// </summary>
    [Fact]
    public void Any_state_transitions_leave_every_state_but_do_not_restart_their_own()
    {
        var a = new AnimatorState("A", Slide("a", "Hips", 0, 1));
        var b = new AnimatorState("B", Slide("b", "Hips", 0, 1));
        var dead = new AnimatorState("Dead", Slide("dead", "Hips", 0, 1, loop: false));
        var machine = Machine(a, b, dead);
        a.AddTransition(new AnimatorStateTransition(b, [new(AnimatorConditionMode.Greater, "Speed", 0.5f)]));
        machine.AddAnyStateTransition(new AnimatorStateTransition(dead, [new(AnimatorConditionMode.If, "Dead")]));
        var animator = Rig(Controller(Parameters, Layer("Base", machine)), out _, out _, out _);

        animator.SetFloat("Speed", 1f);
        animator.Update(Dt);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        animator.SetBool("Dead", true);
        animator.Update(Dt);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Dead"));
        // Re-entering Dead would put its time back to the start, so a time that keeps growing
        // proves the state was not restarted.
        float before = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        animator.Update(Dt);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > before);
    }

    /// <summary>
    /// Duration counts seconds of blending. The update that takes the transition only starts the
    /// blend, leaving A at 0.125 and B at 0; the next one brings A to 0.375, B to 0.25 and the
    /// blend to 0.25 of 0.5.
    /// </summary>
    [Fact]
    public void A_transition_blends_over_its_duration_and_reports_both_states()
    {
        var (animator, _, _) = Build(makeFromA: b => new AnimatorStateTransition(b, [new(AnimatorConditionMode.If, "Dead")]) { Duration = 0.5f });
        var hips = animator.FindBone("Hips")!;
        // A zero step adds no time to A, so the clip times below count from zero.
        animator.Update(0f);
        animator.SetBool("Dead", true);
        animator.Update(Dt);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("B"));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsTag("Reload"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsTag("Move"));
        animator.Update(0.25f);
        // Half way: A at x = 0.375, B at x = 5.25 blend evenly.
        Assert.Equal((0.375f + 5.25f) / 2f, hips.LocalPosition.X, 2);
        // The blend reaches 0.25 + 0.25 = 0.5, its full duration, so B becomes the current state
        // in this same update.
        animator.Update(0.25f);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        // With no transition running there is no next state, which shows as a name hash of 0.
        Assert.Equal(0, animator.GetNextAnimatorStateInfo(0).ShortNameHash);
    }

    /// <summary>
    /// The trigger starts the blend with B at 0. The second short update takes B to 0.125 with the
    /// blend half done, and the third takes B to 0.25 as the blend completes, so the exit at 0.2
    /// already lies behind.
    /// </summary>
    [Fact]
    public void An_exit_time_passed_during_the_blend_into_a_state_fires_when_the_blend_ends()
    {
        var (animator, _, b) = Build(makeFromA: b => new AnimatorStateTransition(b, [new(AnimatorConditionMode.If, "Reload")]) { Duration = 0.25f });
        // C joins the machine after the animator was built, so the running animator has to see
        // later additions. It has no motion, as only its name is checked.
        var c = animator.RuntimeAnimatorController!.Layers[0].StateMachine.AddState(new AnimatorState("C", null));
        b.AddTransition(new AnimatorStateTransition(c) { HasExitTime = true, ExitTime = 0.2f });
        animator.Update(0.25f);
        animator.SetTrigger("Reload");
        animator.Update(Dt);
        animator.Update(Dt);
        Assert.True(animator.IsInTransition(0));
        animator.Update(Dt);
        // B reached 0.25 of its loop during the blend, past its exit at 0.2: it leaves at once, not a loop later.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("C"));
    }

    /// <summary>
    /// The state's own speed is 2 × 0.5 = 1, and the animator doubles it, so half a second plays
    /// one second of the two-second clip: normalized time 0.5. The reported Speed and Length cover
    /// only the state's part, 1 and 2 / 1 = 2, and leave the animator's speed out.
    /// </summary>
    [Fact]
    public void State_speed_follows_its_parameter_and_the_animator_speed()
    {
        var clip = Slide("a", "Hips", 0, 1, length: 2f);
        var state = new AnimatorState("A", clip) { Speed = 2f, SpeedParameter = "Speed" };
        var animator = Rig(Controller(Parameters, Layer("Base", Machine(state))), out _, out _, out _);
        animator.SetFloat("Speed", 0.5f);
        animator.Speed = 2f;
        animator.Update(0.5f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(0.5f, info.NormalizedTime, 4);
        Assert.Equal(2f, info.Length, 4);
        Assert.Equal(1f, info.Speed, 4);
    }

    /// <summary>
    /// Names are case sensitive, as the differing hashes of "Speed" and "speed" show, and a value
    /// set by hash is the one read by name.
    /// </summary>
    [Fact]
    public void Parameters_answer_by_name_and_by_hash_and_unknown_names_are_reported_once()
    {
        var (animator, _, _) = Build();
        int hash = Animator.StringToHash("Speed");
        Assert.Equal(hash, Animator.StringToHash("Speed"));
        Assert.NotEqual(hash, Animator.StringToHash("speed"));
        animator.SetFloat(hash, 3f);
        Assert.Equal(3f, animator.GetFloat("Speed"));
        Assert.True(animator.HasParameter("Reload"));
        Assert.False(animator.HasParameter("Nope"));
        // Two writes to the same unknown name give one warning. Writing an integer to the float
        // Speed gives the second and leaves its value at 3. Asking HasParameter for an unknown
        // name adds none, hence the count of 2.
        animator.SetFloat("Nope", 1f);
        animator.SetFloat("Nope", 2f);
        animator.SetInteger("Speed", 1);
        Assert.Equal(3f, animator.GetFloat("Speed"));
        Assert.Equal(2, Log.Lines.Count(l => l.Type == LogType.Warning));
    }

    /// <summary>
    /// In the second frame Update still sees the first frame's pose, x = 0.25, while LateUpdate
    /// sees the new one, x = 0.5. Scripts that adjust bones after animation therefore belong in
    /// LateUpdate.
    /// </summary>
    [Fact]
    public void The_animator_runs_after_the_updates_and_before_the_late_updates()
    {
        var clip = Slide("a", "Hips", 0, 1);
        var animator = Rig(Controller(Parameters, Layer("Base", Machine(new AnimatorState("A", clip)))), out var hips, out _, out _);
        var probe = animator.SceneObject.AddComponent<PoseProbe>();
        probe.Bone = hips;
        Frame(0.25f);
        Frame(0.25f);
        Assert.Equal(0.25f, probe.InUpdate, 3);
        Assert.Equal(0.5f, probe.InLateUpdate, 3);
    }

    /// <summary>
    /// Both bones are driven by one clip, so after the spine is destroyed its channel has no target
    /// while the hips must go on moving.
    /// </summary>
    [Fact]
    public void A_disabled_animator_holds_its_pose_and_a_destroyed_bone_is_left_alone()
    {
        var clip = new AnimationClip("a", 1f, true,
        [
            new TransformChannel("Hips", TransformProperty.Position, AnimationInterpolation.Linear, [0f, 1f], [0, 0, 0, 1, 0, 0]),
            new TransformChannel("Hips/Spine", TransformProperty.Position, AnimationInterpolation.Linear, [0f, 1f], [0, 0, 0, 1, 0, 0]),
        ]);
        var animator = Rig(Controller(Parameters, Layer("Base", Machine(new AnimatorState("A", clip)))), out var hips, out var spine, out _);
        Frame(0.25f);
        Frame(0.25f);
        animator.Enabled = false;
        Frame(0.25f);
        Assert.Equal(0.5f, hips.LocalPosition.X, 3);

        // Time does not run while disabled: play resumes at 0.5 and two frames of 0.125 give 0.75.
        // Had the disabled frame counted, the clip would have reached its end.
        animator.Enabled = true;
        EngineObject.Destroy(spine.SceneObject);
        Frame(0.125f);
        Frame(0.125f);
        Assert.Equal(0.75f, hips.LocalPosition.X, 3);
        Assert.Empty(Errors);

        EngineObject.Destroy(animator.SceneObject);
        Frame(0.25f);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Records the bone's x in both callbacks, so one frame shows the pose on either side of the
    /// animator's turn. Bone must be set before the first frame, since both callbacks read it
    /// without a null check.
    /// </summary>
    private sealed class PoseProbe : Behaviour
    {
        public Transform Bone = null!;
        public float InUpdate;
        public float InLateUpdate;

        protected internal override void Update() => InUpdate = Bone.LocalPosition.X;

        protected internal override void LateUpdate() => InLateUpdate = Bone.LocalPosition.X;
    }
}
