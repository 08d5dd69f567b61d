/*
 * Turns one reading of the downloader and its statistics per late update into a bar width and
 * three rich-text strings. UpdateLate sets the bar and the progress text each time it gets a
 * reading; with the download finished or nothing to download it blanks speed and time and goes no
 * further. LastEst and LastSpeed hold the values last written, which decide whether those two
 * texts are built again. The static text methods work from their arguments alone, so they can be
 * called without a display.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.Loading;
using VeskCo.Utils;

/// <summary>
/// A progress bar with the percentage and megabytes, the speed and the time left of the current download, in the
/// engine's rich text. The speed and time are rewritten only when the most recent speed or the estimate changed.
/// </summary>
public sealed class DownloadProgressDisplay : LateBehaviour
{
    /// <summary>
    /// The share of the bar already filled at zero progress; the remaining 0.93 follows the
    /// download.
    /// </summary>
    public const float OFFSET = 0.07f;
    public const float TEN_HOURS = 36000f;
    private const string Calculating = "<color=#c0c0c0ff>Calculating...</color>";

    public Text? Progress;
    public Text? Speed;
    public Text? EstTime;

    /// <summary>The bar's fill, whose width is the slider's value.</summary>
    public RectTransform? ProgressBar;

    public SceneObject? OneOffMessage;
    /// <summary>
    /// Starts at -1, like LastSpeed, so that a first reading of zero still differs and gets
    /// written.
    /// </summary>
    public float LastEst = -1f;
    public float LastSpeed = -1f;

    public AssetDownloader? Downloader { get; set; }

    public AssetDownloadStats? Stats { get; set; }

    public float SliderValue { get; private set; }

    protected override void Awake()
    {
        LastEst = LastSpeed = -1f;
        // Without an asset manager the display switches off its own scene object, so whatever
        // shares that object goes with it.
        if (AssetManager.Instance is null)
            SceneObject.SetActive(false);
    }

    public override void UpdateLate()
    {
        if (DownloadReadings.Of(Downloader, Stats) is not { } r)
            return;
        // Half done gives 0.5 * 0.93 + 0.07 = 0.535; the cap keeps a progress above 1 from
        // widening the bar past its track.
        SliderValue = Math.Min(r.Progress * (1f - OFFSET) + OFFSET, 1f);
        if (ProgressBar is not null)
            ProgressBar.AnchorMax = new System.Numerics.Vector2(SliderValue, ProgressBar.AnchorMax.Y);
        OneOffMessage?.SetActive(r.Progress != 0f && r.Progress != 1f);
        Set(Progress, ProgressText(r.Progress, r.Done, r.Total));
        if (r.Progress >= 1f || r.Total == 0)
        {
            Set(EstTime, string.Empty);
            Set(Speed, string.Empty);
            return;
        }

        if (r.Estimate != LastEst)
        {
            Set(EstTime, TimeText(r.Estimate, r.Timer));
            LastEst = r.Estimate;
        }

        if (r.MostRecent != LastSpeed)
        {
            Set(Speed, SpeedText(r.MostRecent, r.Average, r.Timer));
            LastSpeed = r.MostRecent;
        }
    }

    public static string ProgressText(float progress, long done, long total)
    {
        if (total == 0)
            return string.Empty;
        // Rounding down keeps 99.96% at "99.9%", so the complete text waits for a full 100.0.
        double p = DownloadTextFormat.Percent(progress);
        long d = DownloadTextFormat.Megabytes(done), t = DownloadTextFormat.Megabytes(total);
        return p != 100.0
            ? $"<size=60>{DownloadTextFormat.OneDecimal(p)}%</size>\n<color=#c0c0c0ff>{d} OF {t}MB</color>"
            : $"<size=60>DOWNLOAD COMPLETE</size>\n<color=#c0c0c0ff>{d} OF {t} MB</color>";
    }

    public static string TimeText(float seconds, float timer)
    {
        // Exactly ten hours still prints as "10:00:00". A zero estimate counts as real only after
        // three seconds of measuring, and then prints "00:00".
        if (seconds > TEN_HOURS || (seconds == 0f && timer < DownloadTextFormat.MeasuringSeconds))
            return "<size=60>TIME LEFT</size>\n" + Calculating;
        var (h, m, s) = DownloadTextFormat.TimeParts(seconds);
        string time = h < 1
            ? $"{DownloadTextFormat.TwoDigit(m)}:{DownloadTextFormat.TwoDigit(s)}"
            : $"{DownloadTextFormat.TwoDigit(h)}:{DownloadTextFormat.TwoDigit(m)}:{DownloadTextFormat.TwoDigit(s)}";
        return $"<size=60>TIME LEFT</size>\n<color=#c0c0c0ff>{time}</color>";
    }

    public static string SpeedText(float mostRecent, float average, float timer)
    {
        bool measuring = timer < DownloadTextFormat.MeasuringSeconds;
        if ((mostRecent == 0f || average <= 0f) && measuring)
            return "<size=60>SPEED</size>\n" + Calculating;
        // A most recent speed of zero shows "0.0 kB/s" even while the average is still positive,
        // so a stalled download reads as stalled. An average of 1,572,864 bytes a second prints
        // "1.5 MB/s".
        float speed = mostRecent == 0f ? 0f : Math.Max(0f, average);
        var (value, mb) = DownloadTextFormat.Speed(speed);
        return $"<size=60>SPEED</size>\n<color=#c0c0c0ff>{DownloadTextFormat.OneDecimal(value)} {(mb ? "MB/s" : "kB/s")}</color>";
    }

    private static void Set(Text? text, string content)
    {
        if (text is not null)
            text.Content = content;
    }
}
