using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ostrelan.Platform;

/// <summary>
/// Typed key-value preferences kept in one JSON file. Changes live in memory until <see cref="Save"/>,
/// which replaces the file atomically. A key holds one type at a time; reading it as another type gives
/// the default. A damaged file (not JSON, a root that is not an object, a key twice, larger than
/// <see cref="MaxFileBytes"/>, unreadable) is set aside as "{file}.corrupt", "{file}.corrupt.1", ... and the
/// store starts empty, so the user's file is never silently overwritten by a crash or a bad read; opening
/// never throws. Main thread only.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>Largest file read; a larger one is taken for damage.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private const int FormatVersion = 1;
    private const int MaxSetAsideCopies = 100;
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];
    private static readonly JsonDocumentOptions ParseOptions = new() { AllowDuplicateProperties = false };
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly IFileLayer _files;
    private bool _dirty;
    private bool _inMemoryOnly;

    public PreferenceStore(string path)
        : this(path, DiskFiles.Instance)
    {
    }

    /// <summary>Opens the store through <paramref name="files"/>; never throws for what the file holds or how it reads.</summary>
    public PreferenceStore(string path, IFileLayer files)
    {
        FilePath = path;
        _files = files;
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

    /// <summary>
    /// True when a damaged file could not be set aside, or the file could not be written: changes live in memory
    /// and are never saved over it.
    /// </summary>
    public bool IsInMemoryOnly => _inMemoryOnly;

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

    /// <summary>Writes the file if anything changed since the last save or load; a file that cannot be written is logged, never thrown.</summary>
    public void Save()
    {
        if (!_dirty || _inMemoryOnly)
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
                    // JSON has no number for NaN or the infinities: those travel as their names.
                    floats[key] = float.IsFinite(e.Float) ? (double)e.Float : e.Float.ToString(CultureInfo.InvariantCulture);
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
        // Written by the node itself: the serializer would build its reflection metadata for the one node type.
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            root.WriteTo(writer);
        var bytes = buffer.WrittenSpan.ToArray();
        var interrupt = SaveInterrupt;
        bool crashed = false;
        try
        {
            AtomicFile.Write(FilePath, WriteInterrupted, _files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && !crashed)
        {
            // A folder in the file's place, a full disk or a read-only folder: the game goes on, with its
            // preferences in memory from now on, said once rather than at every save.
            _inMemoryOnly = true;
            PlatformLog.LogError($"Preferences file '{FilePath}' cannot be written ({e.Message}); keeping preferences in memory only.");
            return;
        }

        _dirty = false;

        void WriteInterrupted(Stream stream)
        {
            if (interrupt is null)
            {
                stream.Write(bytes);
                return;
            }

            stream.Write(bytes, 0, bytes.Length / 2);
            // A simulated crash goes through as a crash would, leaving the store dirty.
            crashed = true;
            interrupt(stream);
            crashed = false;
            stream.Write(bytes, bytes.Length / 2, bytes.Length - bytes.Length / 2);
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{FilePath} ({_values.Count} keys)");

    private void Set(string key, Entry entry)
    {
        _values[key] = entry;
        _dirty = true;
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!_files.Exists(FilePath))
                return;
            if (_files.Length(FilePath) > MaxFileBytes)
            {
                SetAside($"it is larger than {MaxFileBytes / (1024 * 1024)} MiB");
                return;
            }

            bytes = _files.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"it cannot be read: {e.Message}");
            return;
        }

        try
        {
            var text = bytes.AsSpan();
            if (text.StartsWith(Utf8Bom))
                text = text[Utf8Bom.Length..];
            var node = JsonNode.Parse(text, documentOptions: ParseOptions);
            if (node is not JsonObject root)
                throw new JsonException("the file is not a JSON object");
            ReadSection(root, "int", Kind.Int);
            ReadSection(root, "float", Kind.Float);
            ReadSection(root, "string", Kind.String);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            SetAside(e.Message);
        }
    }

    /// <summary>
    /// Moves the damaged file to the first free "{file}.corrupt", "{file}.corrupt.1", ... and starts empty;
    /// when it cannot be moved, the store keeps to memory and never writes over it.
    /// </summary>
    private void SetAside(string why)
    {
        _values.Clear();
        string? failure = null;
        for (int n = 0; n < MaxSetAsideCopies; n++)
        {
            var aside = n == 0 ? FilePath + ".corrupt" : $"{FilePath}.corrupt.{n}";
            if (_files.Exists(aside))
                continue;
            try
            {
                _files.Move(FilePath, aside, overwrite: false);
                PlatformLog.LogError($"Preferences file '{FilePath}' is damaged ({why}); moved to '{aside}' and starting empty.");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e.Message;
                if (!_files.Exists(aside))
                    break;
            }
        }

        _inMemoryOnly = true;
        PlatformLog.LogError($"Preferences file '{FilePath}' is damaged ({why}) and could not be set aside " +
                             $"({failure ?? "every copy's name is taken"}); keeping preferences in memory only, the file is left as it is.");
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

            if (kind == Kind.Float && v.GetValueKind() == JsonValueKind.String &&
                float.TryParse(v.GetValue<string>(), NumberStyles.None, CultureInfo.InvariantCulture, out float named) && !float.IsFinite(named))
            {
                _values[key] = new Entry(Kind.Float, 0, named, null);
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
