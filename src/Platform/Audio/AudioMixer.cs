namespace Ostrelan.Platform.Audio;

/// <summary>A group of a mixer: its own volume in decibels (from the snapshots, or an exposed parameter) on top of its parent's.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>The names from the master group down, joined by '/'.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>This group's own level now, in decibels.</summary>
    public float VolumeDb => Mixer.GroupVolumeDb(this);

    /// <summary>The gain this group and all above it apply, as a factor.</summary>
    public float Gain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g is not null; g = g.Parent)
                gain *= AudioMath.DbToGain(g.VolumeDb);
            return gain;
        }
    }

    public override string ToString() => Path;
}

/// <summary>A stored set of group levels a mixer can move to over time.</summary>
public sealed class AudioMixerSnapshot
{
    internal readonly Dictionary<AudioMixerGroup, float> Levels = new();

    internal AudioMixerSnapshot(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>Sets a group's level in this snapshot, in decibels (groups left out stay at 0 dB).</summary>
    public AudioMixerSnapshot Set(AudioMixerGroup group, float db)
    {
        Levels[group] = AudioMath.ClampDb(db);
        return this;
    }

    public float LevelOf(AudioMixerGroup group) => Levels.GetValueOrDefault(group, 0f);

    /// <summary>Blends the mixer from where it is to this snapshot over <paramref name="seconds"/> (at once for 0).</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionTo(this, seconds);
}

/// <summary>
/// A mixer: a tree of groups under "Master", snapshots of their levels that the mixer blends between (in
/// decibels, linearly over the transition's time), and exposed parameters that pin a group's level in
/// decibels over the snapshots until cleared. Stepped by the audio system each frame on game time.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> _groups = new();
    private readonly List<AudioMixerSnapshot> _snapshots = new();
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    private Dictionary<AudioMixerGroup, float> _from = new();
    private AudioMixerSnapshot _target;
    private float _transitionTime;
    private float _transitionElapsed;

    public AudioMixer(string name)
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(Master);
        _target = AddSnapshot("Snapshot");
        AudioSystem.Ensure().Register(this);
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    public IReadOnlyList<AudioMixerSnapshot> Snapshots => _snapshots;

    /// <summary>The snapshot last moved to.</summary>
    public AudioMixerSnapshot CurrentSnapshot => _target;

    /// <summary>Whether snapshot blends run on unscaled time.</summary>
    public bool UnscaledTime { get; set; }

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        var g = new AudioMixerGroup(this, name, parent ?? Master);
        _groups.Add(g);
        return g;
    }

    public AudioMixerSnapshot AddSnapshot(string name)
    {
        var s = new AudioMixerSnapshot(this, name);
        _snapshots.Add(s);
        return s;
    }

    public AudioMixerSnapshot? FindSnapshot(string name) => _snapshots.FirstOrDefault(s => s.Name == name);

    /// <summary>The groups whose path contains <paramref name="subPath"/> ("Ambience", "Master/Effects"), in creation order.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        if (string.IsNullOrEmpty(subPath))
            return _groups.ToArray();
        return _groups.Where(g => g.Path.Contains(subPath, StringComparison.OrdinalIgnoreCase)).ToArray();
    }

    /// <summary>Makes a group's level settable by name through <see cref="SetFloat"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (!ReferenceEquals(group.Mixer, this))
            throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        _exposed[parameter] = group;
    }

    /// <summary>Pins an exposed parameter in decibels; false when the mixer exposes no such parameter.</summary>
    public bool SetFloat(string parameter, float db)
    {
        if (!_exposed.ContainsKey(parameter) || float.IsNaN(db))
            return false;
        _parameters[parameter] = AudioMath.ClampDb(db);
        return true;
    }

    /// <summary>The parameter's value now: pinned, or the group's level from the snapshots.</summary>
    public bool GetFloat(string parameter, out float db)
    {
        db = 0f;
        if (!_exposed.TryGetValue(parameter, out var group))
            return false;
        db = _parameters.TryGetValue(parameter, out var pinned) ? pinned : SnapshotLevel(group);
        return true;
    }

    /// <summary>Lets the snapshots set the parameter's group again.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!_exposed.ContainsKey(parameter))
            return false;
        _parameters.Remove(parameter);
        return true;
    }

    internal void TransitionTo(AudioMixerSnapshot snapshot, float seconds)
    {
        if (!ReferenceEquals(snapshot.Mixer, this))
            throw new ArgumentException("The snapshot belongs to another mixer.", nameof(snapshot));
        // Start from where the blend stands now, so a new transition midway does not jump.
        var from = new Dictionary<AudioMixerGroup, float>();
        foreach (var g in _groups)
            from[g] = SnapshotLevel(g);
        _from = from;
        _target = snapshot;
        _transitionTime = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        _transitionElapsed = 0f;
        AudioSystem.Current?.Record.AddSnapshot(snapshot, _transitionTime);
    }

    internal void Step(float dt)
    {
        if (_transitionElapsed < _transitionTime)
            _transitionElapsed = MathF.Min(_transitionTime, _transitionElapsed + dt);
    }

    internal float GroupVolumeDb(AudioMixerGroup group)
    {
        foreach (var (parameter, exposed) in _exposed)
        {
            if (ReferenceEquals(exposed, group) && _parameters.TryGetValue(parameter, out var pinned))
                return pinned;
        }

        return SnapshotLevel(group);
    }

    private float SnapshotLevel(AudioMixerGroup group)
    {
        float to = _target.LevelOf(group);
        if (_transitionTime <= 0f || _transitionElapsed >= _transitionTime)
            return to;
        float from = _from.GetValueOrDefault(group, to);
        return from + (to - from) * (_transitionElapsed / _transitionTime);
    }
}

public static class AudioMath
{
    /// <summary>The quietest level: treated as silence.</summary>
    public const float MinDb = -80f;

    public const float MaxDb = 20f;

    public static float ClampDb(float db) => float.IsNaN(db) ? MinDb : Math.Clamp(db, MinDb, MaxDb);

    public static float DbToGain(float db) => db <= MinDb ? 0f : MathF.Pow(10f, db / 20f);

    public static float GainToDb(float gain) => gain <= 0f ? MinDb : ClampDb(20f * MathF.Log10(gain));
}
