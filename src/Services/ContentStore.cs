namespace Ostrelan.Services;

/// <summary>
/// Files of the content directory, found by path segments that come from requests. A segment must be
/// a plain name (letters, digits, '.', '_', '-', not only dots), so no request can leave the directory,
/// and the file's real location (every symbolic link on the way followed) must lie inside it too: a link
/// in the folder that points elsewhere (at the data folder's secret, say) is not served.
/// </summary>
public sealed class ContentStore
{
    private readonly string _root;
    private readonly string _realRoot;

    public ContentStore(string root)
    {
        _root = Path.GetFullPath(root);
        if (!Directory.Exists(_root))
            throw new DirectoryNotFoundException($"Content directory not found: {_root}");
        _realRoot = RealPath(_root) ?? _root;
    }

    public string Root => _root;

    /// <summary>Told of each file refused because its real location lies outside the directory.</summary>
    public ILogger? Log { get; set; }

    /// <summary>The full path of an existing file under the root named by <paramref name="segments"/>, or null.</summary>
    public string? Find(params string[] segments)
    {
        foreach (var segment in segments)
        {
            if (!IsPlainName(segment))
                return null;
        }

        var path = Path.GetFullPath(Path.Combine([_root, .. segments]));
        if (!path.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(path))
            return null;
        var real = RealPath(path);
        if (real is null || !real.StartsWith(_realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log?.LogWarning("Refused {Path}: a link in the content directory leads outside it", Path.GetRelativePath(_root, path));
            return null;
        }
        return real;
    }

    /// <summary>
    /// The path with every symbolic link on the way replaced by what it points at (as the system would
    /// follow them), or null for a loop of links.
    /// </summary>
    internal static string? RealPath(string path, int depth = 0)
    {
        if (depth > 40)
            return null;
        if (!Path.IsPathRooted(path))
            path = Path.Combine(Environment.CurrentDirectory, path);
        string root = Path.GetPathRoot(path)!;
        string current = root;
        foreach (var part in path[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".")
                continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? root;
                continue;
            }
            string next = Path.Combine(current, part);
            if (new FileInfo(next).LinkTarget is { } target)
            {
                string? resolved = RealPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target), depth + 1);
                if (resolved is null)
                    return null;
                next = resolved;
            }
            current = next;
        }
        return current;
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
