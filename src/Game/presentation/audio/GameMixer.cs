using System.Text.Json;
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;

/// <summary>
/// The game's master mixer: "Master" over "SFX" (exposed as "SoundEffectsVolume", which the "Sound" setting
/// pulls to silence), with "UI" and "Ambience" ("AmbienceVolume") under it, and "Music" ("MusicVolume").
/// The "sounds" bundle's "MasterMixer" asset sets the groups' authored levels, in decibels.
/// </summary>
public static class GameMixer
{
    public const string AssetName = "MasterMixer";
    public const string MixerName = "MasterMixer";
    public const string EffectsGroup = "SFX";
    public const string UIGroup = "UI";
    public const string AmbienceGroup = "Ambience";
    public const string MusicGroup = "Music";
    public const string AmbienceVolumeParameter = "AmbienceVolume";
    public const string MusicVolumeParameter = "MusicVolume";
    public const string LevelSnapshot = "Level";
    public const string FirstPersonViewRifleSnapshot = "FirstPersonViewRifle";
    public const string FirstPersonViewRezavaSnapshot = "FirstPersonViewRezava";

    /// <summary>The mixer with its groups at 0 dB until an asset gives their levels.</summary>
    public static AudioMixer Create()
    {
        var mixer = new AudioMixer(MixerName);
        var effects = mixer.AddGroup(EffectsGroup);
        mixer.AddGroup(UIGroup, effects);
        var ambience = mixer.AddGroup(AmbienceGroup, effects);
        var music = mixer.AddGroup(MusicGroup);
        mixer.ExposeVolume(SoundManager.EffectsVolumeParameter, effects);
        mixer.ExposeVolume(AmbienceVolumeParameter, ambience);
        mixer.ExposeVolume(MusicVolumeParameter, music);
        // Looking through a scope narrows the world: the ambience drops back, a sniper's scope most of all.
        mixer.AddSnapshot(LevelSnapshot);
        mixer.AddSnapshot(FirstPersonViewRifleSnapshot).Set(ambience, -6f);
        mixer.AddSnapshot(FirstPersonViewRezavaSnapshot).Set(ambience, -12f).Set(effects, -2f);
        return mixer;
    }

    /// <summary>How far the menu's mix lowers the world's ambience, in decibels.</summary>
    public const float MenuAmbienceCut = -20f;

    /// <summary>
    /// The mixer's "MapVuriro" and "Menu" snapshots, made on first use from the levels it has now: the map's as
    /// they are, the menu's with the ambience lowered.
    /// </summary>
    public static (AudioMixerSnapshot Map, AudioMixerSnapshot Menu) SettingsSnapshots(AudioMixer mixer)
    {
        var map = mixer.FindSnapshot(GameSettings.MapSnapshotName);
        var menu = mixer.FindSnapshot(GameSettings.MenuSnapshotName);
        if (map is not null && menu is not null)
            return (map, menu);
        var current = mixer.CurrentSnapshot;
        map ??= mixer.AddSnapshot(GameSettings.MapSnapshotName);
        menu ??= mixer.AddSnapshot(GameSettings.MenuSnapshotName);
        foreach (var group in mixer.Groups)
        {
            float level = current.LevelOf(group);
            map.Set(group, level);
            menu.Set(group, group.Name == AmbienceGroup ? level + MenuAmbienceCut : level);
        }
        return (map, menu);
    }

    /// <summary>The group of that name, or none.</summary>
    public static AudioMixerGroup? Group(AudioMixer mixer, string name) => mixer.Groups.FirstOrDefault(g => g.Name == name);

    /// <summary>
    /// Takes the authored levels of the asset ({"groups": [{"name", "volume"}]}) into the mixer's current
    /// snapshot; unknown groups and a text that is no such document are skipped with a warning.
    /// </summary>
    public static bool ApplyLevels(AudioMixer mixer, string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            if (!document.RootElement.TryGetProperty("groups", out var groups) || groups.ValueKind != JsonValueKind.Array)
                throw new JsonException("no \"groups\" list");
            foreach (var entry in groups.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String)
                    continue;
                if (Group(mixer, name.GetString()!) is not { } group)
                {
                    PlatformLog.LogWarning($"The mixer asset names a group \"{name.GetString()}\" the mixer lacks");
                    continue;
                }
                if (entry.TryGetProperty("volume", out var volume) && volume.ValueKind == JsonValueKind.Number)
                    mixer.CurrentSnapshot.Set(group, volume.GetSingle());
            }
            return true;
        }
        catch (JsonException e)
        {
            PlatformLog.LogWarning($"The mixer asset could not be read: {e.Message}");
            return false;
        }
    }
}
