using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using VeskCo.Core;
using VeskCo.Utils;

/// <summary>
/// The gate every sound effect starts through: the player's "Sound" setting turns effects off by refusing
/// to start them and by pulling the master mixer's effects level down to silence. One per process; a later
/// one removes itself. Without a manager nothing gated plays.
/// </summary>
/// <remarks>Main thread.</remarks>
public sealed class SoundManager : Behaviour
{
    public const string SoundSetting = "Sound";
    public const string EffectsVolumeParameter = "SoundEffectsVolume";
    public const float SilentDb = -80f;

    private static SoundManager? Stored
    {
        get => GameSession.Of<KeptSlot<SoundManager>>().Value;
        set => GameSession.Of<KeptSlot<SoundManager>>().Value = value;
    }
    private bool _listening;

    /// <summary>The live manager, or none.</summary>
    public static SoundManager? Instance => Stored is { IsDestroyed: false } manager ? manager : null;

    private AudioMixer? _masterMixer;

    /// <summary>The game's master mixer, whose "SoundEffectsVolume" the setting pulls down; none leaves levels alone.</summary>
    public AudioMixer? MasterMixer
    {
        get => _masterMixer;
        set
        {
            _masterMixer = value;
            ApplyToMixer();
        }
    }

    /// <summary>Whether effects may start; false until the manager has read the setting.</summary>
    public bool SoundEnabled { get; set; }

    /// <summary>The process's manager with the game's master mixer, made (and kept across scenes) when there is none.</summary>
    public static SoundManager Ensure()
    {
        if (Instance is { } manager)
            return manager;
        var holder = new SceneObject(nameof(SoundManager));
        manager = holder.AddComponent<SoundManager>();
        manager.MasterMixer ??= GameMixer.Create();
        return manager;
    }

    /// <summary>The master mixer's group of that name, or none.</summary>
    public AudioMixerGroup? Group(string name) => _masterMixer is { } mixer ? GameMixer.Group(mixer, name) : null;

    protected override void Awake()
    {
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            Destroy(SceneObject);
            return;
        }
        Stored = this;
        DontDestroyOnLoad(SceneObject);
        OnChangeSettings(SoundSetting, Settings.GetBool(SoundSetting, true));
    }

    protected override void OnEnable()
    {
        if (!ReferenceEquals(Stored, this) || _listening)
            return;
        Settings.OnChangeBool += OnChangeSettings;
        _listening = true;
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (!_listening)
            return;
        Settings.OnChangeBool -= OnChangeSettings;
        _listening = false;
    }

    /// <summary>Takes a new "Sound" value; other settings are not its business.</summary>
    public void OnChangeSettings(string key, bool value)
    {
        if (key != SoundSetting)
            return;
        SoundEnabled = value;
        ApplyToMixer();
    }

    private void ApplyToMixer()
    {
        if (SoundEnabled)
            _masterMixer?.ClearFloat(EffectsVolumeParameter);
        else
            _masterMixer?.SetFloat(EffectsVolumeParameter, SilentDb);
    }

    /// <summary>Whether a manager exists and lets effects start.</summary>
    public static bool Open => Instance is { SoundEnabled: true };

    /// <summary>Plays the source's own clip while effects are on.</summary>
    public static void Play(AudioSource source)
    {
        if (Open)
            source.Play();
    }

    /// <summary>Plays a clip once over the source while effects are on; the source's own clip stays.</summary>
    public static void PlayOneShot(AudioSource source, AudioClip clip) => PlayOneShot(source, clip, 1f);

    public static void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (Open)
            source.PlayOneShot(clip, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Stops the source whether effects are on or not.</summary>
    public static void Stop(AudioSource source) => source.Stop();
}
