/*
 * Drives one audio source from the listener's height, which picks both clip and volume. Start
 * launches a coroutine that waits for the listener, then each frame feeds the height through
 * GetVolumeByHeight and GetClipByHeight into SetUp. Both split at Threshold, where the volume is
 * near zero, so the clip swap is hardly heard.
 */
using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;

/// <summary>
/// The wind by the listener's height: a low loop that swells to its full level at 20 m and fades out again
/// by 35 m, then a high loop rising to its full level at 50 m. Plays through the sound gate.
/// </summary>
public sealed class Wind : Behaviour
{
    public const float volumeThreshold = 0.01f;

    private AudioSource? _source;
    private Transform? _listener;

    public float MaxHeightForHighClip { get; set; } = 50f;

    public float Threshold { get; set; } = 35f;

    public float MinHeightForLowClip { get; set; } = 5f;

    public AudioClip? HighClip { get; set; }

    public AudioClip? LowClip { get; set; }

    protected override void Start()
    {
        if (HighClip is null || LowClip is null)
            PlatformLog.LogWarning("AudioClips not assigned", this);
        _source = GetComponent<AudioSource>();
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        yield return AmbienceListener.WaitFor(found => _listener = found);
        if (_source is not null)
            SoundManager.Play(_source);
        // Only Start launches this routine, so once the component is disabled or the listener
        // destroyed, the wind is no longer updated.
        while (Enabled && _listener is { IsDestroyed: false } listener)
        {
            float height = listener.Position.Y;
            float volume = GetVolumeByHeight(height);
            SetUp(volume, GetClipByHeight(height), volume > volumeThreshold);
            yield return null;
        }
    }

    public AudioClip? GetClipByHeight(float height) => height > Threshold ? HighClip : LowClip;

    public float GetVolumeByHeight(float height)
    {
        float h = Math.Clamp(height, MinHeightForLowClip, MaxHeightForHighClip);
        // The high clip's straight rise: 42.5 m gives 7.5 / 15 = 0.5.
        if (h > Threshold)
            return (h - Threshold) / (MaxHeightForHighClip - Threshold);
        float half = (Threshold - MinHeightForLowClip) / 2f;
        if (half <= 0f)
            return 0f;
        // A triangle wave over the low range: by default half is 15, so 20 m gives 15 and full
        // volume, 30 m gives 25, folded back to 5, and volume 0.33.
        float x = (h - MinHeightForLowClip) % (2f * half);
        float pingPong = x <= half ? x : 2f * half - x;
        return pingPong / half;
    }

    public void SetUp(float volume, AudioClip? clip, bool enabled)
    {
        if (_source is null)
            return;
        _source.Volume = volume;
        bool changed = false;
        if (!ReferenceEquals(_source.Clip, clip))
        {
            _source.Clip = clip;
            changed = true;
        }
        if (_source.Enabled != enabled)
        {
            _source.Enabled = enabled;
            changed = true;
        }
        // Volume changes alone do not ask for playback again; only a new clip or a source switched
        // back on does.
        if (changed && _source.Enabled)
            SoundManager.Play(_source);
    }
}
