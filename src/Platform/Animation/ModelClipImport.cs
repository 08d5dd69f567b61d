using System.Buffers.Binary;
using System.Text;
using System.Text.Json;

namespace Ostrelan.Platform.Animation;

/// <summary>
/// Turns the animation clips a model file holds into animator clips. glTF has no loop flag or events, so a clip may
/// carry them in its extras: <c>{"ostrelan": {"length": s, "loop": bool, "events": [{"time", "function",
/// "string"?, "float"?, "int"?}]}}</c>. Clips without extras loop and raise nothing. Every fault is an
/// <see cref="AnimationContentException"/> naming the file and the clip.
/// </summary>
public static class ModelClipImport
{
    /// <summary>Clip settings read from a file's extras, by clip name.</summary>
    public sealed record ClipSettings(float Length, bool Loop, IReadOnlyList<AnimationEvent> Events);

    /// <summary>Loads a model file and converts every clip in it, by name.</summary>
    public static IReadOnlyDictionary<string, AnimationClip> LoadClips(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AnimationContentException(path, string.Empty, $"cannot be read ({e.Message})", e);
        }

        var model = GltfLoader.Load(data, Path.GetFileNameWithoutExtension(path))
                    ?? throw new AnimationContentException(path, string.Empty, "is not a readable glTF model");
        var settings = ReadSettings(data, path);
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var clip in model.Clips)
        {
            if (!clips.TryAdd(clip.Name, Convert(clip, settings.GetValueOrDefault(clip.Name), path)))
                throw new AnimationContentException(path, $"animation '{clip.Name}'", "is named twice");
        }

        return clips;
    }

    /// <summary>One clip; <paramref name="file"/> names it in errors.</summary>
    public static AnimationClip Convert(ModelAnimationClip source, ClipSettings? settings, string file)
    {
        var channels = new List<TransformChannel>(source.Channels.Count);
        foreach (var c in source.Channels)
        {
            var property = c.Property switch
            {
                ModelChannelProperty.Translation => TransformProperty.Position,
                ModelChannelProperty.Rotation => TransformProperty.Rotation,
                _ => TransformProperty.Scale,
            };
            var interpolation = c.Interpolation switch
            {
                ModelChannelInterpolation.Step => AnimationInterpolation.Step,
                ModelChannelInterpolation.CubicSpline => AnimationInterpolation.CubicSpline,
                _ => AnimationInterpolation.Linear,
            };
            channels.Add(new TransformChannel(c.TargetPath, property, interpolation, c.Times, c.Values));
        }

        var events = settings?.Events.Select(e => new AnimationEvent(e.Time, e.FunctionName)
        {
            StringParameter = e.StringParameter, FloatParameter = e.FloatParameter, IntParameter = e.IntParameter,
        });
        var clip = new AnimationClip(source.Name, settings?.Length ?? source.Duration, settings?.Loop ?? true, channels, events: events);
        var problem = clip.Validate();
        if (problem is not null)
            throw new AnimationContentException(file, $"animation '{source.Name}'", problem);
        return clip;
    }

    /// <summary>The clip extras of a binary glTF (its JSON chunk), by animation name; empty for other files.</summary>
    public static IReadOnlyDictionary<string, ClipSettings> ReadSettings(byte[] glb, string file)
    {
        var result = new Dictionary<string, ClipSettings>(StringComparer.Ordinal);
        const uint Magic = 0x46546C67, JsonChunk = 0x4E4F534A;
        if (glb.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(glb) != Magic)
            return result;
        int length = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(12)), (uint)(glb.Length - 20));
        if (BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(16)) != JsonChunk)
            return result;
        try
        {
            using var doc = JsonDocument.Parse(Encoding.UTF8.GetString(glb, 20, length).TrimEnd('\0', ' '));
            if (!doc.RootElement.TryGetProperty("animations", out var animations) || animations.ValueKind != JsonValueKind.Array)
                return result;
            int index = 0;
            foreach (var a in animations.EnumerateArray())
            {
                string name = a.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : string.Empty;
                string entry = $"animations[{index++}] '{name}'";
                if (a.TryGetProperty("extras", out var extras) && extras.ValueKind == JsonValueKind.Object
                    && extras.TryGetProperty("ostrelan", out var ours))
                    result[name] = Settings(ours, file, entry);
            }
        }
        catch (JsonException e)
        {
            throw new AnimationContentException(file, string.Empty, $"has a JSON chunk that does not parse ({e.Message})", e);
        }

        return result;
    }

    private static ClipSettings Settings(JsonElement e, string file, string entry)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new AnimationContentException(file, entry, "has extras that are not an object");
        float length = e.TryGetProperty("length", out var l) && l.ValueKind == JsonValueKind.Number ? l.GetSingle() : 0f;
        bool loop = !e.TryGetProperty("loop", out var lp) || lp.ValueKind != JsonValueKind.False;
        var events = new List<AnimationEvent>();
        if (e.TryGetProperty("events", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var ev in list.EnumerateArray())
            {
                string where = $"{entry} > events[{i++}]";
                if (ev.ValueKind != JsonValueKind.Object
                    || !ev.TryGetProperty("time", out var t) || t.ValueKind != JsonValueKind.Number || !(t.GetSingle() >= 0f)
                    || !ev.TryGetProperty("function", out var f) || f.ValueKind != JsonValueKind.String || f.GetString()!.Length == 0)
                    throw new AnimationContentException(file, where, "needs a time of 0 or more and a function name");
                events.Add(new AnimationEvent(t.GetSingle(), f.GetString()!)
                {
                    StringParameter = ev.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : string.Empty,
                    FloatParameter = ev.TryGetProperty("float", out var fl) && fl.ValueKind == JsonValueKind.Number ? fl.GetSingle() : 0f,
                    IntParameter = ev.TryGetProperty("int", out var n) && n.ValueKind == JsonValueKind.Number && n.TryGetInt32(out int v) ? v : 0,
                });
            }
        }

        return new ClipSettings(length, loop, events);
    }
}
