/*
 * Turns the folders of a content directory into the list of bundles to pack, working from file
 * names and definitions without opening the assets themselves. Read visits the folders and has
 * ReadBundle collect each one's own files; ReadDefinition then adds what the definition lists,
 * using AddListed for files from elsewhere. Textures are marked readable last, because that list
 * may name an asset from either source. Whether the dependencies exist is not checked here but in
 * ContentPacker.Check.
 */
using System.Text.Json;
using Ostrelan.Platform.Bundles;

namespace Ostrelan.ContentBuild;

/// <summary>
/// Gathers the bundles of a content directory. Every folder under "bundles/" is a bundle of its name; every file
/// in it (Markdown pages and "bundle.json" excepted) is an asset named by its path in the folder without its
/// extension, its kind taken from the extension. An optional "bundle.json" in the folder adds dependencies, a
/// variant and files from elsewhere in the content directory:
/// <c>{ "dependencies": ["shared"], "variant": "", "assets": [ { "path": "models/soldiers/*.glb", "name": "..." } ], "readable": ["splat"] }</c>;
/// "readable" names the bundle's textures whose pixels the game reads (each must be a PNG).
/// </summary>
internal static class BundleSources
{
    public const string Folder = "bundles";
    public const string DefinitionFile = "bundle.json";

    /// <summary>
    /// A content directory without a bundles folder gives an empty list, not an error. Only the
    /// top-level folders are bundles; deeper folders become part of the asset names. Sorting is
    /// needed because the file system promises no order.
    /// </summary>
    public static List<BundleSource> Read(string contentRoot)
    {
        // The root is made absolute here because AddListed compares absolute paths against it.
        string root = Path.GetFullPath(contentRoot);
        string bundlesRoot = Path.Combine(root, Folder);
        var sources = new List<BundleSource>();
        if (!Directory.Exists(bundlesRoot))
            return sources;
        foreach (var dir in Directory.GetDirectories(bundlesRoot).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(dir);
            // The name later becomes a file name in the build folder, so it is checked before the
            // folder is read.
            if (!BundlePaths.IsValidBundleName(name))
                throw new ContentBuildException($"{Folder}/{name}: \"{name}\" is not a valid bundle name (letters, digits, '.', '_' and '-')");
            sources.Add(ReadBundle(root, dir, name));
        }

        return sources;
    }

    private static BundleSource ReadBundle(string root, string dir, string name)
    {
        var assets = new List<AssetFile>();
        foreach (var file in Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(dir, file).Replace(Path.DirectorySeparatorChar, '/');
            string fileName = Path.GetFileName(file);
            // The definition is recognised by its relative path, so a "bundle.json" in a subfolder
            // is packed as an ordinary asset. Dot files are skipped because they are not content.
            if (relative == DefinitionFile || fileName.StartsWith('.') || fileName.EndsWith(".md", StringComparison.OrdinalIgnoreCase))
                continue;
            assets.Add(Asset(root, file, AssetName(relative), null));
        }

        var dependencies = new List<string>();
        string variant = string.Empty;
        string definition = Path.Combine(dir, DefinitionFile);
        var readable = new List<string>();
        // Without a definition the bundle has no dependencies, an empty variant and no readable
        // textures.
        if (File.Exists(definition))
            ReadDefinition(root, definition, dependencies, ref variant, assets, readable);
        foreach (string asset in readable)
        {
            // Names match whatever their case, and the first match is taken. Assets are immutable
            // records, so the entry is replaced in the list by a changed copy.
            int index = assets.FindIndex(a => string.Equals(a.Name, asset, StringComparison.OrdinalIgnoreCase));
            string where = $"{Folder}/{name}/{DefinitionFile}";
            if (index < 0)
                throw new ContentBuildException($"{where}: \"readable\" names \"{asset}\", which the bundle does not hold");
            // This is the kind after any "type" override, not necessarily the one the extension
            // suggests.
            if (assets[index].Kind != AssetKind.Texture)
                throw new ContentBuildException($"{where}: \"readable\" names \"{asset}\", which is not a texture");
            assets[index] = assets[index] with { Readable = true };
        }

        return new BundleSource(name, dependencies, variant, assets);
    }

    /// <summary>
    /// Fills the caller's lists and variant from one definition. Listed assets are appended after
    /// the folder's own files.
    /// </summary>
    private static void ReadDefinition(string root, string path, List<string> dependencies, ref string variant, List<AssetFile> assets, List<string> readable)
    {
        string where = Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/');
        try
        {
            // Comments are allowed, but trailing commas are still a parse error.
            using var document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            var o = document.RootElement;
            if (o.ValueKind != JsonValueKind.Object)
                throw new ContentBuildException($"{where}: not a JSON object");
            foreach (var member in o.EnumerateObject())
            {
                // Unknown members are refused so that a misspelt "dependancies" stops the build
                // instead of silently dropping the dependencies.
                if (member.Name is not ("dependencies" or "variant" or "assets" or "readable"))
                    throw new ContentBuildException($"{where}: unknown member \"{member.Name}\"");
            }

            if (o.TryGetProperty("dependencies", out var deps))
            {
                // A value that is no array, or an element that is a number, makes the JSON reader
                // throw InvalidOperationException, which is caught below. A JSON null comes back
                // as null and gets the message here.
                foreach (var d in deps.EnumerateArray())
                    dependencies.Add(d.GetString() ?? throw new ContentBuildException($"{where}: a dependency is not a name"));
            }

            if (o.TryGetProperty("readable", out var names))
            {
                foreach (var r in names.EnumerateArray())
                    readable.Add(r.GetString() ?? throw new ContentBuildException($"{where}: \"readable\" holds a value that is not an asset name"));
            }

            if (o.TryGetProperty("variant", out var v))
                variant = v.GetString() ?? string.Empty;
            if (o.TryGetProperty("assets", out var list))
            {
                foreach (var a in list.EnumerateArray())
                    AddListed(root, where, a, assets);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Puts the definition's path in front of the JSON reader's message. The
            // ContentBuildExceptions thrown above already carry it and pass the filter by.
            throw new ContentBuildException($"{where}: {e.Message}");
        }
    }

    /// <summary>
    /// Adds the files of one "assets" entry: exactly one for a plain path, any number for a pattern
    /// with '*' in its file name.
    /// </summary>
    private static void AddListed(string root, string where, JsonElement a, List<AssetFile> assets)
    {
        if (a.ValueKind != JsonValueKind.Object || !a.TryGetProperty("path", out var p) || p.ValueKind != JsonValueKind.String)
            throw new ContentBuildException($"{where}: an entry of \"assets\" has no \"path\" text");
        string pattern = p.GetString()!;
        // A "name" of null counts as absent.
        string? name = a.TryGetProperty("name", out var n) ? n.GetString() : null;
        AssetKind? kind = null;
        if (a.TryGetProperty("type", out var t))
        {
            if (!AssetKinds.TryParse(t.GetString(), out var parsed))
                throw new ContentBuildException($"{where}: \"{t.GetString()}\" is not an asset type");
            // A given type wins over the extension, and it applies to all files the pattern
            // matches.
            kind = parsed;
        }

        // Paths are relative to the content directory and must stay inside it.
        string full = Path.GetFullPath(Path.Combine(root, pattern));
        // The full path has ".." resolved, and a rooted pattern replaces the root altogether, so
        // the prefix test sees where the path really leads. The separator matters: with root
        // "/w/content", "../content-old/a.png" becomes "/w/content-old/a.png", which begins with
        // the root's text but lies outside it. Backslashes are refused because they separate
        // folders on Windows only.
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || pattern.Contains('\\'))
            throw new ContentBuildException($"{where}: the path \"{pattern}\" leaves the content directory");
        string fileName = Path.GetFileName(full);
        if (!fileName.Contains('*'))
        {
            if (!File.Exists(full))
                throw new ContentBuildException($"{where}: the file \"{pattern}\" does not exist");
            // A listed file is named by its file name alone: "models/soldiers/medic.glb" becomes
            // "medic", whereas a file within the bundle's folder keeps its subfolders in its name.
            assets.Add(Asset(root, full, name ?? AssetName(fileName), kind));
            return;
        }

        if (name is not null)
            throw new ContentBuildException($"{where}: \"{pattern}\" names several files, so it cannot give them one \"name\"");
        string dir = Path.GetDirectoryName(full)!;
        // GetFiles expands wildcards in the file name alone, so the folder part has to be literal.
        if (dir.Contains('*'))
            throw new ContentBuildException($"{where}: \"{pattern}\": only the file name may hold '*'");
        // A pattern may match nothing, even for want of its folder, while a plain path to a
        // missing file is an error.
        if (!Directory.Exists(dir))
            return;
        foreach (var file in Directory.GetFiles(dir, fileName).Order(StringComparer.Ordinal))
            assets.Add(Asset(root, file, AssetName(Path.GetFileName(file)), kind));
    }

    internal static AssetFile Asset(string root, string file, string name, AssetKind? kind) =>
        new(name, kind ?? AssetKinds.FromFileName(file), file)
        {
            ContentPath = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/'),
        };

    /// <summary>"props/crate.glb" is "props/crate"; "outpost.scene.json" is "outpost".</summary>
    internal static string AssetName(string relative)
    {
        // The scene ending has to be tested first: removing just the last extension would leave
        // "outpost.scene".
        const string scene = ".scene.json";
        if (relative.EndsWith(scene, StringComparison.OrdinalIgnoreCase))
            return relative[..^scene.Length];
        string ext = Path.GetExtension(relative);
        // Only the last extension goes, so "wall.v2.png" becomes "wall.v2".
        return ext.Length > 0 ? relative[..^ext.Length] : relative;
    }
}
