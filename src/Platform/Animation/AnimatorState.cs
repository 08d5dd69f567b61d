namespace Ostrelan.Platform.Animation;

/// <summary>A state of a layer's state machine: a motion played at a speed, a name and a tag, and its transitions.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();

    public AnimatorState(string name, Motion? motion)
    {
        Name = name ?? string.Empty;
        Motion = motion;
        NameHash = Animator.StringToHash(Name);
    }

    public string Name { get; }

    public int NameHash { get; }

    public Motion? Motion { get; }

    public string Tag
    {
        get => _tag;
        init
        {
            _tag = value ?? string.Empty;
            TagHash = Animator.StringToHash(_tag);
        }
    }

    private readonly string _tag = string.Empty;

    public int TagHash { get; private init; } = Animator.StringToHash(string.Empty);

    public float Speed { get; init; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>, or empty.</summary>
    public string SpeedParameter { get; init; } = string.Empty;

    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;

    private ParameterSlot _speedSlot;

    internal int SpeedParameterIndex(AnimatorController controller) => _speedSlot.Get(controller, SpeedParameter, floatOnly: true);

    public AnimatorStateTransition AddTransition(AnimatorStateTransition transition)
    {
        _transitions.Add(transition);
        return transition;
    }

    public override string ToString() => Name;
}
