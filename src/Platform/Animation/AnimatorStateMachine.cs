namespace Ostrelan.Platform.Animation;

/// <summary>The states of one layer, the state it starts in and the transitions that leave from any state.</summary>
public sealed class AnimatorStateMachine
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorStateTransition> _anyStateTransitions = new();

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _anyStateTransitions;

    /// <summary>The first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(AnimatorState state)
    {
        if (FindState(state.Name) is not null)
            throw new ArgumentException($"The state '{state.Name}' exists already.");
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorStateTransition transition)
    {
        _anyStateTransitions.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
        {
            if (s.Name == name)
                return s;
        }

        return null;
    }
}
