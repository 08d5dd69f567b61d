namespace Ostrelan.Platform.Audio;

/// <summary>What plays the voices: the desktop's audio device, or nothing on a headless process.</summary>
public interface IAudioDevice
{
    void Start(AudioVoice voice);

    /// <summary>Called each frame for each playing voice with its current volume, pan and pitch.</summary>
    void Update(AudioVoice voice);

    void Stop(AudioVoice voice);
}

/// <summary>
/// Runs the world's audio each frame after the late updates: mixer blends advance, voices advance on game time
/// at their pitch (looping or ending) and the device, when there is one, is told what to play and how loud.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IDisposable
{
    private readonly List<AudioVoice> _voices = new();
    private readonly List<AudioMixer> _mixers = new();

    /// <summary>
    /// The process's audio device; null plays nothing. Process-wide because there is one device; the
    /// client's host sets it once and every world's audio reaches it.
    /// </summary>
    public static IAudioDevice? Device { get; set; }

    public static AudioSystem? Current => Engine.GetSystem<AudioSystem>();

    public int Order => 300;

    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Every clip this world started, device or not.</summary>
    public AudioRecord Record { get; } = new();

    public static AudioSystem Ensure()
    {
        var system = Current;
        if (system is null)
        {
            system = new AudioSystem();
            Engine.AddSystem(system);
        }

        return system;
    }

    public void OnLateUpdate()
    {
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        foreach (var mixer in _mixers)
            mixer.Step(mixer.UnscaledTime ? unscaled : scaled);
        AudioListener.Current?.TrackFollow();

        foreach (var voice in _voices.ToArray())
        {
            if (voice.Source.IsDestroyed)
            {
                Finish(voice);
                continue;
            }

            if (!voice.Paused)
            {
                voice.Time += scaled * MathF.Abs(voice.Pitch);
                float length = voice.Clip.Length;
                if (voice.Time >= length)
                {
                    if (voice.Loop && length > 0f)
                    {
                        voice.Time %= length;
                    }
                    else
                    {
                        Finish(voice);
                        continue;
                    }
                }
            }

            Call(d => d.Update(voice));
        }
    }

    /// <summary>The world ends: everything it plays stops.</summary>
    public void Dispose()
    {
        foreach (var voice in _voices.ToArray())
            Finish(voice);
    }

    internal void Register(AudioMixer mixer) => _mixers.Add(mixer);

    internal void Start(AudioVoice voice)
    {
        _voices.Add(voice);
        Record.Add(voice);
        Call(d => d.Start(voice));
    }

    internal void Finish(AudioVoice voice)
    {
        if (voice.Finished)
            return;
        voice.Finished = true;
        _voices.Remove(voice);
        voice.Source.VoiceEnded(voice);
        Call(d => d.Stop(voice));
    }

    private static void Call(Action<IAudioDevice> call)
    {
        if (Device is not { } device)
            return;
        try
        {
            call(device);
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
        }
    }
}
