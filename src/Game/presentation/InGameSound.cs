using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using Enums;

/// <summary>
/// The level's non-positional one-shots as the sound designer set them: being hit, kills, being spotted, spy
/// planes, entering the scope and its zoom and breath-hold sounds. Game code plays them through
/// <see cref="InGameSoundCore"/>.
/// </summary>
public sealed class InGameSound : Behaviour
{
    /// <summary>The source every one-shot plays on; the component's own when the scene names none.</summary>
    public AudioSource? SoundDesignAudioSource;

    public AudioClip? FocusRezavaFirstPerson;
    public AudioClip? FocusRifleFirstPerson;
    public AudioClip? FocusRezavaZoomIn;
    public AudioClip? FocusRezavaZoomLoop;
    public AudioClip? FocusRezavaZoomOut;
    public AudioClip? FocusRifleZoomIn;
    public AudioClip? FocusRifleZoomLoop;
    public AudioClip? FocusRifleZoomOut;
    public AudioClip? VictorySound;
    public AudioClip? DefeatSound;
    public AudioClip? PlayerHit;
    public AudioClip? PlayerKilled;
    public AudioClip? EnemyHit;
    public AudioClip? EnemyKilled;
    public AudioClip? Alert;
    public AudioClip? SpyPlaneFriendly;
    public AudioClip? SpyPlaneEnemy;

    protected override void Awake()
    {
        if (SoundDesignAudioSource is null)
        {
            SoundDesignAudioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
            SoundDesignAudioSource.SpatialBlend = 0f;
        }
    }

    /// <summary>The level's end releases the source and the samples of every clip of the set.</summary>
    protected override void OnDestroy()
    {
        if (SoundDesignAudioSource is { IsDestroyed: false } source)
            Destroy(source);
        foreach (var clip in Clips)
            clip?.UnloadAudioData();
    }

    private IEnumerable<AudioClip?> Clips =>
    [
        FocusRezavaFirstPerson, FocusRifleFirstPerson, FocusRezavaZoomIn, FocusRezavaZoomLoop, FocusRezavaZoomOut, FocusRifleZoomIn,
        FocusRifleZoomLoop, FocusRifleZoomOut, VictorySound, DefeatSound, PlayerHit, PlayerKilled, EnemyHit, EnemyKilled, Alert,
        SpyPlaneFriendly, SpyPlaneEnemy,
    ];
}

/// <summary>
/// Plays the level's <see cref="InGameSound"/> one-shots through the sound gate. Built before the level is up it
/// finds nothing; <see cref="LoadInGameSound"/> looks again. Without a level's set every play does nothing.
/// </summary>
public sealed class InGameSoundCore
{
    private InGameSound? _inGameSound;

    public InGameSoundCore() => LoadInGameSound();

    /// <summary>A live level set is held.</summary>
    public bool Loaded { get; internal set; }

    /// <summary>Finds the level's set unless a live one is held already.</summary>
    public void LoadInGameSound()
    {
        if (_inGameSound is { IsDestroyed: false })
            return;
        _inGameSound = SceneObject.FindObjectOfType<InGameSound>();
        Loaded = _inGameSound is not null;
    }

    private InGameSound? Sound => _inGameSound is { IsDestroyed: false } sound ? sound : null;

    private void Play(Func<InGameSound, AudioClip?> clip)
    {
        if (Sound is { SoundDesignAudioSource: { IsDestroyed: false } source } sound && clip(sound) is { } chosen)
            SoundManager.PlayOneShot(source, chosen);
    }

    private static bool Sniper(Role role) => role == Role.Rezava;

    public void PlaySpyPlaneFriendly() => Play(s => s.SpyPlaneFriendly);

    public void PlaySpyPlaneEnemy() => Play(s => s.SpyPlaneEnemy);

    public void PlayPlayerHit() => Play(s => s.PlayerHit);

    public void PlayPlayerKilled() => Play(s => s.PlayerKilled);

    public void PlayEnemyHit() => Play(s => s.EnemyHit);

    public void PlayEnemyKilled() => Play(s => s.EnemyKilled);

    public void PlayPlayerSpotted() => Play(s => s.Alert);

    public void PlayFirstPersonView(Role role) => Play(s => Sniper(role) ? s.FocusRezavaFirstPerson : s.FocusRifleFirstPerson);

    public void PlayZoomIn(Role role) => Play(s => Sniper(role) ? s.FocusRezavaZoomIn : s.FocusRifleZoomIn);

    /// <summary>Ends any looping on the shared source first, also when there is no zoom-out clip.</summary>
    public void PlayZoomOut(Role role)
    {
        if (Sound?.SoundDesignAudioSource is { IsDestroyed: false } source)
            source.Loop = false;
        Play(s => Sniper(role) ? s.FocusRezavaZoomOut : s.FocusRifleZoomOut);
    }

    /// <summary>The breath-hold loop for the role and the group it is heard in; plays nothing.</summary>
    public void GetHoldingBreathInfo(Role role, out AudioClip? clip, out AudioMixerGroup? group)
    {
        InGameSound? sound = Sound;
        clip = sound is null ? null : Sniper(role) ? sound.FocusRezavaZoomLoop : sound.FocusRifleZoomLoop;
        group = sound?.SoundDesignAudioSource?.OutputGroup;
    }

    public void Stop()
    {
        if (Sound?.SoundDesignAudioSource is { IsDestroyed: false } source)
            SoundManager.Stop(source);
    }
}
