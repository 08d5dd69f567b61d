using Ostrelan.Platform;

/// <summary>Holds the map's mixer-group assignments, set in the map.</summary>
public sealed class MapAudioSources : Behaviour
{
    public List<SetAudioMixerGroup> SetAudioMixerGroupScripts = new();
}
