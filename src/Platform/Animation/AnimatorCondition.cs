namespace Ostrelan.Platform.Animation;

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,

    /// <summary>An int equals the threshold.</summary>
    Equals,
    NotEqual,
}

/// <summary>One test of a transition on one parameter.</summary>
public sealed record AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f)
{
    private ParameterSlot _slot;

    internal int ParameterIndex(AnimatorController controller) => _slot.Get(controller, Parameter, floatOnly: false);
}
