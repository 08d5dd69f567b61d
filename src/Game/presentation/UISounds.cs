using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using VeskCo.Core;

/// <summary>
/// The menus' sound player: every tap, battle and alert sound is the general click. It plays nothing while
/// its clip is not loaded, so menus work before the sounds are, and nothing while sound effects are off.
/// One per process (<see cref="Instance"/>).
/// </summary>
public sealed class UISounds : Behaviour
{
    public const string ClickClipName = "UI_general_click_v04";

    private static UISounds? Stored
    {
        get => GameSession.Of<KeptSlot<UISounds>>().Value;
        set => GameSession.Of<KeptSlot<UISounds>>().Value = value;
    }
    private AudioSource? _source;

    /// <summary>The menus' sound player, or null before one is loaded.</summary>
    public static UISounds? Instance => Stored != null && !Stored.IsDestroyed ? Stored : null;

    /// <summary>The click sound; none until the sound content is loaded.</summary>
    public AudioClip? ClickClip { get; set; }

    /// <summary>Raised with the clip's name each time a sound is asked for (also without a clip).</summary>
    public event Action<string>? Played;

    public void PlayBattleSound() => Play();

    public void PlayClickSound() => Play();

    public void PlayAlertSound() => Play();

    protected override void Awake()
    {
        Stored ??= this;
        _source = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Stored, this))
            Stored = null;
    }

    private void Play()
    {
        // Menu taps obey the "Sound" setting like every other effect.
        if (ClickClip is not null && _source is not null)
            SoundManager.PlayOneShot(_source, ClickClip);
        try
        {
            Played?.Invoke(ClickClipName);
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e, this);
        }
    }
}
