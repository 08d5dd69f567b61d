namespace Ostrelan.Platform.Bundles;

/// <summary>The rules for bundle names and archive entry paths, shared by the reader and the writer.</summary>
public static class BundlePaths
{
    /// <summary>The manifest entry at the archive's root.</summary>
    public const string ManifestEntry = "manifest.json";

    /// <summary>
    /// A bundle name is also a file name on disk and in download paths: one non-empty segment of letters,
    /// digits and "._-" that is neither "." nor "..".
    /// </summary>
    public static bool IsValidBundleName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 128 || name is "." or "..")
            return false;
        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-'))
                return false;
        }

        return true;
    }

    /// <summary>
    /// An entry path stays inside the archive: relative, "/"-separated, no empty, "." or ".." segment,
    /// no backslash, colon or control character.
    /// </summary>
    public static bool IsSafeEntryPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 512)
            return false;
        foreach (char c in path)
        {
            if (char.IsControl(c) || c is '\\' or ':')
                return false;
        }

        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment is "." or "..")
                return false;
        }

        return true;
    }

    /// <summary>An asset name: non-empty, without control characters, at most 256 characters.</summary>
    public static bool IsValidAssetName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > 256)
            return false;
        foreach (char c in name)
        {
            if (char.IsControl(c))
                return false;
        }

        return true;
    }
}
