namespace Ostrelan.Services;

/// <summary>
/// Files of the content directory, found by path segments that come from requests. A segment must be
/// a plain name (letters, digits, '.', '_', '-', not only dots), so no request can leave the directory.
/// </summary>
public sealed class ContentStore
{
    private readonly string _root;

    public ContentStore(string root)
    {
        _root = Path.GetFullPath(root);
        if (!Directory.Exists(_root))
            throw new DirectoryNotFoundException($"Content directory not found: {_root}");
    }

    public string Root => _root;

    /// <summary>The full path of an existing file under the root named by <paramref name="segments"/>, or null.</summary>
    public string? Find(params string[] segments)
    {
        foreach (var segment in segments)
        {
            if (!IsPlainName(segment))
                return null;
        }

        var path = Path.GetFullPath(Path.Combine([_root, .. segments]));
        if (!path.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        return File.Exists(path) ? path : null;
    }

    public static bool IsPlainName(string? segment)
    {
        if (string.IsNullOrEmpty(segment) || segment.Length > 128)
            return false;
        bool onlyDots = true;
        foreach (char c in segment)
        {
            if (c != '.')
                onlyDots = false;
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-'))
                return false;
        }

        return !onlyDots;
    }
}
