namespace Ostrelan.Platform.Animation;

/// <summary>
/// A way out of a state (or out of any state). It fires when every condition holds and, with an exit time, once the
/// source state's normalised time has reached it (in any loop after the first, its fractional part). It then blends
/// to the destination over <see cref="Duration"/> seconds; the destination starts at <see cref="Offset"/>.
/// </summary>
public sealed class AnimatorStateTransition
{
    public AnimatorStateTransition(AnimatorState destination, IEnumerable<AnimatorCondition>? conditions = null)
    {
        Destination = destination;
        ConditionArray = conditions?.ToArray() ?? [];
    }

    internal AnimatorCondition[] ConditionArray { get; }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => ConditionArray;

    public bool HasExitTime { get; init; }

    /// <summary>Normalised time of the source state.</summary>
    public float ExitTime { get; init; } = 1f;

    /// <summary>Seconds of cross-fade.</summary>
    public float Duration { get; init; }

    /// <summary>Normalised start time of the destination.</summary>
    public float Offset { get; init; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; init; }

    public string Name => $"-> {Destination.Name}";
}
