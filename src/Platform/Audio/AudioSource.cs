using System.Numerics;

namespace Ostrelan.Platform.Audio;

public enum AudioRolloffMode
{
    /// <summary>Full volume up to the minimum distance, then falling as minimum ÷ distance; no further fall past the maximum.</summary>
    Logarithmic,

    /// <summary>Falling in a straight line from full at the minimum distance to silent at the maximum.</summary>
    Linear,
}

/// <summary>
/// Plays clips: its own clip (played, looped, stopped) and any number of one-shots on top. Its loudness is
/// its volume × the one-shot's scale × its output group's gain × (for 3D sound) the attenuation by distance
/// from the listener, blended by <see cref="SpatialBlend"/> (0 is 2D, 1 fully 3D). Playback time runs on game
/// time at the pitch; sources stop with their object. A headless process keeps every number and plays nothing.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed (and pitch); 1 is normal.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : 1f;
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public bool PlayOnAwake { get; set; }

    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? MathF.Max(0.01f, value) : 1f;
    }

    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? MathF.Max(_minDistance, value) : 500f;
    }

    /// <summary>The mixer group the sound goes through; none plays at full level.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>The source's own clip is playing (one-shots not counted).</summary>
    public bool IsPlaying => Main is { Finished: false, Paused: false };

    /// <summary>The clips of the one-shots still sounding.</summary>
    public IEnumerable<AudioClip> PlayingOneShots => OneShots.Where(v => !v.Finished).Select(v => v.Clip);

    /// <summary>Seconds into the own clip.</summary>
    public float Time
    {
        get => Main?.Time ?? 0f;
        set
        {
            if (Main is { } v)
                v.Time = Math.Clamp(value, 0f, v.Clip.Length);
        }
    }

    internal AudioVoice? Main { get; private set; }

    internal List<AudioVoice> OneShots = new();

    /// <summary>A copy plays nothing of what the original plays.</summary>
    protected internal override void OnCloned()
    {
        Main = null;
        OneShots = new List<AudioVoice>();
    }

    /// <summary>Starts the own clip from the beginning (nothing without one).</summary>
    public void Play()
    {
        StopMain();
        if (Clip is null || !IsActiveAndEnabled)
            return;
        EnsureLoaded(Clip);
        Main = new AudioVoice(this, Clip, 1f, oneShot: false);
        AudioSystem.Ensure().Start(Main);
    }

    public void Stop()
    {
        StopMain();
        foreach (var v in OneShots.ToArray())
            AudioSystem.Current?.Finish(v);
        OneShots.Clear();
    }

    public void Pause()
    {
        if (Main is { } v)
            v.Paused = true;
    }

    public void UnPause()
    {
        if (Main is { } v)
            v.Paused = false;
    }

    /// <summary>Plays a clip once over whatever plays, at the source's volume × <paramref name="volumeScale"/>; the own clip is untouched.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled)
            return;
        EnsureLoaded(clip);
        var v = new AudioVoice(this, clip, float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 0f, oneShot: true);
        OneShots.Add(v);
        AudioSystem.Ensure().Start(v);
    }

    /// <summary>The loudness a voice of this source has now at the listener: 0 to 1 before the device's own mixing.</summary>
    public float EffectiveVolume(float volumeScale = 1f)
    {
        if (Mute)
            return 0f;
        float gain = _volume * volumeScale * (OutputGroup?.Gain ?? 1f);
        if (_spatialBlend > 0f && AudioListener.Current is { } listener)
        {
            float d = Vector3.Distance(Transform.Position, listener.Transform.Position);
            gain *= 1f + (Attenuation(d) - 1f) * _spatialBlend;
        }

        return gain;
    }

    /// <summary>The 3D distance factor at <paramref name="distance"/> metres.</summary>
    public float Attenuation(float distance)
    {
        if (distance <= _minDistance)
            return 1f;
        if (RolloffMode == AudioRolloffMode.Linear)
            return _maxDistance <= _minDistance ? 0f : Math.Clamp(1f - (distance - _minDistance) / (_maxDistance - _minDistance), 0f, 1f);
        return _minDistance / MathF.Min(distance, _maxDistance);
    }

    /// <summary>Left (-1) to right (1) as the listener hears it; 0 for 2D sound.</summary>
    public float Pan()
    {
        if (_spatialBlend <= 0f || AudioListener.Current is not { } listener)
            return 0f;
        var to = Transform.Position - listener.Transform.Position;
        if (to.LengthSquared() < 1e-8f)
            return 0f;
        float side = Vector3.Dot(Vector3.Normalize(to), listener.Transform.Right);
        return Math.Clamp(side * _spatialBlend, -1f, 1f);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Main is null)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    // A clip whose samples were unloaded (by one holder of a shared clip) gets them back when it is played again.
    private static void EnsureLoaded(AudioClip clip)
    {
        if (!clip.IsLoaded)
            clip.LoadAudioData();
    }

    private void StopMain()
    {
        if (Main is { } v)
            AudioSystem.Current?.Finish(v);
        Main = null;
    }

    internal void VoiceEnded(AudioVoice voice)
    {
        if (ReferenceEquals(Main, voice))
            Main = null;
        else
            OneShots.Remove(voice);
    }
}

/// <summary>One clip playing on a source (its own clip or a one-shot).</summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        Source = source;
        Clip = clip;
        VolumeScale = volumeScale;
        IsOneShot = oneShot;
    }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    public float VolumeScale { get; }

    public bool IsOneShot { get; }

    public bool Loop => !IsOneShot && Source.Loop;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }

    public bool Paused { get; internal set; }

    public bool Finished { get; internal set; }

    /// <summary>The loudness now, for the device.</summary>
    public float Volume => Clip.IsLoaded ? Source.EffectiveVolume(VolumeScale) : 0f;

    public float Pan => Source.Pan();

    public float Pitch => Source.Pitch;

    /// <summary>The device's own data for this voice.</summary>
    public object? DeviceData { get; set; }
}
