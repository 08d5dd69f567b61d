namespace Ostrelan.Platform.Audio;

/// <summary>
/// One clip the world started: which clip, on which source, through which group, how loud and when; or a mixer's
/// move to a snapshot (the snapshot's name as the clip, the mixer's as the source, the move's seconds as the volume).
/// </summary>
/// <param name="Clip">The clip's name.</param>
/// <param name="Source">The name of the source's scene object.</param>
/// <param name="Group">The output group's path ("Master/SFX"), or empty for none.</param>
/// <param name="Volume">The loudness at the start, 0 to 1, after the source, the one-shot's scale and the groups.</param>
/// <param name="Time">Unscaled seconds since the world began (a paused game still records when).</param>
/// <param name="OneShot">A one-shot over the source rather than its own clip.</param>
/// <param name="Snapshot">A mixer's snapshot move rather than a clip.</param>
public sealed record AudioRecordEntry(string Clip, string Source, string Group, float Volume, float Time, bool OneShot, bool Snapshot = false)
{
    /// <summary>One line: time, clip, source, group and volume, tab-separated.</summary>
    public override string ToString() =>
        FormattableString.Invariant($"{Time:0.000}\t{Clip}\t{Source}\t{(Group.Length == 0 ? "-" : Group)}\t{Volume:0.###}\t{(Snapshot ? "snapshot" : OneShot ? "one-shot" : "clip")}");
}

/// <summary>
/// What the world's audio has started, kept whether or not a device plays it (a machine without a sound card
/// and a headless process keep the same record), so tests and tools can hear what the game asked for. Holds
/// the latest <see cref="Capacity"/> entries. Main thread.
/// </summary>
public sealed class AudioRecord
{
    public const int Capacity = 512;

    private readonly Queue<AudioRecordEntry> _entries = new();

    /// <summary>The kept entries, oldest first.</summary>
    public IReadOnlyCollection<AudioRecordEntry> Entries => _entries;

    /// <summary>Raised with each new entry.</summary>
    public event Action<AudioRecordEntry>? Recorded;

    internal void Add(AudioVoice voice)
    {
        Add(new AudioRecordEntry(voice.Clip.Name, voice.Source.SceneObject?.Name ?? string.Empty,
            voice.Source.OutputGroup?.Path ?? string.Empty, voice.Volume, Ostrelan.Platform.Time.UnscaledTime, voice.IsOneShot));
    }

    internal void AddSnapshot(AudioMixerSnapshot snapshot, float seconds) =>
        Add(new AudioRecordEntry(snapshot.Name, snapshot.Mixer.Name, string.Empty, seconds, Ostrelan.Platform.Time.UnscaledTime, OneShot: false, Snapshot: true));

    private void Add(AudioRecordEntry entry)
    {
        if (_entries.Count == Capacity)
            _entries.Dequeue();
        _entries.Enqueue(entry);
        try
        {
            Recorded?.Invoke(entry);
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
        }
    }

    /// <summary>Writes each new entry as a line of the file, which starts empty; a line that cannot be written is logged.</summary>
    public void WriteTo(string path)
    {
        File.WriteAllText(path, string.Empty);
        Recorded += entry =>
        {
            try
            {
                File.AppendAllText(path, entry + "\n");
            }
            catch (IOException e)
            {
                PlatformLog.LogWarning("The audio record cannot be written: " + e.Message);
            }
        };
    }

    /// <summary>The entries of one clip, oldest first.</summary>
    public IReadOnlyList<AudioRecordEntry> Of(string clip) => _entries.Where(e => e.Clip == clip).ToList();

    public void Clear() => _entries.Clear();
}
