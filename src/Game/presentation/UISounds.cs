using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using VeskCo.Core;
using VeskCo.Osk.Loading;

/// <summary>
/// The menus' sound player: every tap, battle, cancel, alert and equip sound is the general click. At creation
/// it loads its clips from the "sounds" bundle (and the master mixer's authored levels); only once they are all
/// asked for does it become <see cref="Instance"/>. A clip the bundle lacks is skipped with a warning. Plays
/// through the sound gate, so nothing sounds while effects are off. One per process.
/// </summary>
public sealed class UISounds : Behaviour
{
    public const string ClickClipName = "UI_general_click_v04";
    public const string Bundle = "sounds";
    public const string NoInstanceWarning = "no UISound in this scene";

    // Polling a bundle that is still on its way; each name is asked for again after this wait.
    public const float RequestPoll = 0.1f;

    private static UISounds? Stored
    {
        get => GameSession.Of<KeptSlot<UISounds>>().Value;
        set => GameSession.Of<KeptSlot<UISounds>>().Value = value;
    }

    private readonly List<string> _uiAudioClips = [ClickClipName];
    private readonly Dictionary<string, AudioClip> _audioClips = new(StringComparer.Ordinal);
    private AudioSource? _audioSource;

    /// <summary>The ready menu sound player, or none while its clips are loading.</summary>
    public static UISounds? Instance => Stored is { IsDestroyed: false } ready ? ready : null;

    /// <summary>The clip names to load, in order; set before the first frame.</summary>
    public IList<string> ClipNames => _uiAudioClips;

    /// <summary>Where the bundle comes from; the process's asset manager unless set.</summary>
    public AssetManager? Assets { get; set; }

    /// <summary>Whether loading runs at creation; scenes without bundles (tests) hand the clips over instead.</summary>
    public bool LoadFromBundle { get; set; } = true;

    public bool IsReady => ReferenceEquals(Instance, this);

    /// <summary>The click, once loaded; setting it hands the clip over directly (scenes built without bundles).</summary>
    public AudioClip? ClickClip
    {
        get => _audioClips.GetValueOrDefault(ClickClipName);
        set
        {
            if (value is null)
                _audioClips.Remove(ClickClipName);
            else
                _audioClips[ClickClipName] = value;
        }
    }

    /// <summary>Raised with the clip's name each time a sound is asked for (also without a clip).</summary>
    public event Action<string>? Played;

    public void PlayClickSound() => PlaySound(ClickClipName);

    public void PlayBattleSound() => PlaySound(ClickClipName);

    public void PlayCancelSound() => PlaySound(ClickClipName);

    public void PlayAlertSound() => PlaySound(ClickClipName);

    public void PlayEquipSound() => PlaySound(ClickClipName);

    protected override void Awake()
    {
        _audioSource = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        _audioSource.OutputGroup ??= SoundManager.Instance?.Group(GameMixer.UIGroup);
    }

    protected override void Start()
    {
        if (LoadFromBundle)
            StartCoroutine(Load());
        else
            MarkReady();
    }

    protected override void OnDestroy()
    {
        _audioClips.Clear();
        Stored = null;
    }

    /// <summary>Plays the loaded clip of that name once, through the gate; an unknown name plays nothing.</summary>
    public void PlaySound(string name)
    {
        Notify(name);
        if (Instance is null)
        {
            PlatformLog.LogWarning(NoInstanceWarning);
            return;
        }
        // The ready instance plays for whichever component was asked.
        Instance.PlayLoaded(name);
    }

    /// <summary>The clip whose name stands at the index of the list; an index outside it plays nothing.</summary>
    public void PlaySound(int index)
    {
        if (index < 0 || index >= _uiAudioClips.Count)
            return;
        PlaySound(_uiAudioClips[index]);
    }

    private void PlayLoaded(string name)
    {
        if (_audioClips.TryGetValue(name, out AudioClip? clip) && _audioSource is not null)
            SoundManager.PlayOneShot(_audioSource, clip);
    }

    private void MarkReady()
    {
        if (Instance is null)
            Stored = this;
    }

    private IEnumerator Load()
    {
        AssetManager? manager;
        while ((manager = Assets ?? AssetManager.Instance) is null)
            yield return null;
        manager.LoadBundle(Bundle);
        yield return null;
        foreach (string name in _uiAudioClips.ToArray())
        {
            Ostrelan.Platform.Bundles.AssetBundleRequest? request;
            while (true)
            {
                request = manager.GetAssetAsync(Bundle, name);
                yield return new WaitForSeconds(RequestPoll);
                if (request is not null)
                    break;
            }
            while (!request.IsDone)
                yield return null;
            if (request.Asset is AudioClip clip)
                _audioClips.TryAdd(name, clip);
            else
                PlatformLog.LogWarning($"The \"{Bundle}\" bundle has no sound \"{name}\"; it stays silent");
        }
        if (manager.GetAsset<string>(Bundle, GameMixer.AssetName) is { } mixerAsset && SoundManager.Instance?.MasterMixer is { } mixer)
            GameMixer.ApplyLevels(mixer, mixerAsset);
        MarkReady();
        PlatformLog.Log($"Menu sounds ready: {_audioClips.Count} of {_uiAudioClips.Count} clips");
    }

    private void Notify(string name)
    {
        try
        {
            Played?.Invoke(name);
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e, this);
        }
    }
}
