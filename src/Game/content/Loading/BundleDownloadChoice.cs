using VeskCo.Osk.UI;
using VeskCo.Utils;

namespace VeskCo.Osk.Loading;

/// <summary>The settings screen's download choice, kept where the asset downloader reads it and handed to the bundle downloads.</summary>
public sealed class BundleDownloadChoice(IBundleDownloads downloads) : IDownloadChoice
{
    public int GetDownloadConfiguration(int defaultValue) => Settings.GetInt(AssetDownloader.DownloadSettingsKey, defaultValue);

    public void SetDownloadConfiguration(bool wifiOnly)
    {
        // The local bundle downloads (no downloader) store nothing themselves.
        Settings.SetInt(AssetDownloader.DownloadSettingsKey, wifiOnly ? 1 : 0, localOnly: true);
        downloads.SetDownloadConfiguration(wifiOnly);
    }
}
