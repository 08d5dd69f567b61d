using Ostrelan.Platform;
using Ostrelan.Platform.Audio;

/// <summary>One entry of a map's routing list: the mixer group (by path) its source plays into. Data only.</summary>
public sealed class SetAudioMixerGroup : Behaviour
{
    public string GroupName { get; set; } = string.Empty;

    public AudioSource? Source { get; set; }
}
