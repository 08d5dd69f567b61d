using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;

/// <summary>The map's bullet impact clips by surface material, set on its "Sounds" object.</summary>
public sealed class MaterialToSoundsMap : Behaviour
{
    public List<MaterialSounds> Materials = new();

    /// <summary>A uniformly chosen impact clip for the material; none when it has none.</summary>
    public AudioClip? GetRandomBulletImpact(MaterialType material)
    {
        foreach (MaterialSounds entry in Materials)
            if (entry.Material == material && entry.BulletImpacts.Count > 0)
                return entry.BulletImpacts[Random.Shared.Next(entry.BulletImpacts.Count)];
        return null;
    }
}

/// <summary>One material's impact clips.</summary>
public sealed class MaterialSounds
{
    public MaterialType Material;
    public List<AudioClip> BulletImpacts = new();
}

/// <summary>The map's bullet fly-by clips, set on its "Sounds" object.</summary>
public sealed class FlybySounds : Behaviour
{
    public List<AudioClip> Clips = new();

    /// <summary>A uniformly chosen fly-by clip; none when the list is empty.</summary>
    public AudioClip? GetRamdomFlybyClip() => Clips.Count == 0 ? null : Clips[Random.Shared.Next(Clips.Count)];
}
