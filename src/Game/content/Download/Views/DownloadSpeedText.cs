/*
 * Writes the average speed into one label at each late update, leaving the last text in place when
 * there is no downloader or the readings are frozen in the loading scene. The static Text method
 * makes the string and also hands back the two speeds, which end up in the public fields.
 */
using Ostrelan.Platform.UI;
using VeskCo.Osk.Loading;
using VeskCo.Utils;

/// <summary>"Average Speed" and the download's average speed, or "Calculating..." early in a measurement.</summary>
public sealed class DownloadSpeedText : LateBehaviour
{
    public Text? Status;
    public float AvgSpeed;
    public float RecentSpeed;

    public AssetDownloader? Downloader { get; set; }

    public AssetDownloadStats? Stats { get; set; }

    public override void UpdateLate()
    {
        if (DownloadReadings.Of(Downloader, Stats) is not { } r || r.FrozenInLoading || Status is null)
            return;
        Status.Content = Text(r, out AvgSpeed, out RecentSpeed);
    }

    public static string Text(DownloadReadings r, out float average, out float recent)
    {
        average = r.Average;
        recent = r.MostRecent;
        if (r.Total == 0 || r.Progress >= 1f)
            return string.Empty;
        // A stalled download counts as average zero, in the field as well as in the text.
        if (recent == 0f)
            average = 0f;
        // In the first three seconds both speeds must be above zero to be shown; later a zero is
        // printed as "0.0 kB/s".
        if ((recent != 0f && average > 0f) || r.Timer >= DownloadTextFormat.MeasuringSeconds)
        {
            var (value, mb) = DownloadTextFormat.Speed(Math.Max(0f, average));
            return "Average Speed\n" + DownloadTextFormat.OneDecimal(value) + (mb ? " MB/s" : " kB/s");
        }

        return "Average Speed\nCalculating...";
    }
}
