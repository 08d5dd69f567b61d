using Ostrelan.Platform.Bundles;

namespace VeskCo.Osk.Loading;

/// <summary>
/// Where this machine's content build put the bundles of a commit: <c>OSTRELAN_BUNDLE_DIR</c> when set, else
/// "build/content/Android/{commit}" in the first folder upward from the working directory or the program's own
/// that has one. Until bundles are downloaded, the asset manager loads from here.
/// </summary>
public static class LocalContentBuild
{
    public const string DirectoryVariable = "OSTRELAN_BUNDLE_DIR";

    /// <summary>
    /// The folder of the content build itself (the bundles' platform folder and the offline data beside it), or
    /// null when there is none: two levels above <c>OSTRELAN_BUNDLE_DIR</c> when that is set, else the first
    /// "build/content" upward from the working directory or the program's own.
    /// </summary>
    public static string? FindBuildRoot()
    {
        string? set = Environment.GetEnvironmentVariable(DirectoryVariable);
        if (!string.IsNullOrWhiteSpace(set))
            return Directory.GetParent(Path.GetFullPath(set.Trim()).TrimEnd(Path.DirectorySeparatorChar))?.Parent?.FullName;
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string build = Path.Combine(dir.FullName, "build", "content");
                if (Directory.Exists(Path.Combine(build, AssetManager.ManifestBundleName)))
                    return build;
            }
        }

        return null;
    }

    /// <summary>The bundle folder, or null when there is no build. An empty <paramref name="commit"/> takes the only commit built.</summary>
    public static string? FindBundleDirectory(string commit)
    {
        string? set = Environment.GetEnvironmentVariable(DirectoryVariable);
        if (!string.IsNullOrWhiteSpace(set))
            return set.Trim();
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string platform = Path.Combine(dir.FullName, "build", "content", AssetManager.ManifestBundleName);
                if (!Directory.Exists(platform))
                    continue;
                if (commit.Length > 0 && BundlePaths.IsValidBundleName(commit))
                {
                    string exact = Path.Combine(platform, commit);
                    if (Directory.Exists(exact))
                        return exact;
                }

                var built = Directory.GetDirectories(platform);
                if (commit.Length == 0 && built.Length == 1)
                    return built[0];
            }
        }

        return null;
    }
}
