/*
 * Start launches a single endless coroutine, but only if a source and at least one clip are set by
 * then; UnloadClips ends it and releases the clips' samples.
 */
using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;

/// <summary>A map's occasional far-off sounds: one clip of the list at random waits, through the sound gate.</summary>
public sealed class RandomMapSounds : Behaviour
{
    private Coroutine? _routine;

    public AudioSource? AudioSource { get; set; }

    public TimeRange RandomTime { get; set; } = new() { Min = 8f, Max = 20f };

    public List<AudioClip> MapSounds { get; set; } = new();

    /// <summary>Draws waits and clips; tests give a seeded one.</summary>
    public Random Random { get; set; } = new();

    protected override void Start()
    {
        if (AudioSource is not null && MapSounds.Count > 0)
            _routine = StartCoroutine(Play());
    }

    private IEnumerator Play()
    {
        while (true)
        {
            // Read afresh each round. A negative minimum counts as 0 and a maximum below the
            // minimum is raised to it, so 8 and 5 give a wait of exactly 8 s.
            float min = Math.Max(0f, RandomTime.Min), max = Math.Max(min, RandomTime.Max);
            yield return new WaitForSeconds(min + (float)Random.NextDouble() * (max - min));
            var clip = MapSounds[Random.Next(MapSounds.Count)];
            // An empty list entry or a destroyed source costs only this round; the loop goes on to
            // the next wait.
            if (clip is not null && AudioSource is { IsDestroyed: false } source)
                SoundManager.PlayOneShot(source, clip);
        }
    }

    public void UnloadClips()
    {
        // Stopped before the unloading, so the loop cannot pick a clip whose samples are gone.
        if (_routine is not null)
            StopCoroutine(_routine);
        _routine = null;
        foreach (var clip in MapSounds)
            clip?.UnloadAudioData();
    }
}
