using System.Text.Json;
using Ostrelan.Platform;
using Ostrelan.Platform.Bundles;
using Tavrin.Log;

namespace VeskCo.Osk.Loading;

/// <summary>
/// Reads the bundle list of one commit ("bundles/{commit}.json"): an object with "hashes" (file, hash, sha256, size,
/// platform) and "patches" (platform, patch, old_commit, size); only "Android" elements count. Names and commits
/// become paths, so each must be one plain segment not ending like the partial files beside a bundle ("_temp",
/// "_delta"); a list holding another, a file listed twice, or a file without both hashes is refused as a whole,
/// naming it, before any record is made.
/// </summary>
public static class BundleListDocument
{
    public const string Platform = "Android";

    /// <summary>The records of the list in list order, by name.</summary>
    /// <exception cref="BundleListException">The list cannot be used.</exception>
    public static Dictionary<string, Bundle> Read(string json, string commit, BundleStorage storage)
    {
        if (!BundlePaths.IsValidBundleName(commit))
            throw new BundleListException($"The bundle commit \"{commit}\" is not a plain name");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new BundleListException("The bundle list is not JSON: " + e.Message);
        }

        var entries = new List<BundleEntry>();
        var patches = new List<(string Patch, string OldCommit, long Size)>();
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("hashes", out var hashes) || hashes.ValueKind != JsonValueKind.Array
                || !root.TryGetProperty("patches", out var patchList) || patchList.ValueKind != JsonValueKind.Array)
                throw new BundleListException("The bundle list is not an object with the arrays \"hashes\" and \"patches\"");

            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var element in hashes.EnumerateArray())
            {
                if (element.ValueKind != JsonValueKind.Object || Text(element, "platform") != Platform)
                    continue;
                string file = Text(element, "file");
                if (!BundlePaths.IsValidBundleName(file))
                    throw new BundleListException($"The bundle list names the file \"{file}\", which is not a plain file name");
                // Those names are the partial files kept beside each bundle.
                if (file.EndsWith("_temp", StringComparison.Ordinal) || file.EndsWith("_delta", StringComparison.Ordinal))
                    throw new BundleListException($"The bundle list names the file \"{file}\", whose ending is kept for partial downloads");
                if (!seen.Add(file))
                    throw new BundleListException($"The bundle list names the file \"{file}\" twice");
                string hash = Text(element, "hash");
                string sha = Text(element, "sha256").ToLowerInvariant();
                if (hash.Length == 0 || sha.Length != 64 || !sha.All(char.IsAsciiHexDigit))
                    throw new BundleListException($"The bundle list gives no hash and SHA-256 for \"{file}\"");
                entries.Add(new BundleEntry(file, hash, sha, Size(element)));
            }

            foreach (var element in patchList.EnumerateArray())
            {
                if (element.ValueKind != JsonValueKind.Object || Text(element, "platform") != Platform)
                    continue;
                string old = Text(element, "old_commit");
                if (!BundlePaths.IsValidBundleName(old))
                    throw new BundleListException($"The bundle list names the old commit \"{old}\", which is not a plain name");
                patches.Add((Text(element, "patch"), old, Size(element)));
            }
        }

        var bundles = new Dictionary<string, Bundle>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            var bundle = new Bundle(entry, commit, storage);
            bundles.Add(bundle.Name, bundle);
            string patchName = bundle.Name + "_delta";
            string localCommit = bundle.LocalCommit;
            foreach (var (patch, old, size) in patches)
            {
                if (patch == patchName && old == localCommit)
                    bundle.SetPatch(size);
            }
        }

        Log.Info("Downloaded bundle list for commit " + commit);
        return bundles;
    }

    private static string Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : string.Empty;

    // Sizes are 32-bit in the list's readers; a number that does not fit counts as 0.
    private static long Size(JsonElement element)
    {
        if (!element.TryGetProperty("size", out var value))
            return 0;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int size))
            return size;
        PlatformLog.LogError($"Could not convert the bundle size {value.GetRawText()} to a 32-bit integer");
        return 0;
    }
}
