/*
 * Forwards bundle download calls to a shared AssetDownloader and reads speed and time figures from
 * the separate AssetDownloadStats component. Downloader calls go through one property that finds
 * or creates the component, so even reading a status can create it. The statistics members only
 * look the component up and give 0 while there is none.
 */
using System.Collections;
using VeskCo.DI;
using VeskCo.Utils;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The bundle downloader from the CDN as the loading steps see it: the session's <see cref="AssetDownloader"/> (made on
/// first use, on its object kept across loads, with its download statistics beside it) and its numbers.
/// </summary>
public sealed class DownloaderBundles : IBundleDownloads
{
    private readonly CdnService _cdn;
    private readonly AssetBundleDownloadedSignal? _downloaded;
    private AssetDownloader? _downloader;

    public DownloaderBundles(CdnService cdn, AssetBundleDownloadedSignal? downloaded)
    {
        _cdn = cdn ?? throw new ArgumentNullException(nameof(cdn));
        _downloaded = downloaded;
    }

    private AssetDownloader Downloader
    {
        get
        {
            // A destroyed component is still a non-null reference, so the cached one is reused
            // only while it is alive; otherwise the steps below fetch or make another.
            if (_downloader is { IsDestroyed: false })
                return _downloader;
            // Must be read before Create, as it decides whether Init runs. A downloader that
            // already exists is adopted as it is, without this object's CDN service or signal.
            bool made = AssetDownloader.Instance is null;
            _downloader = AssetDownloader.Create();
            if (made)
                _downloader.Init(_cdn, BundleStorage.ForApplication(), _downloaded);
            // Checked apart from the creation above, so an adopted downloader without statistics
            // gets them too, and a second component is not added.
            if (AssetDownloadStats.Instance is null)
                _downloader.SceneObject.AddComponent<AssetDownloadStats>();
            return _downloader;
        }
    }

    private static AssetDownloadStats? Stats => AssetDownloadStats.Instance;

    public bool IsDone => Downloader.IsDone;

    public bool HadError => Downloader.HadError;

    public string Status => Downloader.Status;

    public string Commit
    {
        get => Downloader.Commit;
        set => Downloader.Commit = value;
    }

    public float TotalProgress => Downloader.TotalDownloadProgress;

    public long TotalSize => Downloader.TotalDownloadSize;

    public long DownloadedSize => Downloader.TotalDownloadedSize;

    public float EstimatedTimeRemaining => Stats?.EstimatedTimeRemaining ?? 0f;

    public float AverageSpeed => Stats?.AverageSpeed ?? 0f;

    public float MostRecentSpeed => Stats?.MostRecentSpeed ?? 0f;

    public float StatsTimer => Stats?.Timer ?? 0f;

    public Action<bool>? ConfirmConnectionPopup
    {
        set
        {
            // Null is ignored: it neither clears the current callback nor creates a downloader.
            if (value is not null)
                Downloader.CreateConfirmConnectionPopupAction = value;
        }
    }

    public void SetDownloadConfiguration(bool wifiOnly) => Downloader.SetDownloadConfiguration(wifiOnly);

    public IEnumerator DownloadAndSortMetadata() => Downloader.DownloadAndSortMetadata();

    public SufficientDiskSpaceCheck CheckSufficientDiskSpace() => Downloader.CheckSufficientDiskSpace();

    public void StartRequiredDownload() => Downloader.StartRequiredDownload();

    public void StopCurrentDownloadProcess() => Downloader.StopCurrentDownloadProcess();

    public void StartBackgroundDownload() => Downloader.StartBackgroundDownload();
}
