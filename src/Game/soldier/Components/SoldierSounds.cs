using Ostrelan.Platform;
using Ostrelan.Platform.Audio;

/// <summary>
/// The clips of a soldier model: its weapon's sounds. A model without its own takes them from its bundle,
/// where the weapon's clips are named "{weapon}_fire" and "{weapon}_reload", and a burst weapon's reload steps
/// "{weapon}_reload_remove", "_reload_insert" and "_reload_cock".
/// </summary>
public sealed class SoldierSounds : Behaviour
{
    public WeaponSounds WeaponSounds { get; } = new();

    public static string FireClipName(string weapon) => weapon + "_fire";

    public static string ReloadClipName(string weapon) => weapon + "_reload";

    /// <summary>A burst weapon's clip of one reload step: "remove", "insert" or "cock".</summary>
    public static string ReloadStepClipName(string weapon, string step) => weapon + "_reload_" + step;

    /// <summary>Fills the weapon clips from the bundle where they are still empty.</summary>
    public void LoadWeaponClips(ISoldierAssets assets, string bundle, string weapon)
    {
        if (weapon.Length == 0)
            return;
        if (WeaponSounds.Fire.Count == 0 && assets.GetClip(bundle, FireClipName(weapon)) is { } fire)
            WeaponSounds.Fire.Add(fire);
        WeaponSounds.Reload ??= assets.GetClip(bundle, ReloadClipName(weapon));
        WeaponSounds.ReloadRemoveClip ??= assets.GetClip(bundle, ReloadStepClipName(weapon, "remove"));
        WeaponSounds.ReloadInsertClip ??= assets.GetClip(bundle, ReloadStepClipName(weapon, "insert"));
        WeaponSounds.ReloadCock ??= assets.GetClip(bundle, ReloadStepClipName(weapon, "cock"));
    }
}

/// <summary>A weapon's clips; a reload step without its own clip plays nothing.</summary>
public sealed class WeaponSounds
{
    public List<AudioClip> Fire { get; } = new();

    public AudioClip? Reload { get; set; }

    public AudioClip? ReloadRemoveClip { get; set; }

    public AudioClip? ReloadInsertClip { get; set; }

    public AudioClip? ReloadCock { get; set; }

    /// <summary>The clip of that sound: a uniformly chosen one for shots; none when there is none.</summary>
    public AudioClip? Clip(WeaponSound sound, Random random) => sound switch
    {
        WeaponSound.Fire => Fire.Count == 0 ? null : Fire[random.Next(Fire.Count)],
        WeaponSound.Reload => Reload,
        // A weapon whose magazine steps have no clips of their own plays its whole reload at the first step.
        WeaponSound.ReloadRemoveClip => ReloadRemoveClip ?? (ReloadInsertClip is null && ReloadCock is null ? Reload : null),
        WeaponSound.ReloadInsertClip => ReloadInsertClip,
        WeaponSound.ReloadCock => ReloadCock,
        _ => null,
    };
}
