/*
 * Turns the bytes of a manifest into a checked, searchable object and back into JSON. Parse turns
 * the bytes into a JSON document, Read checks its shape and gathers the values, and the
 * constructor applies the rules on names, paths and duplicates. BundleWriter calls the constructor
 * directly, so manifests being written pass those same rules. Broken rules surface as
 * BundleFormatException, and the first one found ends the work. ToJson writes the members that
 * Read expects, so a change to the format has to be made in both.
 */
using System.Text;
using System.Text.Json;

namespace Ostrelan.Platform.Bundles;

/// <summary>
/// The manifest inside a bundle archive ("manifest.json"): the bundle's name, the bundles it depends on and
/// its named assets. Format:
/// <c>{ "format": 1, "name": "...", "dependencies": ["..."], "assets": [ { "name": "...", "type": "model", "path": "assets/...", "readable": true } ] }</c>; "readable" (textures only) is left out when false.
/// </summary>
public sealed class BundleManifest
{
    /// <summary>
    /// ToJson writes this number and Read accepts no other, so raising it makes bundles written
    /// before unreadable until they are rebuilt.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// Filled only by the constructor, where TryAdd both builds the index for Find and detects
    /// duplicates: "Rock" and "rock" collide.
    /// </summary>
    private readonly Dictionary<string, BundleAssetInfo> _byName;

    /// <summary>
    /// Keeps the given lists without copying them, so a caller must not change them afterwards, or
    /// the index and the checks no longer match. Read passes fresh lists and BundleWriter passes
    /// array copies.
    /// </summary>
    public BundleManifest(string name, IReadOnlyList<string> dependencies, IReadOnlyList<BundleAssetInfo> assets)
    {
        if (!BundlePaths.IsValidBundleName(name))
            throw new BundleFormatException($"\"{name}\" is not a valid bundle name");
        Name = name;
        Dependencies = dependencies;
        Assets = assets;
        _byName = new Dictionary<string, BundleAssetInfo>(StringComparer.OrdinalIgnoreCase);
        // Bundle names are compared with case, unlike asset names: "Trees" and "trees" count as
        // two dependencies.
        var seenDependencies = new HashSet<string>(StringComparer.Ordinal);
        foreach (var dependency in dependencies)
        {
            if (!BundlePaths.IsValidBundleName(dependency))
                throw new BundleFormatException($"dependency \"{dependency}\" is not a valid bundle name");
            if (dependency == name)
                throw new BundleFormatException("the bundle depends on itself");
            if (!seenDependencies.Add(dependency))
                throw new BundleFormatException($"dependency \"{dependency}\" is listed twice");
        }

        // Paths are compared with case, as BundleArchive compares entry names when it looks for
        // duplicates in the archive.
        var paths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var asset in assets)
        {
            if (!BundlePaths.IsValidAssetName(asset.Name))
                throw new BundleFormatException($"asset name \"{asset.Name}\" is not valid");
            if (!BundlePaths.IsSafeEntryPath(asset.Path))
                throw new BundleFormatException($"asset \"{asset.Name}\" has the path \"{asset.Path}\", which leaves the archive or is malformed");
            // "manifest.json" is a well-formed entry path and passes the check above, so it has to
            // be refused separately.
            if (asset.Path == BundlePaths.ManifestEntry)
                throw new BundleFormatException($"asset \"{asset.Name}\" names the manifest as its file");
            if (!_byName.TryAdd(asset.Name, asset))
                throw new BundleFormatException($"asset \"{asset.Name}\" is listed twice (names are compared without case)");
            if (!paths.Add(asset.Path))
                throw new BundleFormatException($"two assets share the file \"{asset.Path}\"");
        }
    }

    public string Name { get; }

    /// <summary>The bundles whose assets this bundle's assets use, in load order.</summary>
    public IReadOnlyList<string> Dependencies { get; }

    public IReadOnlyList<BundleAssetInfo> Assets { get; }

    /// <summary>The asset of that name, compared without case as asset names are.</summary>
    public BundleAssetInfo? Find(string name) => _byName.GetValueOrDefault(name);

    public static BundleManifest Parse(ReadOnlySpan<byte> json)
    {
        JsonDocument document;
        try
        {
            // The document needs memory it can hold on to, which a span cannot give, hence the
            // copy. The format itself nests three levels (root, "assets", one asset); anything
            // deeper than 16 ends as a JsonException and is reported below.
            document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            throw new BundleFormatException($"the manifest is not valid JSON ({e.Message})");
        }

        // The document can be disposed on return because Read takes out only strings and plain
        // values. A BundleFormatException thrown by Read is not an InvalidOperationException, so
        // it passes through with its own message.
        using (document)
        {
            try
            {
                return Read(document.RootElement);
            }
            catch (InvalidOperationException e)
            {
                // A string holding a lone surrogate cannot be read as text.
                throw new BundleFormatException($"the manifest holds text that is not valid Unicode ({e.Message})");
            }
        }
    }

    private static BundleManifest Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new BundleFormatException("the manifest is not a JSON object");
        // TryGetInt32 throws on a value that is not a number, so the kind is tested first. It
        // returns false for 1.5 or a number beyond the int range, which gives the same error as a
        // missing member.
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number
            || !format.TryGetInt32(out int version))
            throw new BundleFormatException("the manifest has no \"format\" number");
        // Checked before the other members, so a manifest of another format is reported as that
        // and not as lacking some member.
        if (version != FormatVersion)
            throw new BundleFormatException($"the manifest has format {version}; this build reads format {FormatVersion}");
        string name = RequiredString(root, "name", "the manifest");
        var dependencies = new List<string>();
        // A missing "dependencies" means none, but an explicit null is refused. "assets" must be
        // present, though it may be empty.
        if (root.TryGetProperty("dependencies", out var deps))
        {
            if (deps.ValueKind != JsonValueKind.Array)
                throw new BundleFormatException("\"dependencies\" is not an array");
            foreach (var d in deps.EnumerateArray())
            {
                if (d.ValueKind != JsonValueKind.String)
                    throw new BundleFormatException("\"dependencies\" holds a value that is not a bundle name");
                dependencies.Add(d.GetString()!);
            }
        }

        if (!root.TryGetProperty("assets", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new BundleFormatException("the manifest has no \"assets\" array");
        var assets = new List<BundleAssetInfo>();
        int index = 0;
        foreach (var a in list.EnumerateArray())
        {
            // The zero-based position stands in until the name is known: a third asset without a
            // name is reported as "asset 2".
            string where = $"asset {index}";
            if (a.ValueKind != JsonValueKind.Object)
                throw new BundleFormatException($"{where} is not an object");
            string assetName = RequiredString(a, "name", where);
            string type = RequiredString(a, "type", $"asset \"{assetName}\"");
            if (!AssetKinds.TryParse(type, out var kind))
                throw new BundleFormatException($"asset \"{assetName}\" has the unknown type \"{type}\"");
            string path = RequiredString(a, "path", $"asset \"{assetName}\"");
            bool readable = false;
            // Absent means false. An explicit false is accepted for any kind, true only for a
            // texture.
            if (a.TryGetProperty("readable", out var r))
            {
                if (r.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw new BundleFormatException($"asset \"{assetName}\" has a \"readable\" that is not true or false");
                readable = r.GetBoolean();
                if (readable && kind != AssetKind.Texture)
                    throw new BundleFormatException($"asset \"{assetName}\" is marked readable but is not a texture");
            }

            assets.Add(new BundleAssetInfo(assetName, kind, path, readable));
            index++;
        }

        // Names, paths and duplicates have not been checked up to here; the constructor does that.
        return new BundleManifest(name, dependencies, assets);
    }

    /// <summary>The manifest as indented JSON, members in a fixed order, so equal manifests give equal bytes.</summary>
    public byte[] ToJson()
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffered output into the stream.
        // Without that, the newline and ToArray below would come before the JSON is complete.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteString("name", Name);
            w.WriteStartArray("dependencies");
            foreach (var d in Dependencies)
                w.WriteStringValue(d);
            w.WriteEndArray();
            w.WriteStartArray("assets");
            foreach (var a in Assets)
            {
                w.WriteStartObject();
                w.WriteString("name", a.Name);
                w.WriteString("type", AssetKinds.ToName(a.Kind));
                w.WriteString("path", a.Path);
                // Read takes a missing member as false, so leaving it out loses nothing.
                if (a.Readable)
                    w.WriteBoolean("readable", true);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    public override string ToString() => Encoding.UTF8.GetString(ToJson());

    /// <summary>
    /// The element must already be known to be an object, since TryGetProperty throws on other
    /// kinds. An empty string passes here; for names and paths the constructor refuses it.
    /// GetString throws InvalidOperationException on a lone surrogate, which Parse translates.
    /// </summary>
    private static string RequiredString(JsonElement obj, string member, string where)
    {
        if (!obj.TryGetProperty(member, out var value) || value.ValueKind != JsonValueKind.String)
            throw new BundleFormatException($"{where} has no \"{member}\" text");
        return value.GetString()!;
    }
}
