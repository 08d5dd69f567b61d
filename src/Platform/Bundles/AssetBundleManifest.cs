using System.Text.Json;

namespace Ostrelan.Platform.Bundles;

/// <summary>
/// The manifest of a whole content build: every bundle with its direct dependencies and its variant. It is the
/// JSON asset "AssetBundleManifest" of the build's platform bundle. Format:
/// <c>{ "format": 1, "bundles": [ { "name": "...", "dependencies": ["..."], "variant": "" } ] }</c>.
/// </summary>
public sealed class AssetBundleManifest
{
    public const string AssetName = "AssetBundleManifest";

    private readonly List<Entry> _entries;
    private readonly Dictionary<string, Entry> _byName;

    public AssetBundleManifest(IEnumerable<(string Name, IReadOnlyList<string> Dependencies, string Variant)> bundles)
    {
        _entries = new List<Entry>();
        _byName = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var (name, dependencies, variant) in bundles)
        {
            if (!BundlePaths.IsValidBundleName(name))
                throw new BundleFormatException($"\"{name}\" is not a valid bundle name");
            var entry = new Entry(name, dependencies.ToArray(), variant ?? string.Empty);
            if (!_byName.TryAdd(name, entry))
                throw new BundleFormatException($"the bundle \"{name}\" is listed twice");
            _entries.Add(entry);
        }
    }

    public string[] GetAllAssetBundles() => _entries.Select(e => e.Name).ToArray();

    /// <summary>Bundles that are one variant of a base name ("base.variant").</summary>
    public string[] GetAllAssetBundlesWithVariant() =>
        _entries.Where(e => e.Variant.Length > 0).Select(e => e.Name).ToArray();

    public string[] GetDirectDependencies(string name) =>
        _byName.TryGetValue(name, out var e) ? e.Dependencies.ToArray() : Array.Empty<string>();

    /// <summary>
    /// Every bundle <paramref name="name"/> needs, direct and indirect, each once, each after its own dependencies:
    /// loading them in this order loads nothing before what it uses. A cycle is logged and broken.
    /// </summary>
    public string[] GetAllDependencies(string name)
    {
        // Depth first with a stack of its own, so a long chain cannot overflow the thread's stack, and a set of
        // the names on the current path, so each step costs the same however deep the walk is.
        var order = new List<string>();
        var done = new HashSet<string>(StringComparer.Ordinal) { name };
        var onPath = new HashSet<string>(StringComparer.Ordinal) { name };
        var path = new List<(string Name, string[] Dependencies, int Next)> { (name, DirectOf(name), 0) };
        while (path.Count > 0)
        {
            var (current, dependencies, next) = path[^1];
            if (next == dependencies.Length)
            {
                path.RemoveAt(path.Count - 1);
                onPath.Remove(current);
                if (path.Count > 0)
                    order.Add(current);
                continue;
            }

            path[^1] = (current, dependencies, next + 1);
            string d = dependencies[next];
            if (onPath.Contains(d))
            {
                PlatformLog.LogError($"The bundles depend on each other in a cycle: {string.Join(" -> ", path.Select(p => p.Name))} -> {d}");
                continue;
            }

            if (!done.Add(d))
                continue;
            onPath.Add(d);
            path.Add((d, DirectOf(d), 0));
        }

        return order.ToArray();
    }

    private string[] DirectOf(string name) => _byName.TryGetValue(name, out var e) ? e.Dependencies : [];

    public static AssetBundleManifest? Parse(string json, string label)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("bundles", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new BundleFormatException("it has no \"bundles\" array");
            var bundles = new List<(string, IReadOnlyList<string>, string)>();
            foreach (var b in list.EnumerateArray())
            {
                if (b.ValueKind != JsonValueKind.Object || !b.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String)
                    throw new BundleFormatException("a bundle entry has no \"name\"");
                var deps = new List<string>();
                if (b.TryGetProperty("dependencies", out var d))
                {
                    if (d.ValueKind != JsonValueKind.Array)
                        throw new BundleFormatException($"\"dependencies\" of \"{n.GetString()}\" is not an array");
                    foreach (var x in d.EnumerateArray())
                        deps.Add(x.ValueKind == JsonValueKind.String ? x.GetString()! : throw new BundleFormatException($"a dependency of \"{n.GetString()}\" is not a name"));
                }

                string variant = b.TryGetProperty("variant", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : string.Empty;
                bundles.Add((n.GetString()!, deps, variant));
            }

            return new AssetBundleManifest(bundles);
        }
        catch (Exception e) when (e is JsonException or BundleFormatException or InvalidOperationException)
        {
            // A lone surrogate in a JSON string makes reading it as text throw InvalidOperationException.
            PlatformLog.LogError($"The bundle manifest '{label}' cannot be read: {e.Message}");
            return null;
        }
    }

    public byte[] ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            w.WriteStartArray("bundles");
            foreach (var e in _entries)
            {
                w.WriteStartObject();
                w.WriteString("name", e.Name);
                w.WriteStartArray("dependencies");
                foreach (var d in e.Dependencies)
                    w.WriteStringValue(d);
                w.WriteEndArray();
                w.WriteString("variant", e.Variant);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    private sealed record Entry(string Name, string[] Dependencies, string Variant);
}
