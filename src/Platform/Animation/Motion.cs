namespace Ostrelan.Platform.Animation;

/// <summary>What a state plays: a clip, or a blend tree of clips.</summary>
public abstract class Motion
{
    private protected Motion(string name) => Name = name ?? string.Empty;

    public string Name { get; }

    /// <summary>Collects every clip the motion can play, once each.</summary>
    internal abstract void CollectClips(List<AnimationClip> clips);
}
