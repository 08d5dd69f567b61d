namespace Ostrelan.Platform.Animation;

public enum AnimatorLayerBlendingMode
{
    /// <summary>The layer's pose replaces the layers below it, by its weight.</summary>
    Override,

    /// <summary>The layer's motion, measured from each clip's first key, is added on top, by its weight.</summary>
    Additive,
}

/// <summary>One layer of a controller: a state machine, a weight, a blending mode and an optional mask.</summary>
public sealed class AnimatorControllerLayer
{
    public AnimatorControllerLayer(string name, AnimatorStateMachine stateMachine)
    {
        Name = name ?? string.Empty;
        StateMachine = stateMachine;
    }

    public string Name { get; }

    public AnimatorStateMachine StateMachine { get; }

    /// <summary>Weight at start; the base layer always counts fully.</summary>
    public float DefaultWeight { get; init; } = 1f;

    public AnimatorLayerBlendingMode BlendingMode { get; init; }

    public AvatarMask? Mask { get; init; }
}
