using Ostrelan.Platform;
using Ostrelan.Platform.Bundles;

namespace VeskCo.Osk.Loading;

/// <summary>
/// Where bundle records keep their files and remember what is on disk: the bundle folder (the persistent data
/// directory), the stored preferences, and on the dedicated server the local cache it copies from. Also what a
/// transfer asks of the running game (whether the game network runs) and where failures are reported.
/// </summary>
public sealed class BundleStorage
{
    /// <summary>The dedicated server's cache of bundles: "{LocalCache}/{commit}/{name}".</summary>
    public const string DefaultLocalCache = "/tavrin/bundles";

    public BundleStorage(string directory, PreferenceStore preferences)
    {
        Directory = Path.GetFullPath(directory);
        Preferences = preferences;
        ThrottleTransfers = () => GameNetworkRunning;
        System.IO.Directory.CreateDirectory(Directory);
    }

    /// <summary>The client's own: the persistent data directory and its stored preferences.</summary>
    public static BundleStorage ForApplication() => new(Application.PersistentDataPath, Ostrelan.Platform.Preferences.Store);

    public string Directory { get; }

    public PreferenceStore Preferences { get; }

    /// <summary>True in the dedicated server, which copies bundles from <see cref="LocalCache"/> first.</summary>
    public bool IsServer { get; init; }

    public string LocalCache { get; init; } = DefaultLocalCache;

    /// <summary>Whether the game network runs, as the downloader saw it on the main thread this frame.</summary>
    public bool GameNetworkRunning
    {
        get => Volatile.Read(ref _gameNetworkRunning);
        set => Volatile.Write(ref _gameNetworkRunning, value);
    }

    private bool _gameNetworkRunning;

    /// <summary>Asked by transfers on their workers: true pauses after each chunk. The game network's state unless set.</summary>
    public Func<bool> ThrottleTransfers { get; init; }

    /// <summary>Analytics events of failures (name, parameters); none by default on the desktop.</summary>
    public Action<string, IReadOnlyDictionary<string, object>>? Analytics { get; init; }

    /// <summary>The file of a bundle or of one of its siblings; the name must be a plain file name that stays in the folder.</summary>
    public string PathOf(string fileName)
    {
        if (!BundlePaths.IsValidBundleName(fileName))
            throw new ArgumentException($"\"{fileName}\" is not a bundle file name.", nameof(fileName));
        string path = Path.GetFullPath(Path.Combine(Directory, fileName));
        if (!string.Equals(Path.GetDirectoryName(path), Directory.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
            throw new ArgumentException($"\"{fileName}\" leaves the bundle folder.", nameof(fileName));
        return path;
    }
}
