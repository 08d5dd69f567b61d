using System.Runtime.InteropServices;

namespace Ostrelan.Platform.Animation;

/// <summary>
/// A named piece of animation: transform channels for bones, property curves for other values, and events.
/// Immutable once built; many animators share one clip.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly TransformChannel[] _channels;
    private readonly PropertyCurve[] _curves;
    private readonly AnimationEvent[] _events;
    private readonly float[][] _keyTimes;
    private readonly bool[] _keyTimesOrdered;
    private readonly int[] _channelKeyTimes;

    public AnimationClip(string name, float length, bool loop,
        IEnumerable<TransformChannel>? channels = null,
        IEnumerable<PropertyCurve>? curves = null,
        IEnumerable<AnimationEvent>? events = null)
        : base(name)
    {
        _channels = channels?.ToArray() ?? [];
        _curves = curves?.ToArray() ?? [];
        _events = events?.OrderBy(e => e.Time).ToArray() ?? [];
        float end = 0f;
        foreach (var c in _channels)
            end = MathF.Max(end, c.EndTime);
        foreach (var c in _curves)
            end = MathF.Max(end, c.EndTime);
        Length = length > 0f && float.IsFinite(length) ? length : end;
        IsLooping = loop;
        GroupKeyTimes(out _keyTimes, out _keyTimesOrdered, out _channelKeyTimes);
        foreach (var e in _events)
        {
            if (e.Clip is not null && !ReferenceEquals(e.Clip, this))
                throw new ArgumentException($"The event '{e.FunctionName}' already belongs to the clip '{e.Clip.Name}'.");
            e.Clip = this;
        }
    }

    /// <summary>Seconds; the end of the last key unless given.</summary>
    public float Length { get; }

    public bool IsLooping { get; }

    public IReadOnlyList<TransformChannel> Channels => _channels;

    public IReadOnlyList<PropertyCurve> Curves => _curves;

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal TransformChannel[] ChannelArray => _channels;

    internal PropertyCurve[] CurveArray => _curves;

    internal AnimationEvent[] EventArray => _events;

    /// <summary>
    /// The distinct key time lists of the channels (exported clips key most bones at the same times): a sample
    /// finds its keys once per list, not once per channel.
    /// </summary>
    internal float[][] KeyTimes => _keyTimes;

    /// <summary>Per list of <see cref="KeyTimes"/>, whether its times never decrease.</summary>
    internal bool[] KeyTimesOrdered => _keyTimesOrdered;

    /// <summary>Per channel, the index of its times in <see cref="KeyTimes"/>.</summary>
    internal int[] ChannelKeyTimes => _channelKeyTimes;

    /// <summary>Null when every channel and curve is sound, else the first fault, naming the channel.</summary>
    public string? Validate()
    {
        for (int i = 0; i < _channels.Length; i++)
        {
            var problem = _channels[i].Validate();
            if (problem is not null)
                return $"channel {i} ({_channels[i].Path} {_channels[i].Property}) {problem}";
        }

        for (int i = 0; i < _curves.Length; i++)
        {
            var problem = _curves[i].Validate();
            if (problem is not null)
                return $"curve {i} ({_curves[i].Path} {_curves[i].Property}) {problem}";
        }

        foreach (var e in _events)
        {
            if (!float.IsFinite(e.Time) || e.Time < 0f)
                return $"event '{e.FunctionName}' has the time {e.Time}";
            if (e.FunctionName.Length == 0)
                return "an event names no handler";
        }

        return null;
    }

    private void GroupKeyTimes(out float[][] lists, out bool[] ordered, out int[] ofChannel)
    {
        var distinct = new List<float[]>();
        ofChannel = new int[_channels.Length];
        for (int c = 0; c < _channels.Length; c++)
        {
            var times = _channels[c].Times;
            // Bit for bit, so that lists which merely compare equal (0 and -0) keep apart.
            int index = distinct.FindIndex(t => ReferenceEquals(t, times) || MemoryMarshal.AsBytes(t.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(times.AsSpan())));
            if (index < 0)
            {
                index = distinct.Count;
                distinct.Add(times);
            }

            ofChannel[c] = index;
        }

        lists = distinct.ToArray();
        ordered = Array.ConvertAll(lists, KeyframeSampler.IsOrdered);
    }

    internal override void CollectClips(List<AnimationClip> clips)
    {
        if (!clips.Contains(this))
            clips.Add(this);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s{(IsLooping ? ", loop" : string.Empty)})";
}
