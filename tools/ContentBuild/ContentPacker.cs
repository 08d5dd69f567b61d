/*
 * Builds the complete output for one bundle commit from a content directory. Pack gathers and
 * checks all content first, then builds the bundle files in memory, in one dictionary of file name
 * to bytes. The files on disk, the deltas and the bundle list are all made from that dictionary,
 * so hashes and sizes describe the very bytes written. Each output folder is also cleared of what
 * the current content no longer produces, and the list is written after the bundles and deltas it
 * names. Bad content found by the checks is reported as a ContentBuildException.
 */
using System.Globalization;
using System.IO.Hashing;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ostrelan.Platform;
using Ostrelan.Platform.Bundles;
using Ostrelan.Platform.Scenes;

namespace Ostrelan.ContentBuild;

/// <summary>
/// Packs a content directory into bundles for one bundle commit:
/// <c>{out}/Android/{commit}/{bundle}</c> (and its "{bundle}.manifest"), the platform bundle
/// <c>{out}/Android/{commit}/Android</c> holding the dependency manifest, and the bundle list
/// <c>{out}/bundles/{commit}.json</c> with each file's 32-bit xxHash and SHA-256. Given the commit built before, it
/// also writes a delta from that commit's file to each changed file, <c>{out}/Android/{commit}/{previous}/{file}_delta</c>,
/// and lists it. The same content gives the same bytes. Content is checked before anything
/// is written (see <see cref="BundleSources"/> and <see cref="UnitBundles"/> for where bundles come from): scene files must read, JSON must parse, dependencies must exist without cycles, and the models
/// and assets a scene names must be in its bundle or its dependencies. Beside the bundles it ships the data a
/// client plays offline with (see <see cref="OfflineData"/>).
/// </summary>
public static class ContentPacker
{
    /// <summary>The platform the bundle list and the download paths name.</summary>
    public const string Platform = "Android";

    /// <summary>The seed of the bundle list's content hashes (32-bit xxHash).</summary>
    public const int HashSeed = 14396670;

    /// <summary>
    /// Can be run again over the same output folder: unchanged files are left alone, changed ones
    /// replaced and stale ones deleted. Without a previous commit no deltas are made and the list
    /// of patches is empty.
    /// </summary>
    public static PackResult Pack(string contentRoot, string outputRoot, string commit, string? previousCommit = null)
    {
        if (!BundlePaths.IsValidBundleName(commit))
            throw new ContentBuildException($"\"{commit}\" is not a valid bundle commit name");
        // A commit cannot be its own predecessor: its files are already overwritten when the
        // deltas are made, so nothing would differ.
        if (previousCommit is not null && (!BundlePaths.IsValidBundleName(previousCommit) || previousCommit == commit))
            throw new ContentBuildException($"\"{previousCommit}\" is not a previous bundle commit name");
        if (!Directory.Exists(contentRoot))
            throw new ContentBuildException($"the content directory \"{contentRoot}\" does not exist");
        var sources = UnitBundles.Merge(BundleSources.Read(contentRoot), UnitBundles.Read(contentRoot));
        Check(sources);
        // This also parses the offline files, so it comes before the first output folder is
        // created; a broken table then leaves an earlier build as it was.
        var offline = OfflineData.Read(contentRoot);

        string bundleDir = Path.Combine(outputRoot, Platform, commit);
        Directory.CreateDirectory(bundleDir);
        // Ordinal order fixes the order of the entries in the bundle list, which keeps its bytes
        // the same from run to run.
        var written = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var source in sources)
        {
            var writer = new BundleWriter(source.Name);
            foreach (var d in source.Dependencies)
                writer.DependsOn(d);
            // Sorted by name so that the bundle's bytes do not depend on the order of gathering,
            // where listed files follow the folder's own.
            foreach (var asset in source.Assets.OrderBy(a => a.Name, StringComparer.Ordinal))
                writer.Add(asset.Name, asset.Kind, File.ReadAllBytes(asset.FullPath), Extension(asset.FullPath), asset.Readable);
            written[source.Name] = writer.ToArray();
            written[source.Name + ".manifest"] = writer.Manifest.ToJson();
        }

        // The platform bundle needs the names, dependencies and variants of all bundles. Its
        // entries cannot overwrite a content bundle's, because Check refuses a bundle of that
        // name.
        var manifest = new AssetBundleManifest(sources.Select(s => (s.Name, s.Dependencies, s.Variant)));
        var platform = new BundleWriter(Platform).Add(AssetBundleManifest.AssetName, AssetKind.Json, manifest.ToJson(), ".json");
        written[Platform] = platform.ToArray();
        written[Platform + ".manifest"] = platform.Manifest.ToJson();

        foreach (var (file, bytes) in written)
            WriteIfChanged(Path.Combine(bundleDir, file), bytes);
        // A bundle removed from the content must not linger in the build.
        foreach (var stale in Directory.GetFiles(bundleDir))
        {
            // This also removes a ".tmp" file left by an interrupted write. Subfolders hold deltas
            // and are dealt with below.
            if (!written.ContainsKey(Path.GetFileName(stale)))
                File.Delete(stale);
        }

        var patches = previousCommit is null
            ? new SortedDictionary<string, long>(StringComparer.Ordinal)
            : WriteDeltas(Path.Combine(outputRoot, Platform, previousCommit), Path.Combine(bundleDir, previousCommit), written);
        // Deltas from commits other than the previous one are no longer listed.
        foreach (var dir in Directory.GetDirectories(bundleDir))
        {
            // With no previous commit the comparison is against null, so all delta folders go.
            if (Path.GetFileName(dir) != previousCommit)
                Directory.Delete(dir, recursive: true);
        }

        string listDir = Path.Combine(outputRoot, "bundles");
        Directory.CreateDirectory(listDir);
        string listPath = Path.Combine(listDir, commit + ".json");
        WriteIfChanged(listPath, BundleList(written, previousCommit, patches));
        // Offline files may lie in nested folders that do not exist yet, so the callback creates
        // the folder before each write.
        OfflineData.Write(offline, outputRoot, (path, bytes) =>
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            WriteIfChanged(path, bytes);
        });
        return new PackResult(Path.GetFullPath(bundleDir), Path.GetFullPath(listPath), sources.Select(s => s.Name).ToArray());
    }

    /// <summary>The content hash of the bundle list: XXH32 of the file, as an unsigned decimal number.</summary>
    public static string Hash(ReadOnlySpan<byte> data) =>
        XxHash32.HashToUInt32(data, HashSeed).ToString(CultureInfo.InvariantCulture);

    /// <summary>The SHA-256 of a file as lowercase hexadecimal.</summary>
    public static string Sha256(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(data));

    // A delta for each file that the previous commit has with other bytes; the sizes by delta name.
    private static SortedDictionary<string, long> WriteDeltas(string previousDir, string deltaDir, SortedDictionary<string, byte[]> files)
    {
        // A missing folder is an error rather than a reason for no deltas, since the caller named
        // that commit to get them.
        if (!Directory.Exists(previousDir))
            throw new ContentBuildException($"the previous commit's bundles are not in {previousDir}");
        var sizes = new SortedDictionary<string, long>(StringComparer.Ordinal);
        Directory.CreateDirectory(deltaDir);
        foreach (var (file, bytes) in files)
        {
            string old = Path.Combine(previousDir, file);
            // A file the previous commit did not have gets no delta, as there is nothing to start
            // from.
            if (!File.Exists(old))
                continue;
            byte[] oldBytes = File.ReadAllBytes(old);
            if (oldBytes.AsSpan().SequenceEqual(bytes))
                continue;
            // The old file enters the delta only through its signature; the new bytes are then
            // encoded against that.
            var signature = Ostrelan.Platform.Delta.FileSignature.Create(new MemoryStream(oldBytes));
            using var delta = new MemoryStream();
            Ostrelan.Platform.Delta.FileDelta.Create(signature, bytes, delta);
            // A delta no smaller than the file saves nothing.
            if (delta.Length >= bytes.Length)
                continue;
            // The name does not tell which commit the delta starts from. That is given by the
            // folder it lies in and by "old_commit" in the list.
            string name = file + "_delta";
            WriteIfChanged(Path.Combine(deltaDir, name), delta.ToArray());
            sizes[name] = delta.Length;
        }

        // An earlier run for the same two commits may have left deltas that are no longer made,
        // for example for a file that now equals its old version.
        foreach (var stale in Directory.GetFiles(deltaDir))
        {
            if (!sizes.ContainsKey(Path.GetFileName(stale)))
                File.Delete(stale);
        }

        return sizes;
    }

    /// <summary>
    /// Lists all files of the commit, the platform bundle and the ".manifest" files included,
    /// followed by the deltas.
    /// </summary>
    private static byte[] BundleList(SortedDictionary<string, byte[]> files, string? previousCommit, SortedDictionary<string, long> patches)
    {
        using var stream = new MemoryStream();
        // The writer is disposed before the newline is added, because disposal flushes its
        // buffered JSON into the stream; otherwise the newline could land before the end of the
        // text.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("hashes");
            foreach (var (file, bytes) in files)
            {
                w.WriteStartObject();
                w.WriteString("file", file);
                w.WriteString("hash", Hash(bytes));
                w.WriteString("sha256", Sha256(bytes));
                w.WriteNumber("size", bytes.Length);
                w.WriteString("platform", Platform);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteStartArray("patches");
            foreach (var (patch, size) in patches)
            {
                w.WriteStartObject();
                w.WriteString("platform", Platform);
                w.WriteString("patch", patch);
                // This is not null here: patches has entries only when a previous commit was
                // given.
                w.WriteString("old_commit", previousCommit);
                w.WriteNumber("size", size);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>
    /// Checks in an order where later steps lean on earlier ones: names and dependencies, then
    /// cycles, then the content of the assets. The first problem found ends the build.
    /// </summary>
    private static void Check(List<BundleSource> sources)
    {
        // Bundle names must be unique by now, since ToDictionary throws on a second one. Matching
        // is ordinal, so a dependency has to be written in the bundle's exact case.
        var byName = sources.ToDictionary(s => s.Name, StringComparer.Ordinal);
        if (byName.ContainsKey(Platform))
            throw new ContentBuildException($"{BundleSources.Folder}/{Platform}: the name is the platform bundle's own");
        foreach (var s in sources)
        {
            foreach (var d in s.Dependencies)
            {
                // CheckCycle and Reachable look dependencies up without testing for them, so a
                // missing one has to be caught here.
                if (!byName.ContainsKey(d))
                    throw new ContentBuildException($"{BundleSources.Folder}/{s.Name}: it depends on \"{d}\", which is not a bundle");
            }

            try
            {
                // The manifest is built only for the checks its constructor makes, and then
                // dropped. The index gives each asset a path of its own, such as "assets/0003" for
                // the fourth.
                _ = new BundleManifest(s.Name, s.Dependencies, s.Assets.Select((a, i) => new BundleAssetInfo(a.Name, a.Kind, $"assets/{i:D4}")).ToArray());
            }
            catch (BundleFormatException e)
            {
                throw new ContentBuildException($"{BundleSources.Folder}/{s.Name}: {e.Message}");
            }
        }

        // The search starts from each bundle in turn, because a cycle need not be reachable from
        // the first.
        foreach (var s in sources)
            CheckCycle(s.Name, byName, new List<string>());
        foreach (var s in sources)
        {
            foreach (var asset in s.Assets)
                CheckAsset(s, asset, byName);
        }

        TutorialRangeCheck.Check(sources);
    }

    /// <summary>
    /// Follows dependencies depth first, with path holding the bundles from the start to the
    /// current one. If "a" needs "b" and "b" needs "a", the path is a, b when "a" comes up again,
    /// and the message reads "a -&gt; b -&gt; a".
    /// </summary>
    private static void CheckCycle(string name, Dictionary<string, BundleSource> byName, List<string> path)
    {
        if (path.Contains(name))
            throw new ContentBuildException($"the bundles depend on each other in a cycle: {string.Join(" -> ", path)} -> {name}");
        path.Add(name);
        foreach (var d in byName[name].Dependencies)
            CheckCycle(d, byName, path);
        // Leaving a bundle takes it off the path, so reaching "d" through both "b" and "c" is not
        // mistaken for a cycle.
        path.RemoveAt(path.Count - 1);
    }

    private static void CheckAsset(BundleSource bundle, AssetFile asset, Dictionary<string, BundleSource> byName)
    {
        if (asset.Readable)
        {
            // The game reads these pixels at run time: a file it cannot decode would only show up in a match.
            try
            {
                // The decoded pixels are not used; what counts is that decoding succeeds.
                ImageConversion.DecodePng(File.ReadAllBytes(asset.FullPath), asset.Name);
            }
            catch (InvalidDataException e)
            {
                throw new ContentBuildException($"{asset.ContentPath}: listed as readable, but it cannot be read as a PNG: {e.Message}");
            }
        }

        // For other kinds the content is not looked into, apart from the readable textures above.
        if (asset.Kind is not (AssetKind.Json or AssetKind.Scene))
            return;
        // Decoding keeps a byte order mark as a character, which the JSON parser would reject, so
        // it is trimmed.
        string text = Encoding.UTF8.GetString(File.ReadAllBytes(asset.FullPath)).TrimStart('\uFEFF');
        if (asset.Kind == AssetKind.Json)
        {
            try
            {
                // The default options apply, so unlike "bundle.json" a JSON asset may not contain
                // comments.
                using var _ = JsonDocument.Parse(text);
            }
            catch (JsonException e)
            {
                throw new ContentBuildException($"{asset.ContentPath}: not valid JSON: {e.Message}");
            }

            return;
        }

        var scene = SceneDescription.Read(text, asset.ContentPath, out var errors);
        // All errors of the scene are shown together, one to a line, so they can be corrected in
        // one go.
        if (scene is null)
            throw new ContentBuildException($"{asset.ContentPath}:\n  " + string.Join("\n  ", errors));
        var reachable = Reachable(bundle, byName);
        foreach (var o in scene.AllObjects())
        {
            if (o.Model is not null && !reachable.Contains(o.Model))
                throw new ContentBuildException($"{asset.ContentPath}: object '{o.Path}' names the model \"{o.Model}\", which is not in the bundle \"{bundle.Name}\" or its dependencies");
            foreach (var c in o.Components)
            {
                foreach (var (field, value) in c.Fields)
                {
                    // A field's value may nest references at any depth, so all names found in it
                    // are checked.
                    foreach (var name in AssetReferences(value))
                    {
                        if (!reachable.Contains(name))
                            throw new ContentBuildException($"{asset.ContentPath}: object '{o.Path}', component {c.Type}, field '{field}' names the asset \"{name}\", which is not in the bundle \"{bundle.Name}\" or its dependencies");
                    }
                }
            }
        }
    }

    /// <summary>
    /// The asset names a scene in this bundle may use, compared without regard to case. Only direct
    /// dependencies count: if "a" depends on "b" and "b" on "c", a scene in "a" that names an asset
    /// of "c" fails unless "a" lists "c" too.
    /// </summary>
    private static HashSet<string> Reachable(BundleSource bundle, Dictionary<string, BundleSource> byName)
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var a in bundle.Assets)
            names.Add(a.Name);
        foreach (var d in bundle.Dependencies)
        {
            foreach (var a in byName[d].Assets)
                names.Add(a.Name);
        }

        return names;
    }

    /// <summary>
    /// Finds the asset names in a component field's JSON value. Plain values and null give none;
    /// [{"asset":"crate"}, {"skin":{"asset":"splat"}}] gives "crate" and "splat".
    /// </summary>
    private static IEnumerable<string> AssetReferences(JsonNode? node)
    {
        switch (node)
        {
            // This case must stand before the general object case. An object with a text "asset"
            // is itself the reference, and its other members are not searched; if "asset" is
            // something else, the object is searched like any other.
            case JsonObject o when o["asset"] is JsonValue v && v.TryGetValue(out string? name):
                yield return name;
                break;
            case JsonObject o:
                foreach (var (_, child) in o)
                {
                    foreach (var n in AssetReferences(child))
                        yield return n;
                }

                break;
            case JsonArray a:
                foreach (var child in a)
                {
                    foreach (var n in AssetReferences(child))
                        yield return n;
                }

                break;
        }
    }

    /// <summary>
    /// Lowercased so that "CRATE.PNG" and "crate.png" are packed with the same extension.
    /// </summary>
    private static string Extension(string path) =>
        path.EndsWith(".scene.json", StringComparison.OrdinalIgnoreCase) ? ".json" : Path.GetExtension(path).ToLowerInvariant();

    /// <summary>
    /// Equal content is not written again, so the file keeps its modification time.
    /// </summary>
    private static void WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            return;
        // The bytes go to a neighbouring file that is then renamed over the target. If writing
        // fails midway, the target still holds its old content instead of half of the new.
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}

/// <summary>Where a pack wrote its bundles and its bundle list, and which bundles it made.</summary>
public sealed record PackResult(string BundleDirectory, string BundleListPath, IReadOnlyList<string> Bundles);
