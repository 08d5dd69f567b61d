using System.Text.Json;

namespace Ostrelan.ContentBuild;

/// <summary>
/// The soldier bundles named by the units table: for each unit, the bundle "soldier_bundle" holds the soldier model
/// "models/soldiers/{soldier_bundle}/{soldier_asset}.glb" under the asset name "soldier_asset" and the model of its
/// primary weapon "models/weapons/{primary_weapon}.glb" under the weapon's id, with its sounds
/// "sounds/weapons/{primary_weapon}_fire.wav" and "_reload.wav" as "{primary_weapon}_fire" and "_reload" (and a burst
/// weapon's "_reload_remove", "_reload_insert" and "_reload_cock"). The shared clips and controllers of
/// "animation/", with the foley sounds every soldier shares ("sounds/foley/*.wav"), form the bundle
/// "soldier_animation", on which every soldier bundle depends. Models not made yet
/// are left out.
/// </summary>
internal static class UnitBundles
{
    public const string AnimationBundle = "soldier_animation";

    /// <summary>A burst weapon's reload steps, each "sounds/weapons/{primary_weapon}_reload_{step}.wav" where made.</summary>
    public static readonly string[] ReloadSteps = ["remove", "insert", "cock"];

    public static List<BundleSource> Read(string contentRoot)
    {
        string root = Path.GetFullPath(contentRoot);
        var animation = AnimationSource(root);
        // Keyed by bundle name, so units from different rows or tables that share a bundle pool
        // their files. The ordinal sort makes the bundle order independent of row order and
        // culture.
        var assets = new SortedDictionary<string, Dictionary<string, AssetFile>>(StringComparer.Ordinal);
        foreach (var table in UnitTables(root))
        {
            foreach (var (bundle, asset, weapon) in Units(root, table))
            {
                // A unit whose soldier is not made yet has no bundle, not a bundle of its weapon alone.
                string soldier = Path.Combine("models", "soldiers", bundle, asset + ".glb");
                if (!File.Exists(Path.Combine(root, soldier)))
                    continue;
                // Asset names ignore case within a bundle, so "Rifle" and "rifle" count as one
                // asset, while bundle names that differ in case stay separate.
                if (!assets.TryGetValue(bundle, out var files))
                    assets[bundle] = files = new Dictionary<string, AssetFile>(StringComparer.OrdinalIgnoreCase);
                // The soldier goes in before the weapon, so if both have the same name the soldier
                // model keeps it.
                Add(root, files, asset, soldier);
                if (weapon.Length > 0)
                {
                    Add(root, files, weapon, Path.Combine("models", "weapons", weapon + ".glb"));
                    Add(root, files, weapon + "_fire", Path.Combine("sounds", "weapons", weapon + "_fire.wav"));
                    Add(root, files, weapon + "_reload", Path.Combine("sounds", "weapons", weapon + "_reload.wav"));
                    foreach (string step in ReloadSteps)
                        Add(root, files, weapon + "_reload_" + step, Path.Combine("sounds", "weapons", weapon + "_reload_" + step + ".wav"));
                }
            }
        }

        var sources = new List<BundleSource>();
        if (animation is not null)
            sources.Add(animation);
        foreach (var (bundle, files) in assets)
        {
            if (files.Count == 0)
                continue;
            // The dependency is declared only when the animation bundle is really produced;
            // otherwise soldier bundles would point at a bundle absent from the result.
            var dependencies = animation is null ? Array.Empty<string>() : new[] { AnimationBundle };
            sources.Add(new BundleSource(bundle, dependencies, string.Empty, files.Values.OrderBy(f => f.Name, StringComparer.Ordinal).ToArray()));
        }

        return sources;
    }

    /// <summary>Adds to the folder bundles the unit bundles, merging a unit bundle into a folder bundle of the same name.</summary>
    public static List<BundleSource> Merge(List<BundleSource> folders, List<BundleSource> units)
    {
        // Throws ArgumentException if two folder bundles have the same name, compared by exact
        // case.
        var merged = folders.ToDictionary(s => s.Name, StringComparer.Ordinal);
        foreach (var unit in units)
        {
            if (merged.TryGetValue(unit.Name, out var folder))
            {
                // The folder's assets win: a unit asset is dropped when its name matches one of
                // them in any case. With folder assets A and B and unit assets b and C, the result
                // is A, B, C. Dependencies are united without duplicates.
                merged[unit.Name] = folder with
                {
                    Dependencies = folder.Dependencies.Union(unit.Dependencies).ToArray(),
                    Assets = folder.Assets.Concat(unit.Assets.Where(a => folder.Assets.All(f => !string.Equals(f.Name, a.Name, StringComparison.OrdinalIgnoreCase)))).ToArray(),
                };
            }
            else
            {
                merged[unit.Name] = unit;
            }
        }

        return merged.Values.OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Returns null when animation/ is missing, even if foley sounds exist, or when no usable file
    /// remains; Read then adds neither the bundle nor the dependency on it.
    /// </summary>
    private static BundleSource? AnimationSource(string root)
    {
        string dir = Path.Combine(root, "animation");
        if (!Directory.Exists(dir))
            return null;
        string foley = Path.Combine(root, "sounds", "foley");
        var foleyFiles = Directory.Exists(foley) ? Directory.GetFiles(foley, "*.wav") : [];
        // Only files directly in each folder are taken, not those in subfolders. Sorting full
        // paths fixes the asset order, which directory listings do not promise.
        var files = Directory.GetFiles(dir).Concat(foleyFiles).Order(StringComparer.Ordinal)
            .Where(f => !Path.GetFileName(f).StartsWith('.') && !f.EndsWith(".md", StringComparison.OrdinalIgnoreCase))
            .Select(f => Asset(root, BundleSources.AssetName(Path.GetFileName(f)), f))
            .ToArray();
        return files.Length == 0 ? null : new BundleSource(AnimationBundle, Array.Empty<string>(), string.Empty, files);
    }

    /// <summary>
    /// Tables come in ordinal order of their folders, which decides whose file is kept when two
    /// tables fill the same bundle.
    /// </summary>
    private static IEnumerable<string> UnitTables(string root)
    {
        string json = Path.Combine(root, "json");
        if (!Directory.Exists(json))
            return Array.Empty<string>();
        return Directory.GetDirectories(json).Order(StringComparer.Ordinal)
            .Select(d => Path.Combine(d, "units.json"))
            .Where(File.Exists);
    }

    /// <summary>
    /// Reads and checks the whole table before returning, so a bad later row stops the build before
    /// Read uses an earlier one.
    /// </summary>
    private static IEnumerable<(string Bundle, string Asset, string Weapon)> Units(string root, string table)
    {
        string where = Path.GetRelativePath(root, table).Replace(Path.DirectorySeparatorChar, '/');
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllBytes(table));
        }
        catch (JsonException e)
        {
            throw new ContentBuildException($"{where}: not valid JSON: {e.Message}");
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
                throw new ContentBuildException($"{where}: not a JSON array");
            // Rows are copied out as strings because the document's elements cannot be read once
            // it is disposed.
            var rows = new List<(string, string, string)>();
            foreach (var row in document.RootElement.EnumerateArray())
            {
                string bundle = Text(row, "soldier_bundle", where), asset = Text(row, "soldier_asset", where);
                // A row without a soldier is skipped before its weapon is looked at; an empty
                // weapon is allowed and gives a bundle with the soldier alone.
                if (bundle.Length == 0 || asset.Length == 0)
                    continue;
                // These names become parts of file paths, so separators and ".." are refused: an
                // asset "../x" would otherwise reach outside its bundle's folder.
                if (!Ostrelan.Platform.Bundles.BundlePaths.IsValidBundleName(bundle) || asset.Contains('/') || asset.Contains('\\') || asset.Contains(".."))
                    throw new ContentBuildException($"{where}: the unit bundle \"{bundle}\" or asset \"{asset}\" is not a plain name");
                string weapon = Text(row, "primary_weapon", where);
                if (weapon.Contains('/') || weapon.Contains('\\') || weapon.Contains(".."))
                    throw new ContentBuildException($"{where}: the weapon \"{weapon}\" is not a plain name");
                rows.Add((bundle, asset, weapon));
            }

            return rows;
        }
    }

    /// <summary>
    /// Gives the trimmed text, or an empty string when the row is no object or the member is
    /// missing or not a string. Units therefore treats " " and a number like an absent value.
    /// </summary>
    private static string Text(JsonElement row, string member, string where)
    {
        if (row.ValueKind != JsonValueKind.Object || !row.TryGetProperty(member, out var v) || v.ValueKind != JsonValueKind.String)
            return string.Empty;
        try
        {
            return v.GetString()!.Trim();
        }
        catch (InvalidOperationException e)
        {
            // A lone surrogate cannot be read as text.
            throw new ContentBuildException($"{where}: \"{member}\" is not valid Unicode ({e.Message})");
        }
    }

    /// <summary>
    /// Adds the file only if it exists and the name is still free, so several units carrying the
    /// same weapon in one bundle list it once.
    /// </summary>
    private static void Add(string root, Dictionary<string, AssetFile> files, string name, string relative)
    {
        string full = Path.Combine(root, relative);
        if (File.Exists(full) && !files.ContainsKey(name))
            files[name] = Asset(root, name, full);
    }

    private static AssetFile Asset(string root, string name, string full) => BundleSources.Asset(root, full, name, null);
}
