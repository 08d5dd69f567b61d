using System.Text.Json;

namespace Ostrelan.Platform.Animation;

/// <summary>
/// Turns the animation clips a model holds into animator clips. glTF has no loop flag or events, so they come from
/// a clip settings file in JSON beside the model (its import settings, editable by hand):
/// <c>{"clips": {"walk_forward": {"length": 1.1, "loop": true, "events": [{"time": 0.275, "function":
/// "FootStepsEvent", "string"?, "float"?, "int"?}]}}}</c>. Clips it does not name loop and raise nothing. Every fault
/// is an <see cref="AnimationContentException"/> naming the file and the clip.
/// </summary>
public static class ModelClipImport
{
    /// <summary>The settings of one clip: its length (0: up to the last key), whether it loops, and its events.</summary>
    public sealed record ClipSettings(float Length, bool Loop, IReadOnlyList<AnimationEvent> Events);

    /// <summary>
    /// Loads a model file and converts every clip in it, with the settings in <paramref name="settingsPath"/>; by
    /// default the file of the same name ending in "_settings.json" ("soldier_clips_settings.json" for
    /// "soldier_clips.glb"), when there is one.
    /// </summary>
    public static IReadOnlyDictionary<string, AnimationClip> LoadClips(string path, string? settingsPath = null)
    {
        var model = GltfLoader.Load(path) ?? throw new AnimationContentException(path, string.Empty, "is not a readable glTF model");
        settingsPath ??= Path.Combine(Path.GetDirectoryName(path) ?? ".", Path.GetFileNameWithoutExtension(path) + "_settings.json");
        var settings = File.Exists(settingsPath) ? ParseSettings(Read(settingsPath), settingsPath) : new Dictionary<string, ClipSettings>();
        return Convert(model.Clips, settings, path, settingsPath);
    }

    /// <summary>
    /// Converts a model's clips (as a bundle hands them over) with their settings. A setting for a clip the model
    /// lacks is a fault of <paramref name="settingsFile"/>.
    /// </summary>
    public static IReadOnlyDictionary<string, AnimationClip> Convert(IReadOnlyList<ModelAnimationClip> source,
        IReadOnlyDictionary<string, ClipSettings> settings, string file, string settingsFile)
    {
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var clip in source)
        {
            if (!clips.TryAdd(clip.Name, Convert(clip, settings.GetValueOrDefault(clip.Name), file)))
                throw new AnimationContentException(file, $"animation '{clip.Name}'", "is named twice");
        }

        foreach (var name in settings.Keys)
        {
            if (!clips.ContainsKey(name))
                throw new AnimationContentException(settingsFile, $"clips '{name}'", $"names a clip that {Path.GetFileName(file)} does not hold");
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

        // Events belong to one clip each, so every conversion makes its own.
        var events = settings?.Events.Select(e => new AnimationEvent(e.Time, e.FunctionName)
        {
            StringParameter = e.StringParameter, FloatParameter = e.FloatParameter, IntParameter = e.IntParameter,
        });
        float length = settings is { Length: > 0f } ? settings.Length : source.Duration;
        var clip = new AnimationClip(source.Name, length, settings?.Loop ?? true, channels, events: events);
        var problem = clip.Validate();
        if (problem is not null)
            throw new AnimationContentException(file, $"animation '{source.Name}'", problem);
        return clip;
    }

    /// <summary>Reads a clip settings file's text; <paramref name="file"/> names it in errors.</summary>
    public static IReadOnlyDictionary<string, ClipSettings> ParseSettings(string json, string file)
    {
        var result = new Dictionary<string, ClipSettings>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("clips", out var clips)
                || clips.ValueKind != JsonValueKind.Object)
                throw new AnimationContentException(file, string.Empty, "must be an object with an object 'clips'");
            foreach (var clip in clips.EnumerateObject())
                result[clip.Name] = Settings(clip.Value, file, $"clips '{clip.Name}'");
        }
        catch (JsonException e)
        {
            throw new AnimationContentException(file, $"line {e.LineNumber + 1}", $"is not valid JSON ({e.Message})", e);
        }

        return result;
    }

    private static void Known(JsonElement e, string file, string entry, params string[] names)
    {
        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(names, p.Name) < 0)
                throw new AnimationContentException(file, entry, $"has the unknown member '{p.Name}'");
        }
    }

    private static string Read(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AnimationContentException(path, string.Empty, $"cannot be read ({e.Message})", e);
        }
    }

    private static ClipSettings Settings(JsonElement e, string file, string entry)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new AnimationContentException(file, entry, "must be an object");
        Known(e, file, entry, "length", "loop", "events");
        float length = 0f;
        if (e.TryGetProperty("length", out var l) && (l.ValueKind != JsonValueKind.Number || !(l.GetSingle() >= 0f) || !float.IsFinite(l.GetSingle())))
            throw new AnimationContentException(file, entry, "has a length that is not a number of 0 or more");
        if (l.ValueKind == JsonValueKind.Number)
            length = l.GetSingle();
        bool loop = true;
        if (e.TryGetProperty("loop", out var lp))
        {
            if (lp.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new AnimationContentException(file, entry, "has a loop that is not true or false");
            loop = lp.GetBoolean();
        }

        var events = new List<AnimationEvent>();
        if (e.TryGetProperty("events", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array)
                throw new AnimationContentException(file, entry, "has events that are not a list");
            int i = 0;
            foreach (var ev in list.EnumerateArray())
            {
                string where = $"{entry} > events[{i++}]";
                if (ev.ValueKind != JsonValueKind.Object
                    || !ev.TryGetProperty("time", out var t) || t.ValueKind != JsonValueKind.Number || !(t.GetSingle() >= 0f) || !float.IsFinite(t.GetSingle())
                    || !ev.TryGetProperty("function", out var f) || f.ValueKind != JsonValueKind.String || f.GetString()!.Length == 0)
                    throw new AnimationContentException(file, where, "needs a time of 0 or more and a function name");
                Known(ev, file, where, "time", "function", "string", "float", "int");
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
