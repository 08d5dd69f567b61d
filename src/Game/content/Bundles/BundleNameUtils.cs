namespace VeskCo.Osk.Loading;

/// <summary>The manifest names of bundles: a bundle's manifest is its name with the extension ".manifest".</summary>
public static class BundleNameUtils
{
    public const string ManifestExtension = ".manifest";

    /// <summary>The extension of the last path segment is exactly ".manifest".</summary>
    public static bool CheckForManifestExtension(string name) =>
        string.Equals(Path.GetExtension(name), ManifestExtension, StringComparison.Ordinal);

    /// <summary>The name with its extension replaced by ".manifest", or with ".manifest" added when it has none.</summary>
    public static string AddManifestExtension(string name) => Path.ChangeExtension(name, ManifestExtension);

    /// <summary>For a manifest name, the file name without directory and extension; any other name unchanged.</summary>
    public static string RemoveManifestExtension(string name) =>
        CheckForManifestExtension(name) ? Path.GetFileNameWithoutExtension(name) : name;

    /// <summary>A new list with each name followed by its manifest name.</summary>
    public static List<string> GetBundlesAndManifests(IEnumerable<string> names)
    {
        var list = new List<string>();
        foreach (var name in names)
        {
            list.Add(name);
            list.Add(AddManifestExtension(name));
        }

        return list;
    }
}
