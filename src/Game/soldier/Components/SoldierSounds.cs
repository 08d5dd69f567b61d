using Ostrelan.Platform;
using Ostrelan.Platform.Audio;

/// <summary>
/// The clips of a soldier model: its weapon's sounds and the clothing-and-gear ("foley") sounds of each stance, gait
/// and stance change. A model without its own takes them from the bundles: the weapon's clips from its own bundle,
/// named "{weapon}_fire" and "{weapon}_reload", and a burst weapon's reload steps "{weapon}_reload_remove",
/// "_reload_insert" and "_reload_cock"; the foley, which every soldier shares, from the animation bundle, named
/// by <see cref="FoleyClipName"/>. The clips' samples are unloaded when the model goes.
/// </summary>
public sealed class SoldierSounds : Behaviour
{
    public enum Direction
    {
        Forward = 0,
        Backward = 1,
        Left = 2,
        Right = 3,
    }

    private const int RandomDraws = 3;

    /// <summary>The most clips a foley list takes from a bundle.</summary>
    public const int MaxFoleyVariants = 8;

    public WeaponSounds WeaponSounds { get; private set; } = new();

    public FoleyClips FoleySounds { get; private set; } = new();

    /// <summary>The draws of <see cref="GetRandomClip"/>.</summary>
    public Random Random { get; set; } = Random.Shared;

    public static string FireClipName(string weapon) => weapon + "_fire";

    public static string ReloadClipName(string weapon) => weapon + "_reload";

    /// <summary>A burst weapon's clip of one reload step: "remove", "insert" or "cock".</summary>
    public static string ReloadStepClipName(string weapon, string step) => weapon + "_reload_" + step;

    /// <summary>A foley clip's asset name: "foley_" and the slot's name in lower case with underscores, and for a list "_{n}" from 1.</summary>
    public static string FoleyClipName(string slot, int variant = 0)
    {
        var name = new System.Text.StringBuilder("foley");
        foreach (char c in slot)
        {
            if (char.IsUpper(c))
                name.Append('_').Append(char.ToLowerInvariant(c));
            else
                name.Append(c);
        }
        return variant > 0 ? name.Append('_').Append(variant).ToString() : name.ToString();
    }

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

    /// <summary>Fills every empty foley slot from the bundle: a single clip by its name, a list by its numbered names.</summary>
    public void LoadFoleyClips(ISoldierAssets assets, string bundle)
    {
        FoleySounds.Fill(
            slot => assets.GetClip(bundle, FoleyClipName(slot)),
            slot =>
            {
                var clips = new List<AudioClip>();
                for (int n = 1; n <= MaxFoleyVariants && assets.GetClip(bundle, FoleyClipName(slot, n)) is { } clip; n++)
                    clips.Add(clip);
                return clips;
            });
    }

    /// <summary>The movement rustle for a stance and velocity: running above the running speed squared, else walking; none without clips.</summary>
    public AudioClip? GetMovementClip(int stance, float velocityX, float velocityY, float runningSpeed, AudioClip? lastClip)
    {
        // The speed is set against the square of the running speed, as the sound design tuned it.
        List<AudioClip>? list = stance switch
        {
            0 => new System.Numerics.Vector2(velocityX, velocityY).Length() > runningSpeed * runningSpeed ? FoleySounds.RunMove : FoleySounds.WalkMove,
            1 => FoleySounds.CrouchMove,
            _ => GetDirection(velocityX, velocityY) switch
            {
                Direction.Backward => FoleySounds.ProneMoveSlowBackward,
                Direction.Left => FoleySounds.ProneMoveSlowLeft,
                Direction.Right => FoleySounds.ProneMoveSlowRight,
                _ => FoleySounds.ProneMoveSlowForward,
            },
        };
        return GetRandomClip(list, lastClip);
    }

    /// <summary>A uniformly drawn clip, drawn again (three draws in all) while it repeats the last one; none from an empty list.</summary>
    public AudioClip? GetRandomClip(IReadOnlyList<AudioClip?>? clips, AudioClip? lastClip)
    {
        if (clips is null || clips.Count == 0)
            return null;
        AudioClip? clip = clips[Random.Next(clips.Count)];
        for (int draw = 1; draw < RandomDraws && clip == lastClip; draw++)
            clip = clips[Random.Next(clips.Count)];
        return clip;
    }

    /// <summary>The main direction of a velocity: sideways when its side part is larger, else forward or backward.</summary>
    public static Direction GetDirection(float velocityX, float velocityY)
    {
        if (MathF.Abs(velocityX) > MathF.Abs(velocityY))
            return velocityX < 0f ? Direction.Left : Direction.Right;
        return velocityY < 0f ? Direction.Backward : Direction.Forward;
    }

    /// <summary>The stance change's clip, or none when the stance stays.</summary>
    public AudioClip? ChangeStanceClip(Enums.Stance previous, Enums.Stance current) => (previous, current) switch
    {
        (Enums.Stance.Stand, Enums.Stance.Crouch) => FoleySounds.StandToCrouch,
        (Enums.Stance.Stand, Enums.Stance.Prone) => FoleySounds.StandToProne,
        (Enums.Stance.Crouch, Enums.Stance.Stand) => FoleySounds.CrouchToStand,
        (Enums.Stance.Crouch, Enums.Stance.Prone) => FoleySounds.CrouchToProne,
        (Enums.Stance.Prone, Enums.Stance.Stand) => FoleySounds.ProneToStand,
        (Enums.Stance.Prone, Enums.Stance.Crouch) => FoleySounds.ProneToCrouch,
        _ => null,
    };

    /// <summary>Unloads every weapon and foley clip; the number whose unload succeeded.</summary>
    public int UnloadAudioClips() => UnloadWeaponSounds() + UnloadFoleySounds();

    public int UnloadWeaponSounds()
    {
        WeaponSounds sounds = WeaponSounds;
        int unloaded = UnloadArrayOfAudioClips(sounds.Fire) + Count(UnloadAudioClip(sounds.Reload)) + Count(UnloadAudioClip(sounds.ReloadRemoveClip)) +
            Count(UnloadAudioClip(sounds.ReloadInsertClip)) + Count(UnloadAudioClip(sounds.ReloadCock));
        WeaponSounds = new WeaponSounds();
        return unloaded;
    }

    public int UnloadFoleySounds()
    {
        int unloaded = 0;
        foreach (AudioClip? clip in FoleySounds.Singles)
            unloaded += Count(UnloadAudioClip(clip));
        foreach (List<AudioClip> list in FoleySounds.Lists)
            unloaded += UnloadArrayOfAudioClips(list);
        FoleySounds = new FoleyClips();
        return unloaded;
    }

    /// <summary>Unloads each clip of the list (missing ones skipped); the number whose unload succeeded, 0 for no list.</summary>
    public static int UnloadArrayOfAudioClips(IEnumerable<AudioClip?>? clips)
    {
        if (clips is null)
            return 0;
        int unloaded = 0;
        foreach (AudioClip? clip in clips)
            unloaded += Count(UnloadAudioClip(clip));
        return unloaded;
    }

    /// <summary>Unloads one clip's samples; false for none or one already unloaded.</summary>
    public static bool UnloadAudioClip(AudioClip? clip) => clip is not null && clip.UnloadAudioData();

    private static int Count(bool unloaded) => unloaded ? 1 : 0;

    protected override void OnDestroy() => UnloadAudioClips();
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

/// <summary>The clothing-and-gear sounds of a soldier: starts and stops, movement rustles, stance changes, reloads and the body's fall.</summary>
public sealed class FoleyClips
{
    public AudioClip? CrouchStart { get; set; }
    public AudioClip? CrouchStop { get; set; }
    public AudioClip? ProneStart { get; set; }
    public AudioClip? ProneStop { get; set; }
    public AudioClip? RunStart { get; set; }
    public AudioClip? RunStop { get; set; }
    public AudioClip? WalkStart { get; set; }
    public AudioClip? WalkStop { get; set; }
    public List<AudioClip> CrouchMove { get; private set; } = new();
    public List<AudioClip> ProneMoveFastBackward { get; private set; } = new();
    public List<AudioClip> ProneMoveFastForward { get; private set; } = new();
    public List<AudioClip> ProneMoveFastLeft { get; private set; } = new();
    public List<AudioClip> ProneMoveFastRight { get; private set; } = new();
    public List<AudioClip> ProneMoveSlowBackward { get; private set; } = new();
    public List<AudioClip> ProneMoveSlowForward { get; private set; } = new();
    public List<AudioClip> ProneMoveSlowLeft { get; private set; } = new();
    public List<AudioClip> ProneMoveSlowRight { get; private set; } = new();
    public AudioClip? CrouchToProne { get; set; }
    public AudioClip? CrouchToStand { get; set; }
    public AudioClip? ProneToCrouch { get; set; }
    public AudioClip? ProneToStand { get; set; }
    public AudioClip? StandToCrouch { get; set; }
    public AudioClip? StandToProne { get; set; }
    public AudioClip? ReloadCrouch { get; set; }
    public AudioClip? ReloadProne { get; set; }
    public AudioClip? ReloadStand { get; set; }
    public List<AudioClip> RunMove { get; private set; } = new();
    public List<AudioClip> WalkMove { get; private set; } = new();
    public AudioClip? BodyFall { get; set; }

    /// <summary>The names of the single-clip slots, in the record's order.</summary>
    public static readonly string[] SingleSlots =
    [
        nameof(CrouchStart), nameof(CrouchStop), nameof(ProneStart), nameof(ProneStop), nameof(RunStart), nameof(RunStop), nameof(WalkStart),
        nameof(WalkStop), nameof(CrouchToProne), nameof(CrouchToStand), nameof(ProneToCrouch), nameof(ProneToStand), nameof(StandToCrouch),
        nameof(StandToProne), nameof(ReloadCrouch), nameof(ReloadProne), nameof(ReloadStand), nameof(BodyFall),
    ];

    /// <summary>The names of the list slots, in the record's order.</summary>
    public static readonly string[] ListSlots =
    [
        nameof(CrouchMove), nameof(ProneMoveFastBackward), nameof(ProneMoveFastForward), nameof(ProneMoveFastLeft), nameof(ProneMoveFastRight),
        nameof(ProneMoveSlowBackward), nameof(ProneMoveSlowForward), nameof(ProneMoveSlowLeft), nameof(ProneMoveSlowRight), nameof(RunMove),
        nameof(WalkMove),
    ];

    internal IEnumerable<AudioClip?> Singles =>
    [
        CrouchStart, CrouchStop, ProneStart, ProneStop, RunStart, RunStop, WalkStart, WalkStop, CrouchToProne, CrouchToStand, ProneToCrouch,
        ProneToStand, StandToCrouch, StandToProne, ReloadCrouch, ReloadProne, ReloadStand, BodyFall,
    ];

    internal IEnumerable<List<AudioClip>> Lists =>
    [
        CrouchMove, ProneMoveFastBackward, ProneMoveFastForward, ProneMoveFastLeft, ProneMoveFastRight, ProneMoveSlowBackward,
        ProneMoveSlowForward, ProneMoveSlowLeft, ProneMoveSlowRight, RunMove, WalkMove,
    ];

    /// <summary>Fills the empty slots: single ones from <paramref name="single"/>, empty lists from <paramref name="list"/>.</summary>
    internal void Fill(Func<string, AudioClip?> single, Func<string, List<AudioClip>> list)
    {
        CrouchStart ??= single(nameof(CrouchStart));
        CrouchStop ??= single(nameof(CrouchStop));
        ProneStart ??= single(nameof(ProneStart));
        ProneStop ??= single(nameof(ProneStop));
        RunStart ??= single(nameof(RunStart));
        RunStop ??= single(nameof(RunStop));
        WalkStart ??= single(nameof(WalkStart));
        WalkStop ??= single(nameof(WalkStop));
        CrouchToProne ??= single(nameof(CrouchToProne));
        CrouchToStand ??= single(nameof(CrouchToStand));
        ProneToCrouch ??= single(nameof(ProneToCrouch));
        ProneToStand ??= single(nameof(ProneToStand));
        StandToCrouch ??= single(nameof(StandToCrouch));
        StandToProne ??= single(nameof(StandToProne));
        ReloadCrouch ??= single(nameof(ReloadCrouch));
        ReloadProne ??= single(nameof(ReloadProne));
        ReloadStand ??= single(nameof(ReloadStand));
        BodyFall ??= single(nameof(BodyFall));
        if (CrouchMove.Count == 0) CrouchMove = list(nameof(CrouchMove));
        if (ProneMoveFastBackward.Count == 0) ProneMoveFastBackward = list(nameof(ProneMoveFastBackward));
        if (ProneMoveFastForward.Count == 0) ProneMoveFastForward = list(nameof(ProneMoveFastForward));
        if (ProneMoveFastLeft.Count == 0) ProneMoveFastLeft = list(nameof(ProneMoveFastLeft));
        if (ProneMoveFastRight.Count == 0) ProneMoveFastRight = list(nameof(ProneMoveFastRight));
        if (ProneMoveSlowBackward.Count == 0) ProneMoveSlowBackward = list(nameof(ProneMoveSlowBackward));
        if (ProneMoveSlowForward.Count == 0) ProneMoveSlowForward = list(nameof(ProneMoveSlowForward));
        if (ProneMoveSlowLeft.Count == 0) ProneMoveSlowLeft = list(nameof(ProneMoveSlowLeft));
        if (ProneMoveSlowRight.Count == 0) ProneMoveSlowRight = list(nameof(ProneMoveSlowRight));
        if (RunMove.Count == 0) RunMove = list(nameof(RunMove));
        if (WalkMove.Count == 0) WalkMove = list(nameof(WalkMove));
    }
}
