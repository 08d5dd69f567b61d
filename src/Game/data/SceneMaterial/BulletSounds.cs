using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;

/// <summary>The map's bullet impact and footstep clips by surface material, set on its "Sounds" object.</summary>
public sealed class MaterialToSoundsMap : Behaviour
{
    public List<MaterialSounds> Materials = new();

    /// <summary>The draws of the random picks.</summary>
    public System.Random Random { get; set; } = System.Random.Shared;

    /// <summary>A uniformly chosen impact clip for the material; none when it has none.</summary>
    public AudioClip? GetRandomBulletImpact(MaterialType material) => Pick(material, m => m.BulletImpacts);

    public AudioClip? GetRandomWalkFootStep(MaterialType material) => Pick(material, m => m.Walk);

    public AudioClip? GetRandomRunFootStep(MaterialType material) => Pick(material, m => m.Run);

    public AudioClip? GetRandomCrouchFootStep(MaterialType material) => Pick(material, m => m.Crouch);

    public AudioClip? GetRandomProneSlowFootStep(MaterialType material) => Pick(material, m => m.ProneSlow);

    public AudioClip? GetRandomProneFastFootStep(MaterialType material) => Pick(material, m => m.ProneFast);

    public bool GetWalkFootSteps(MaterialType material, out List<AudioClip> clips) => Lookup(material, m => m.Walk, out clips);

    public bool GetRunFootSteps(MaterialType material, out List<AudioClip> clips) => Lookup(material, m => m.Run, out clips);

    public bool GetCrouchFootSteps(MaterialType material, out List<AudioClip> clips) => Lookup(material, m => m.Crouch, out clips);

    public bool GetProneSlowFootSteps(MaterialType material, out List<AudioClip> clips) => Lookup(material, m => m.ProneSlow, out clips);

    public bool GetProneFastFootSteps(MaterialType material, out List<AudioClip> clips) => Lookup(material, m => m.ProneFast, out clips);

    public bool GetBulletsImpact(MaterialType material, out List<AudioClip> clips) => Lookup(material, m => m.BulletImpacts, out clips);

    /// <summary>Unloads the samples of every clip of every table and empties them; the clips whose unload succeeded.</summary>
    public int UnloadAllClips() =>
        UnloadClipDictionary(m => m.Walk) + UnloadClipDictionary(m => m.Run) + UnloadClipDictionary(m => m.Crouch) +
        UnloadClipDictionary(m => m.ProneSlow) + UnloadClipDictionary(m => m.ProneFast) + UnloadClipDictionary(m => m.BulletImpacts);

    /// <summary>The same for one table, chosen by its list in each material's entry.</summary>
    public int UnloadClipDictionary(Func<MaterialSounds, List<AudioClip>> table)
    {
        int unloaded = 0;
        foreach (MaterialSounds entry in Materials)
        {
            var clips = table(entry);
            foreach (var clip in clips)
            {
                if (clip is not null && clip.UnloadAudioData())
                    unloaded++;
            }
            clips.Clear();
        }
        return unloaded;
    }

    // The tables go with the map; the clips stay for whoever unloads them.
    protected override void OnDestroy() => Materials.Clear();

    private bool Lookup(MaterialType material, Func<MaterialSounds, List<AudioClip>> list, out List<AudioClip> clips)
    {
        foreach (MaterialSounds entry in Materials)
        {
            if (entry.Material == material)
            {
                clips = list(entry);
                return true;
            }
        }
        clips = [];
        return false;
    }

    private AudioClip? Pick(MaterialType material, Func<MaterialSounds, List<AudioClip>> list)
    {
        foreach (MaterialSounds entry in Materials)
        {
            var clips = list(entry);
            if (entry.Material == material && clips.Count > 0)
                return clips[Random.Next(clips.Count)];
        }
        return null;
    }
}

/// <summary>One material's impact clips and its footsteps in each gait.</summary>
public sealed class MaterialSounds
{
    public MaterialType Material;
    public List<AudioClip> BulletImpacts = new();
    public List<AudioClip> Walk = new();
    public List<AudioClip> Run = new();
    public List<AudioClip> Crouch = new();
    public List<AudioClip> ProneSlow = new();
    public List<AudioClip> ProneFast = new();
}

/// <summary>The map's bullet fly-by clips, set on its "Sounds" object.</summary>
public sealed class FlybySounds : Behaviour
{
    public List<AudioClip> Clips = new();

    /// <summary>A uniformly chosen fly-by clip; none when the list is empty.</summary>
    public AudioClip? GetRamdomFlybyClip() => Clips.Count == 0 ? null : Clips[Random.Shared.Next(Clips.Count)];
}
