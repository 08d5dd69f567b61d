using Ostrelan.Platform;
using Ostrelan.Platform.Audio;

/// <summary>
/// At each level load routes the map's own sources into the sound-effects mixer's groups, as the map's routing
/// list ("Sounds" object) names them; an entry whose group matches nothing keeps its routing.
/// </summary>
public sealed class SetAllAudioMixerGroups : Behaviour
{
    public AudioMixer? SoundEffects { get; set; }

    protected override void OnEnable() => MatchLifecycle.OnLoadGame += OnLoadGame;

    protected override void OnDisable() => MatchLifecycle.OnLoadGame -= OnLoadGame;

    public void OnLoadGame(IMatchManager manager) => Route();

    public void Route()
    {
        if (SceneObject.Find("Sounds")?.GetComponent<MapAudioSources>() is not { } sources)
            return;
        if ((SoundEffects ?? SoundManager.Instance?.MasterMixer) is not { } mixer)
            return;
        foreach (var entry in sources.SetAudioMixerGroupScripts)
        {
            if (entry is null || entry.Source is null || entry.GroupName.Length == 0)
                continue;
            var groups = mixer.FindMatchingGroups(entry.GroupName);
            if (groups.Length > 0)
                entry.Source.OutputGroup = groups[0];
        }
    }
}
