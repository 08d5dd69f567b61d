using Ostrelan.Platform;
using VeskCo.Osk.Loading;

/// <summary>The downloader and statistics the progress texts read: the session's, unless a screen gives its own.</summary>
public readonly record struct DownloadReadings(long Total, long Done, float Progress, float Estimate, float Average, float MostRecent, float Timer, bool RequiredDone)
{
    public static DownloadReadings? Of(AssetDownloader? downloader, AssetDownloadStats? stats)
    {
        downloader ??= AssetDownloader.Instance;
        stats ??= AssetDownloadStats.Instance;
        if (downloader is null)
            return null;
        return new DownloadReadings(downloader.TotalDownloadSize, downloader.TotalDownloadedSize, downloader.TotalDownloadProgress,
            stats?.EstimatedTimeRemaining ?? 0f, stats?.AverageSpeed ?? 0f, stats?.MostRecentSpeed ?? 0f, stats?.Timer ?? 0f,
            downloader.RequiredBundlesDownloaded);
    }

    /// <summary>In the loading scene, once the required bundles are in, the texts there keep their last value.</summary>
    public bool FrozenInLoading => RequiredDone && SceneManager.ActiveScene?.Name == Config.LoadingScene;
}
