using System.Text.Json;

namespace Ostrelan.ContentBuild;

/// <summary>
/// The data a client needs to play with nothing else running, shipped beside its bundles: the data-version
/// files (<c>env/</c>), the static tables (<c>json/</c>), the data service's keys (<c>data/</c>), the app store's products (<c>store/</c>) and the
/// backend's catalog (<c>backend/catalog.json</c>, which names the starting soldiers), copied as they are into
/// the build folder under the same paths. Every file must be JSON; a file removed from the content goes from
/// the build too.
/// </summary>
internal static class OfflineData
{
    public static readonly string[] Folders = ["env", "json", "data", "store"];

    public const string Catalog = "backend/catalog.json";

    /// <summary>The files to ship, content path to full path; checked before anything is written.</summary>
    public static SortedDictionary<string, string> Read(string contentRoot)
    {
        string root = Path.GetFullPath(contentRoot);
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string folder in Folders)
        {
            string dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir))
                continue;
            foreach (string file in Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories))
                files[Path.GetRelativePath(root, file).Replace('\\', '/')] = file;
        }
        string catalog = Path.Combine(root, Catalog);
        if (File.Exists(catalog))
            files[Catalog] = catalog;
        foreach (var (path, file) in files)
        {
            try
            {
                using var _ = JsonDocument.Parse(File.ReadAllBytes(file));
            }
            catch (JsonException e)
            {
                throw new ContentBuildException($"{path}: not valid JSON: {e.Message}");
            }
        }
        return files;
    }

    public static void Write(SortedDictionary<string, string> files, string outputRoot, Action<string, byte[]> write)
    {
        foreach (var (path, file) in files)
            write(Path.Combine(outputRoot, path), File.ReadAllBytes(file));
        // Data removed from the content must not linger in the build.
        foreach (string folder in Folders.Append(Path.GetDirectoryName(Catalog)!))
        {
            string dir = Path.Combine(outputRoot, folder);
            if (!Directory.Exists(dir))
                continue;
            foreach (string stale in Directory.GetFiles(dir, "*", SearchOption.AllDirectories))
            {
                if (!files.ContainsKey(Path.GetRelativePath(outputRoot, stale).Replace('\\', '/')))
                    File.Delete(stale);
            }
        }
    }
}
