namespace Ostrelan.Platform.Animation;

/// <summary>What a layer plays now (or blends to): the state's name and tag, its normalised time and length.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length, float speed)
    {
        State = state;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
    }

    /// <summary>Null when there is no such state (no next state outside a transition).</summary>
    public AnimatorState? State { get; }

    public string Name => State?.Name ?? string.Empty;

    public string Tag => State?.Tag ?? string.Empty;

    public int ShortNameHash => State?.NameHash ?? 0;

    public int TagHash => State?.TagHash ?? 0;

    /// <summary>Loops done plus the fraction of the current one.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one loop at speed 1.</summary>
    public float Length { get; }

    /// <summary>The state's speed times its speed parameter.</summary>
    public float Speed { get; }

    /// <summary>Whether the state's motion loops (a blend tree: whether its first clip does).</summary>
    public bool Loop => Loops(State?.Motion);

    public bool IsName(string name) => State is not null && State.Name == name;

    public bool IsTag(string tag) => State is not null && State.Tag == tag;

    private static bool Loops(Motion? motion) => motion switch
    {
        AnimationClip clip => clip.IsLooping,
        BlendTree { ChildArray.Length: > 0 } tree => Loops(tree.ChildArray[0].Motion),
        _ => false,
    };
}

/// <summary>A clip a layer plays now and its weight in the layer.</summary>
public readonly record struct AnimatorClipInfo(AnimationClip Clip, float Weight);
