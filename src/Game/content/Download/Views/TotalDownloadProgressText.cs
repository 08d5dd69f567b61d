/*
 * Shows the overall progress in one label and keeps the last reading in public fields. UpdateLate
 * refreshes them, and OnEnable uses what they held before the object was switched off to decide
 * whether the label is still wanted.
 */
using Ostrelan.Platform.UI;
using VeskCo.Osk.Loading;
using VeskCo.Utils;

/// <summary>The percentage with the downloaded and total megabytes, or "Download Complete"; off in the loading scene once the required bundles are in.</summary>
public sealed class TotalDownloadProgressText : LateBehaviour
{
    public Text? Status;
    public float totalDownloadSize;
    public float totalDownloadSizeSoFar;
    public float totalDownloadProgress;

    public AssetDownloader? Downloader { get; set; }

    public AssetDownloadStats? Stats { get; set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (DownloadReadings.Of(Downloader, Stats) is { FrozenInLoading: true })
        {
            SceneObject.SetActive(false);
            return;
        }

        // The fields are zero until the first update, so the size check keeps the label on at
        // first; it is hidden only when re-enabled after a finished download.
        if (totalDownloadSize > 0 && totalDownloadProgress >= 1f)
            Status?.SceneObject.SetActive(false);
    }

    public override void UpdateLate()
    {
        if (DownloadReadings.Of(Downloader, Stats) is not { } r)
            return;
        // The update of this frame still runs.
        if (r.FrozenInLoading)
            SceneObject.SetActive(false);
        totalDownloadSize = r.Total;
        totalDownloadSizeSoFar = r.Done;
        totalDownloadProgress = r.Progress;
        if (Status is not null)
            Status.Content = Text(r.Progress, r.Done, r.Total);
    }

    public static string Text(float progress, long done, long total)
    {
        if (total == 0)
            return string.Empty;
        // Rounded down, so 99.96% still reads "99.9%" and the complete text needs a full 100.0.
        double p = DownloadTextFormat.Percent(progress);
        string sizes = DownloadTextFormat.Megabytes(done) + " of " + DownloadTextFormat.Megabytes(total) + " MB";
        return p != 100.0 ? DownloadTextFormat.OneDecimal(p) + "%\n" + sizes : "Download Complete\n" + sizes;
    }
}
