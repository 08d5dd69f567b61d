using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using VeskCo.Core;
using VeskCo.Osk.Loading;
using VeskCo.Utils;

/// <summary>
/// The one looping music track, following the game: the built-in track while loading and queueing, the
/// "sounds" bundle's tracks in the menu (at half volume) and after a match, silence in a match. A change fades
/// the old track out over 1 s, then the new one in over 2 s. The "Music" setting silences it and, turned on
/// again, resumes the state last asked for. One per process, kept across scenes. Main thread.
/// </summary>
public sealed class MusicManager : Behaviour
{
    public enum MusicStates
    {
        LOADING = 0,
        MENU = 1,
        QUEUE = 2,
        VICTORY = 3,
        DEFEAT = 4,
        TIE = 5,
        STOP = 6,
    }

    public const string MusicSetting = "Music";
    public const string Bundle = "sounds";
    public const string UnloadedClipError = "The audio clip is null. It's probably unloaded somewhere. ";
    public const float FadeOutSeconds = 1f;
    public const float FadeInSeconds = 2f;
    public const float RequestRetrySeconds = 0.1f;

    private static readonly Dictionary<MusicStates, float> VolumeLookup = new() { [MusicStates.MENU] = 0.5f };

    private readonly Dictionary<string, AudioClip?> _musicClips = new(StringComparer.Ordinal);
    private bool _firstFrame = true;
    private bool _listening;

    private static MusicManager? Stored
    {
        get => GameSession.Of<KeptSlot<MusicManager>>().Value;
        set => GameSession.Of<KeptSlot<MusicManager>>().Value = value;
    }

    public static MusicManager? Instance => Stored is { IsDestroyed: false } live ? live : null;

    public static AudioSource? MusicSource => Instance?._source;

    private AudioSource? _source;

    /// <summary>The track built into the game, for loading and queueing.</summary>
    public AudioClip? LocalMusicClip { get; set; }

    public MusicStates MusicCurrentState { get; private set; } = MusicStates.STOP;

    /// <summary>The state last asked for, kept while the setting is off.</summary>
    public MusicStates MusicStateTracker { get; private set; } = MusicStates.STOP;

    public AudioClip? CurrentMusic { get; private set; }

    public bool FadeOutActive { get; private set; }

    public bool FadeInActive { get; private set; }

    public float MusicVolume { get; private set; } = 1f;

    /// <summary>Where the bundle tracks come from; the process's asset manager unless set.</summary>
    public AssetManager? Assets { get; set; }

    /// <summary>The process's manager with the built-in track, made (on the music group) when there is none. Nothing on a server.</summary>
    public static MusicManager? Ensure()
    {
        if (Config.SERVER)
            return null;
        if (Instance is { } live)
            return live;
        var holder = new SceneObject(nameof(MusicManager));
        var source = holder.AddComponent<AudioSource>();
        source.OutputGroup = SoundManager.Instance?.Group(GameMixer.MusicGroup);
        var manager = holder.AddComponent<MusicManager>();
        manager.LocalMusicClip = BuiltInTrack.Create();
        return manager;
    }

    protected override void Awake()
    {
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            Destroy(SceneObject);
            return;
        }
        Stored = this;
        _source = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        _source.Loop = true;
        _source.Volume = MusicVolume;
        DontDestroyOnLoad(SceneObject);
        MusicCurrentState = MusicStates.STOP;
    }

    protected override void OnEnable()
    {
        if (_listening)
            return;
        Settings.OnChangeBool += OnChangeSetting;
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (!_listening)
            return;
        Settings.OnChangeBool -= OnChangeSetting;
        _listening = false;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Stored, this))
            Stored = null;
    }

    protected override void Update()
    {
        if (!_firstFrame)
            return;
        _firstFrame = false;
        SetMusicState(MusicStates.LOADING);
    }

    public static bool MusicOn => Settings.GetBool(MusicSetting, true);

    public void SetMusicState(MusicStates state)
    {
        MusicStateTracker = state;
        if (!MusicOn)
            state = MusicStates.STOP;
        if (_source is null || (state == MusicCurrentState && _source.Clip is not null))
            return;

        StopAllCoroutines();
        FadeOutActive = false;
        FadeInActive = false;
        if (_source.IsPlaying)
            StartCoroutine(FadeOut());
        MusicCurrentState = state;
        switch (state)
        {
            case MusicStates.LOADING or MusicStates.QUEUE:
                CurrentMusic = LocalMusicClip;
                StartCoroutine(FadeIn());
                break;
            case MusicStates.STOP:
                CurrentMusic = null;
                StartCoroutine(FadeIn());
                break;
            default:
                StartCoroutine(LoadFromBundle(state.ToString()));
                break;
        }
    }

    public void OnChangeSetting(string key, bool value)
    {
        if (key != MusicSetting)
            return;
        if (value)
        {
            SetMusicState(MusicStateTracker);
            return;
        }
        // The setting now reads off, so the state playing becomes silence and is kept for the way back.
        SetMusicState(MusicCurrentState);
    }

    private IEnumerator FadeOut()
    {
        while (FadeInActive)
            yield return null;
        FadeOutActive = true;
        var source = _source!;
        MusicVolume = source.Volume;
        float elapsed = 0f;
        while (elapsed < FadeOutSeconds)
        {
            elapsed += Time.UnscaledDeltaTime;
            source.Volume = Lerp(MusicVolume, 0f, elapsed / FadeOutSeconds);
            yield return null;
        }
        source.Stop();
        FadeOutActive = false;
    }

    private IEnumerator FadeIn()
    {
        while (FadeOutActive)
            yield return null;
        FadeInActive = true;
        var source = _source!;
        source.Volume = 0f;
        source.Clip = CurrentMusic;
        MusicVolume = VolumeLookup.GetValueOrDefault(MusicCurrentState, 1f);
        if (CurrentMusic is not null)
            source.Play();
        float elapsed = 0f;
        while (elapsed < FadeInSeconds)
        {
            elapsed += Time.UnscaledDeltaTime;
            source.Volume = Lerp(0f, MusicVolume, elapsed / FadeInSeconds);
            yield return null;
        }
        FadeInActive = false;
    }

    private IEnumerator LoadFromBundle(string clipName)
    {
        if (_musicClips.TryGetValue(clipName, out var cached))
        {
            if (cached is { IsLoaded: true })
            {
                CurrentMusic = cached;
                yield return FadeIn();
                yield break;
            }
            _musicClips.Remove(clipName);
            PlatformLog.LogError(UnloadedClipError + clipName);
        }

        AssetManager? manager = Assets ?? AssetManager.Instance;
        if (manager is null)
        {
            PlatformLog.LogWarning("No asset manager for the music; \"" + clipName + "\" stays silent");
            CurrentMusic = null;
            yield return FadeIn();
            yield break;
        }
        yield return manager.LoadBundleCoroutine(Bundle);
        // A bundle that cannot load would be asked for again without end: this state stays silent instead,
        // and the next state change tries again.
        if (!manager.IsBundleLoaded(Bundle))
        {
            PlatformLog.LogError("The \"" + Bundle + "\" bundle could not load; the music \"" + clipName + "\" stays silent");
            CurrentMusic = null;
            yield return FadeIn();
            yield break;
        }

        Ostrelan.Platform.Bundles.AssetBundleRequest? request;
        while ((request = manager.GetAssetAsync(Bundle, clipName)) is null)
            yield return new WaitForSecondsRealtime(RequestRetrySeconds);
        while (!request.IsDone)
            yield return null;
        CurrentMusic = request.Asset as AudioClip;
        // The bundle hands back the clip it holds: one unloaded elsewhere gets its samples back.
        if (CurrentMusic is { IsLoaded: false } unloaded)
            unloaded.LoadAudioData();
        if (CurrentMusic is null)
            PlatformLog.LogWarning("The \"" + Bundle + "\" bundle has no music \"" + clipName + "\"; it stays silent");
        _musicClips[clipName] = CurrentMusic;
        yield return FadeIn();
    }

    private static float Lerp(float from, float to, float t) => from + (to - from) * Math.Clamp(t, 0f, 1f);
}
