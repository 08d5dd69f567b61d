namespace Ostrelan.Platform.Animation;

public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition consumes when it fires on it.</summary>
    Trigger,
}

/// <summary>A named parameter of a controller and its value at start.</summary>
public sealed record AnimatorControllerParameter(string Name, AnimatorControllerParameterType Type, float DefaultFloat = 0f, int DefaultInt = 0, bool DefaultBool = false)
{
    public int NameHash { get; } = Animator.StringToHash(Name);
}
