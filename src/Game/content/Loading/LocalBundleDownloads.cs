using VeskCo.Utils;
using System.Collections;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The bundles of the local content build, which are on the device already: every list and download step ends
/// at once with nothing to fetch. Stands in where no downloader from the CDN is composed.
/// </summary>
public sealed class LocalBundleDownloads : IBundleDownloads
{
    public bool IsDone => true;

    public bool HadError => false;

    public string Status => string.Empty;

    public string Commit { get; set; } = string.Empty;

    public float TotalProgress => 1f;

    public long TotalSize => 0;

    public long DownloadedSize => 0;

    public float EstimatedTimeRemaining => 0f;

    public float AverageSpeed => 0f;

    public float MostRecentSpeed => 0f;

    public float StatsTimer => 0f;

    public Action<bool>? ConfirmConnectionPopup { set { } }

    public void SetDownloadConfiguration(bool wifiOnly)
    {
    }

    public IEnumerator DownloadAndSortMetadata()
    {
        yield break;
    }

    public SufficientDiskSpaceCheck CheckSufficientDiskSpace() => new(0);

    public void StartRequiredDownload()
    {
    }

    public void StopCurrentDownloadProcess()
    {
    }

    public void StartBackgroundDownload()
    {
    }
}
