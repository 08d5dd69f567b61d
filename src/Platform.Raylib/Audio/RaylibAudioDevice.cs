/*
 * Turns engine voices into raylib sounds. Start decodes the clip on first use through SoundOf,
 * makes an alias and stores it in the voice's DeviceData; Update and Stop act only on a voice that
 * carries one. Aliases share the sample data of the cached sound, which stays loaded until
 * Dispose. Without a ready device Start attaches nothing, so later calls find no alias and return
 * at once.
 */
using System.Buffers.Binary;
using Ostrelan.Platform.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ostrelan.Platform.Raylib.Audio;

/// <summary>
/// Plays the engine's voices through raylib: one decoded sound per clip, an alias of it per voice (so a clip
/// can sound several times at once), with volume, pan and pitch refreshed every frame. Looping voices are
/// started again when they run out. Without an audio device it stays silent. Main thread.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Clips that would not decode, kept so that a repeated Start neither tries again nor logs the
    /// error again.
    /// </summary>
    private readonly HashSet<AudioClip> _failed = new(ReferenceEqualityComparer.Instance);
    private readonly bool _ready;

    public const string NoDeviceLine = "Sound is off: no audio device";

    public RaylibAudioDevice()
    {
        _ready = QuietProbe.Run(static () =>
        {
            RL.InitAudioDevice();
            return RL.IsAudioDeviceReady();
        });
        if (!_ready)
            PlatformLog.LogWarning(NoDeviceLine);
    }

    public void Start(AudioVoice voice)
    {
        // SoundOf comes last, so a clip that is not loaded yet is neither decoded nor put in
        // _failed.
        if (!_ready || !voice.Clip.IsLoaded || SoundOf(voice.Clip) is not { } sound)
            return;
        var alias = RL.LoadSoundAlias(sound);
        voice.DeviceData = alias;
        Apply(voice, alias);
        RL.PlaySound(alias);
    }

    public void Update(AudioVoice voice)
    {
        if (voice.DeviceData is not Sound alias)
            return;
        Apply(voice, alias);
        // False both for a paused alias and for one that ran out. For a voice that does not loop,
        // ResumeSound below continues the first and has no effect on the second.
        bool playing = RL.IsSoundPlaying(alias);
        if (voice.Paused && playing)
            RL.PauseSound(alias);
        else if (!voice.Paused && !playing && voice.Loop)
            RL.PlaySound(alias);
        else if (!voice.Paused && !playing)
            RL.ResumeSound(alias);
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.DeviceData is not Sound alias)
            return;
        // Cleared so that a second Stop or a late Update cannot reach the unloaded alias.
        voice.DeviceData = null;
        RL.StopSound(alias);
        RL.UnloadSoundAlias(alias);
    }

    public void Dispose()
    {
        if (!_ready)
            return;
        foreach (var sound in _sounds.Values)
            RL.UnloadSound(sound);
        _sounds.Clear();
        RL.CloseAudioDevice();
    }

    private static void Apply(AudioVoice voice, Sound alias)
    {
        RL.SetSoundVolume(alias, voice.Volume);
        // A negative pitch plays forwards at its magnitude, so -1.5 gives 1.5, and zero is raised
        // to 0.01.
        RL.SetSoundPitch(alias, MathF.Max(0.01f, MathF.Abs(voice.Pitch)));
        // raylib pans from 0 to 1 with 0.5 in the centre.
        RL.SetSoundPan(alias, 0.5f + voice.Pan * 0.5f);
    }

    private unsafe Sound? SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
            return sound;
        if (_failed.Contains(clip))
            return null;
        var bytes = clip.Format == AudioClipFormat.Pcm ? ToWav(clip) : clip.EncodedData.ToArray();
        var wave = RL.LoadWaveFromMemory(clip.Format == AudioClipFormat.Ogg ? ".ogg" : ".wav", bytes);
        if (wave.SampleCount == 0 || wave.Data == null)
        {
            _failed.Add(clip);
            PlatformLog.LogError($"The sound '{clip.Name}' could not be decoded.");
            return null;
        }

        // The sound holds its own converted copy of the samples, so the wave can be freed at once.
        sound = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        _sounds[clip] = sound;
        return sound;
    }

    /// <summary>A 16-bit PCM WAV file of a made clip, for the decoder.</summary>
    private static byte[] ToWav(AudioClip clip)
    {
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        // The header takes 44 bytes: 12 for RIFF and WAVE, 24 for the fmt chunk, 8 for the data
        // chunk's tag and size.
        var wav = new byte[44 + dataBytes];
        var s = wav.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own tag and size field, 8 bytes, hence 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.Frequency * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        // Clamping keeps loud samples from overflowing the cast: 1.5 becomes 32767, -1 becomes
        // -32767, and 0.5 truncates to 16383.
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
        return wav;
    }
}
