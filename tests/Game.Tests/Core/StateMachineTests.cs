/*
 * Pins down the rules of StateMachine: which transition a trigger takes, when guards run, and in
 * which order actions follow. Configure collects the transitions, guards and actions of one state,
 * and Fire uses those of the current state. Once the guards pass, Fire changes the state first,
 * then runs the machine-wide action, the old state's exit and the new state's entry. The tests
 * record into captured lists and counters to make that order visible.
 */
using VeskCo.StateMachine;

namespace Ostrelan.Game.Tests.Core;

public sealed class StateMachineTests
{
    private enum S
    {
        A,
        B,
        C,
    }

    private enum T
    {
        Go,
        Back,
    }

    [Fact]
    public void An_unconfigured_current_state_permits_nothing()
    {
        var m = new StateMachine<S, T>(S.A);
        m.Configure(S.B).Permit(T.Go, S.C);

        Assert.False(m.CanFire(T.Go));
        // Only B has a transition for Go, so firing it in A is ignored without an exception.
        m.Fire(T.Go);
        Assert.Equal(S.A, m.State);
    }

    [Fact]
    public void The_first_destination_given_for_a_trigger_stays_and_a_later_guard_joins_it()
    {
        bool open = false;
        var m = new StateMachine<S, T>(S.A);
        // B stays the destination although C is named twice afterwards, but the guard from
        // PermitIf still counts. With open false Go is refused; with open true it leads to B, not
        // C.
        m.Configure(S.A).Permit(T.Go, S.B).Permit(T.Go, S.C).PermitIf(T.Go, S.C, () => open);

        m.Fire(T.Go);
        Assert.Equal(S.A, m.State);
        open = true;
        m.Fire(T.Go);
        Assert.Equal(S.B, m.State);
    }

    [Fact]
    public void Guards_run_in_order_and_stop_at_the_first_false_one()
    {
        var evaluated = new List<string>();
        var m = new StateMachine<S, T>(S.A);
        m.Configure(S.A).Permit(T.Go, S.B)
            .AddGuard(T.Go, () => { evaluated.Add("g1"); return false; })
            .AddGuard(T.Go, () => { evaluated.Add("g2"); return true; });

        // g1 already refuses, so g2 is not asked. A guard can rely on those added before it having
        // passed.
        Assert.False(m.CanFire(T.Go));
        Assert.Equal(["g1"], evaluated);
    }

    [Fact]
    public void A_fire_evaluates_the_guards_once()
    {
        int evaluations = 0;
        var m = new StateMachine<S, T>(S.A);
        m.Configure(S.A).PermitIf(T.Go, S.B, () => { evaluations++; return true; });

        // Checking once to decide and again to move would run this guard twice, and with it any
        // side effect it has.
        m.Fire(T.Go);

        Assert.Equal(1, evaluations);
    }

    [Fact]
    public void Transition_then_exit_then_entry_actions_all_see_the_destination_and_one_transition()
    {
        var m = new StateMachine<S, T>(S.A);
        var seen = new List<(string Who, S State, StateMachine<S, T>.Transition T)>();
        // Each action reads m.State as it runs, which catches the state at that moment and not the
        // one at the end.
        m.OnTransitioned(t => seen.Add(("machine", m.State, t)));
        m.Configure(S.A).Permit(T.Go, S.B).OnExit(t => seen.Add(("exit A", m.State, t)));
        m.Configure(S.B).OnEntry(t => seen.Add(("entry B", m.State, t)));

        m.Fire(T.Go);

        Assert.Equal(["machine", "exit A", "entry B"], seen.Select(s => s.Who));
        Assert.All(seen, s => Assert.Equal(S.B, s.State));
        var transition = seen[0].T;
        // The three actions receive the same transition object, not equal copies.
        Assert.All(seen, s => Assert.Same(transition, s.T));
        Assert.Equal((T.Go, S.A, S.B), (transition.Trigger, transition.Source, transition.Destination));
    }

    [Fact]
    public void A_self_transition_runs_exit_then_entry_of_the_same_state()
    {
        var order = new List<string>();
        var m = new StateMachine<S, T>(S.A);
        // Source and destination are equal, yet this is a full transition: neither action is
        // skipped.
        m.Configure(S.A).Permit(T.Go, S.A).OnExit(() => order.Add("exit")).OnEntry(() => order.Add("entry"));
        m.OnTransitioned(_ => order.Add("machine"));

        m.Fire(T.Go);

        Assert.Equal(["machine", "exit", "entry"], order);
    }

    [Fact]
    public void A_trigger_fired_inside_an_action_runs_at_once_and_the_outer_fire_finishes_its_own_actions()
    {
        var order = new List<string>();
        var m = new StateMachine<S, T>(S.A);
        m.Configure(S.A).Permit(T.Go, S.B).OnExit(() => order.Add("exit A"));
        m.Configure(S.B).Permit(T.Go, S.C).OnEntry(t =>
        {
            order.Add("entry B");
            if (t.Source == S.A)
                m.Fire(T.Go);
        }).OnExit(() => order.Add("exit B"));
        m.Configure(S.C).OnEntry(() => order.Add("entry C"));
        m.OnTransitioned(t => order.Add($"{t.Source}->{t.Destination}"));

        m.Fire(T.Go);

        // Fires are not queued. The outer one moves to B and runs exit A and entry B; inside that
        // entry the nested one runs B->C, exit B and entry C to the end. The state stays C because
        // the outer fire does not set it again after its actions.
        Assert.Equal(["A->B", "exit A", "entry B", "B->C", "exit B", "entry C"], order);
        Assert.Equal(S.C, m.State);
    }

    [Fact]
    public void Forcing_a_state_runs_nothing_and_later_fires_use_its_transitions()
    {
        int actions = 0;
        var m = new StateMachine<S, T>(S.A);
        m.OnTransitioned(_ => actions++);
        // The entry adds 100 and the machine-wide action adds 1, so the total tells them apart:
        // the final 1 comes from Back alone.
        m.Configure(S.C).Permit(T.Back, S.A).OnEntry(() => actions += 100);

        // A has no transition to C, and forcing does not need one.
        m.ForceSetCurrentState(S.C);
        Assert.Equal(0, actions);
        Assert.True(m.IsInState(S.C));

        m.Fire(T.Back);
        Assert.Equal(S.A, m.State);
        Assert.Equal(1, actions);
    }

    [Fact]
    public void Adding_a_guard_through_the_machine_reports_only_an_unconfigured_state()
    {
        var m = new StateMachine<S, T>(S.A);
        m.Configure(S.A).Permit(T.Go, S.B);

        Assert.False(m.AddGuardToStateTransition(S.C, T.Go, () => false));
        // True says only that the state is configured: A has no transition for Back, yet the call
        // succeeds. That guard does not touch Go, which can still fire.
        Assert.True(m.AddGuardToStateTransition(S.A, T.Back, () => false));
        Assert.True(m.CanFire(T.Go));
        Assert.True(m.AddGuardToStateTransition(S.A, T.Go, () => false));
        Assert.False(m.CanFire(T.Go));
    }

    [Fact]
    public void An_action_error_propagates_after_the_state_has_changed()
    {
        var m = new StateMachine<S, T>(S.A);
        m.Configure(S.A).Permit(T.Go, S.B);
        m.Configure(S.B).OnEntry(() => throw new InvalidOperationException("entry failed"));

        Assert.Throws<InvalidOperationException>(() => m.Fire(T.Go));
        // The state is set before the actions run and is not rolled back, so a caller that catches
        // the error finds the machine in B.
        Assert.Equal(S.B, m.State);
    }

    /// <summary>
    /// A plain class without its own Equals, so two keys with Id 1 are still two different states.
    /// </summary>
    private sealed class Key(int id)
    {
        public int Id { get; } = id;
    }

    [Fact]
    public void Reference_states_without_their_own_equality_compare_by_identity()
    {
        var first = new Key(1);
        var twin = new Key(1);
        var m = new StateMachine<Key, string>(first);
        m.Configure(first).Permit("go", twin);

        Assert.False(m.IsInState(twin));
        // A machine in twin with nothing configured permits nothing. The configuration of first
        // belongs to the other machine and to another object.
        Assert.False(new StateMachine<Key, string>(twin).CanFire("go"));
        m.Fire("go");
        Assert.Same(twin, m.State);
    }
}
