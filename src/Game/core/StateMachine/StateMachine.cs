namespace VeskCo.StateMachine;

/// <summary>
/// A flat, synchronous finite state machine. States are configured with the triggers they permit,
/// each trigger's destination and optional guards, and entry and exit actions; machine-wide actions
/// run on every transition. A trigger that is not permitted is ignored without a message.
/// </summary>
/// <remarks>
/// A fire sets the new state first, then runs the machine-wide actions, the old state's exit actions
/// and the destination's entry actions, all with the same transition. Triggers are not queued: one fired
/// from inside an action is handled at once. Errors from actions and guards propagate to the caller.
/// Main thread only.
/// </remarks>
public sealed class StateMachine<TState, TTrigger>
    where TState : notnull
    where TTrigger : notnull
{
    private readonly Dictionary<TState, StateKnowledge> _states = new();
    private readonly List<Action<Transition>> _transitionActions = new();
    private TState _state;

    public StateMachine(TState initialState)
    {
        _state = initialState;
    }

    public TState State => _state;

    /// <summary>The state's configuration, created empty on first use.</summary>
    public StateKnowledge Configure(TState state)
    {
        if (!_states.TryGetValue(state, out var knowledge))
        {
            knowledge = new StateKnowledge(state);
            _states[state] = knowledge;
        }

        return knowledge;
    }

    /// <summary>Whether the current state is configured and permits the trigger (its guards are evaluated).</summary>
    public bool CanFire(TTrigger trigger) =>
        _states.TryGetValue(_state, out var knowledge) && knowledge.TriggerAllowed(trigger);

    public void Fire(TTrigger trigger)
    {
        if (!CanFire(trigger))
            return;
        var transition = _states[_state].GetTransitionForTrigger(trigger)!;
        var oldState = _state;
        _state = transition.Destination;

        RunAll(_transitionActions, transition);
        if (_states.TryGetValue(oldState, out var old))
            RunAll(old.ExitActions, transition);
        if (_states.TryGetValue(transition.Destination, out var destination))
            RunAll(destination.EntryActions, transition);
    }

    public void OnTransitioned(Action<Transition> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _transitionActions.Add(action);
    }

    /// <summary>
    /// Adds a guard to the state's transition for the trigger. False only when the state is not
    /// configured; true (with nothing added) when it has no transition for the trigger.
    /// </summary>
    public bool AddGuardToStateTransition(TState state, TTrigger trigger, Func<bool> guard)
    {
        if (!_states.TryGetValue(state, out var knowledge))
            return false;
        knowledge.AddGuard(trigger, guard);
        return true;
    }

    public bool IsInState(TState state) => state.Equals(_state);

    /// <summary>Sets the state without checks and without running any action.</summary>
    public void ForceSetCurrentState(TState state) => _state = state;

    private static void RunAll(List<Action<Transition>> actions, Transition transition)
    {
        // Only the actions present when the run began: one added meanwhile waits for the next transition.
        int count = actions.Count;
        for (int i = 0; i < count && i < actions.Count; i++)
            actions[i](transition);
    }

    /// <summary>One configured state; every operation returns it again for chaining.</summary>
    public sealed class StateKnowledge
    {
        private readonly TState _state;
        private readonly Dictionary<TTrigger, Transition> _transitions = new();
        internal readonly List<Action<Transition>> EntryActions = new();
        internal readonly List<Action<Transition>> ExitActions = new();

        internal StateKnowledge(TState state) => _state = state;

        /// <summary>Permits the trigger towards the destination; the first destination given for a trigger stays.</summary>
        public StateKnowledge Permit(TTrigger trigger, TState destinationState)
        {
            if (!_transitions.ContainsKey(trigger))
                _transitions[trigger] = new Transition(trigger, _state, destinationState);
            return this;
        }

        /// <summary><see cref="Permit"/>, then adds the guard to the trigger's transition (whatever its destination).</summary>
        public StateKnowledge PermitIf(TTrigger trigger, TState destinationState, Func<bool> guard)
        {
            Permit(trigger, destinationState);
            return AddGuard(trigger, guard);
        }

        /// <summary>Appends a guard to the trigger's transition, if there is one.</summary>
        public StateKnowledge AddGuard(TTrigger trigger, Func<bool> guard)
        {
            ArgumentNullException.ThrowIfNull(guard);
            if (_transitions.TryGetValue(trigger, out var transition))
                transition.Guards.Add(guard);
            return this;
        }

        public StateKnowledge OnEntry(Action<Transition> action)
        {
            ArgumentNullException.ThrowIfNull(action);
            EntryActions.Add(action);
            return this;
        }

        public StateKnowledge OnEntry(Action action)
        {
            ArgumentNullException.ThrowIfNull(action);
            EntryActions.Add(_ => action());
            return this;
        }

        public StateKnowledge OnExit(Action<Transition> action)
        {
            ArgumentNullException.ThrowIfNull(action);
            ExitActions.Add(action);
            return this;
        }

        public StateKnowledge OnExit(Action action)
        {
            ArgumentNullException.ThrowIfNull(action);
            ExitActions.Add(_ => action());
            return this;
        }

        /// <summary>Permitted when a transition exists and its guards, in order, all hold; the first false one stops.</summary>
        internal bool TriggerAllowed(TTrigger trigger)
        {
            if (!_transitions.TryGetValue(trigger, out var transition))
                return false;
            foreach (var guard in transition.Guards)
            {
                if (!guard())
                    return false;
            }

            return true;
        }

        internal Transition? GetTransitionForTrigger(TTrigger trigger) =>
            _transitions.TryGetValue(trigger, out var transition) ? transition : null;
    }

    /// <summary>A trigger's move from its source to its destination, with the guards that must hold.</summary>
    public sealed class Transition
    {
        internal Transition(TTrigger trigger, TState source, TState destination)
        {
            Trigger = trigger;
            Source = source;
            Destination = destination;
        }

        public TTrigger Trigger { get; }

        public TState Source { get; }

        public TState Destination { get; }

        public List<Func<bool>> Guards { get; } = new();
    }
}
