/*
 * Copies the estimate into a public field and one label at each late update; without a downloader,
 * or with the readings frozen in the loading scene, the last text stays.
 */
using Ostrelan.Platform.UI;
using VeskCo.Osk.Loading;
using VeskCo.Utils;

/// <summary>"Estimated Time Left" and the time left (hours not capped), or "Calculating..." early in a measurement.</summary>
public sealed class DownloadTimeText : LateBehaviour
{
    public Text? Status;
    public float estimatedTimeLeft;

    public AssetDownloader? Downloader { get; set; }

    public AssetDownloadStats? Stats { get; set; }

    public override void UpdateLate()
    {
        if (DownloadReadings.Of(Downloader, Stats) is not { } r || r.FrozenInLoading || Status is null)
            return;
        estimatedTimeLeft = r.Estimate;
        Status.Content = Text(r);
    }

    public static string Text(DownloadReadings r)
    {
        if (r.Total == 0 || r.Progress >= 1f)
            return string.Empty;
        // A zero estimate is believed only after three seconds of measuring; from then on it
        // prints "00:00".
        if (r.Estimate == 0f && r.Timer < DownloadTextFormat.MeasuringSeconds)
            return "Estimated Time Left\nCalculating...";
        // 65 seconds give "01:05", 3,725 give "01:02:05" and 360,000 give "100:00:00".
        var (h, m, s) = DownloadTextFormat.TimeParts(r.Estimate);
        string minutes = DownloadTextFormat.TwoDigit(m) + ":" + DownloadTextFormat.TwoDigit(s);
        return "Estimated Time Left\n" + (h > 0 ? DownloadTextFormat.TwoDigit(h) + ":" + minutes : minutes);
    }
}
