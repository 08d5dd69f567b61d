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
    private readonly Dictionary<string, JsonValue> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    public PreferenceStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    public bool IsDirty => _dirty;

    /// <summary>Called with the half-written temporary stream during a save; lets tests simulate a crash.</summary>
    internal Action<Stream>? SaveInterrupt { get; set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        IsInt(key) && _values.TryGetValue(key, out var v) && v.TryGetValue(out int i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var v) || v.GetValueKind() != JsonValueKind.Number)
            return defaultValue;
        if (IsInt(key))
            return defaultValue;
        return v.TryGetValue(out double d) ? (float)d : defaultValue;
    }

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value), isInt: true);

    public void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value), isInt: false);

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? string.Empty), isInt: false);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            _ints.Remove(key);
            _dirty = true;
        }
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        _ints.Clear();
        _dirty = true;
    }

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>Writes the file if anything changed since the last save or load.</summary>
    public void Save()
    {
        if (!_dirty)
            return;
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (key, value) in _values)
        {
            if (value.GetValueKind() == JsonValueKind.String)
                strings[key] = value.DeepClone();
            else if (IsInt(key))
                ints[key] = value.DeepClone();
            else
                floats[key] = value.DeepClone();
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

    // Integer-typed keys; JSON numbers alone cannot tell 1 from 1.0 once parsed.
    private readonly HashSet<string> _ints = new(StringComparer.Ordinal);

    private bool IsInt(string key) => _ints.Contains(key);

    private void Set(string key, JsonValue value, bool isInt)
    {
        _values[key] = value;
        if (isInt)
            _ints.Add(key);
        else
            _ints.Remove(key);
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
            ReadSection(root, "int", isInt: true, JsonValueKind.Number);
            ReadSection(root, "float", isInt: false, JsonValueKind.Number);
            ReadSection(root, "string", isInt: false, JsonValueKind.String);
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException)
        {
            _values.Clear();
            _ints.Clear();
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

    private void ReadSection(JsonObject root, string name, bool isInt, JsonValueKind kind)
    {
        if (root[name] is not JsonObject section)
            return;
        foreach (var (key, value) in section)
        {
            if (value is not JsonValue v || v.GetValueKind() != kind)
                continue;
            if (isInt && !v.TryGetValue(out int _))
            {
                if (v.TryGetValue(out double d) && d >= int.MinValue && d <= int.MaxValue)
                    v = JsonValue.Create((int)d);
                else
                    continue;
            }

            _values[key] = (JsonValue)v.DeepClone();
            if (isInt)
                _ints.Add(key);
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{FilePath} ({_values.Count} keys)");
}
