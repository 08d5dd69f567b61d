using VeskCo.Utils;
using System.Collections;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The bundle downloader as the loading steps and the loading screen see it: the list of the current commit, the
/// disk check for what is pending, the required downloads with their progress and speed, and the background
/// downloads after them. Main thread; each operation ends with <see cref="IsDone"/>, and <see cref="HadError"/>
/// with <see cref="Status"/> saying why.
/// </summary>
public interface IBundleDownloads
{
    bool IsDone { get; }

    bool HadError { get; }

    string Status { get; }

    /// <summary>The bundle commit whose list is used.</summary>
    string Commit { get; set; }

    /// <summary>0 to 1 over the required downloads.</summary>
    float TotalProgress { get; }

    long TotalSize { get; }

    long DownloadedSize { get; }

    /// <summary>Seconds left, as the download statistics estimate it.</summary>
    float EstimatedTimeRemaining { get; }

    /// <summary>Bytes per second.</summary>
    float AverageSpeed { get; }

    float MostRecentSpeed { get; }

    /// <summary>Seconds the statistics have measured.</summary>
    float StatsTimer { get; }

    /// <summary>What the downloader calls when it needs the player's choice about mobile data (true: modal).</summary>
    Action<bool>? ConfirmConnectionPopup { set; }

    /// <summary>True: download over Wi-Fi only; false: mobile data too.</summary>
    void SetDownloadConfiguration(bool wifiOnly);

    IEnumerator DownloadAndSortMetadata();

    SufficientDiskSpaceCheck CheckSufficientDiskSpace();

    void StartRequiredDownload();

    void StopCurrentDownloadProcess();

    void StartBackgroundDownload();
}
