using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ostrelan.Platform;

/// <summary>
/// Typed key-value preferences kept in one JSON file. Changes live in memory until <see cref="Save"/>,
/// which replaces the file atomically. A key holds one type at a time; reading it as another type gives
/// the default. A damaged file is set aside (renamed with ".corrupt") and the store starts empty, so
/// the user's file is never silently overwritten by a crash or a bad read. Main thread only.
/// </summary>
public sealed class PreferenceStore
{
    private const int FormatVersion = 1;
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    public PreferenceStore(string path)
    {
        FilePath = path;
        Load();
    }

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    public string FilePath { get; }

    public bool IsDirty => _dirty;

    /// <summary>Called with the half-written temporary stream during a save; lets tests simulate a crash.</summary>
    internal Action<Stream>? SaveInterrupt { get; set; }

    public IEnumerable<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? string.Empty));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
            _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>Writes the file if anything changed since the last save or load.</summary>
    public void Save()
    {
        if (!_dirty)
            return;
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (key, e) in _values)
        {
            switch (e.Kind)
            {
                case Kind.Int:
                    ints[key] = e.Int;
                    break;
                case Kind.Float:
                    floats[key] = (double)e.Float;
                    break;
                default:
                    strings[key] = e.Text;
                    break;
            }
        }

        var root = new JsonObject
        {
            ["format"] = FormatVersion,
            ["int"] = ints,
            ["float"] = floats,
            ["string"] = strings,
        };
        var bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
        var interrupt = SaveInterrupt;
        AtomicFile.Write(FilePath, stream =>
        {
            if (interrupt is null)
            {
                stream.Write(bytes);
                return;
            }

            stream.Write(bytes, 0, bytes.Length / 2);
            interrupt(stream);
            stream.Write(bytes, bytes.Length / 2, bytes.Length - bytes.Length / 2);
        });
        _dirty = false;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{FilePath} ({_values.Count} keys)");

    private void Set(string key, Entry entry)
    {
        _values[key] = entry;
        _dirty = true;
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
            return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllBytes(FilePath));
            if (node is not JsonObject root)
                throw new JsonException("the file is not a JSON object");
            ReadSection(root, "int", Kind.Int);
            ReadSection(root, "float", Kind.Float);
            ReadSection(root, "string", Kind.String);
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException)
        {
            _values.Clear();
            var aside = FilePath + ".corrupt";
            PlatformLog.LogError($"Preferences file '{FilePath}' is unreadable ({e.Message}); moved to '{aside}' and starting empty.");
            try
            {
                File.Move(FilePath, aside, overwrite: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Keeps the section's rows of its own kind; rows of another kind, or ints out of range, are skipped.</summary>
    private void ReadSection(JsonObject root, string name, Kind kind)
    {
        if (root[name] is not JsonObject section)
            return;
        foreach (var (key, value) in section)
        {
            if (value is not JsonValue v)
                continue;
            if (kind == Kind.String)
            {
                if (v.GetValueKind() == JsonValueKind.String)
                    _values[key] = new Entry(Kind.String, 0, 0f, v.GetValue<string>());
                continue;
            }

            if (v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue(out double d))
                continue;
            if (kind == Kind.Float)
                _values[key] = new Entry(Kind.Float, 0, (float)d, null);
            else if (d >= int.MinValue && d <= int.MaxValue)
                _values[key] = new Entry(Kind.Int, (int)d, 0f, null);
        }
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);
}
