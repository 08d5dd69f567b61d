using Ostrelan.Platform;
using Ostrelan.Platform.Audio;

/// <summary>A set of clips of one grenade sound, one picked at random each time.</summary>
public sealed class GrenadeAudioClips
{
    public List<AudioClip> Clips { get; } = new();
}
