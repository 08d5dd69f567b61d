using System.Globalization;

namespace VeskCo.Osk.Loading;

/// <summary>The download panel's bar and texts from the downloader's numbers: pure, so each rule is checked alone.</summary>
public static class LoadingTexts
{
    /// <summary>Share of the bar filled before any byte is downloaded.</summary>
    public const float ProgressBarOffsetAmount = 0.07f;

    /// <summary>Above this estimate the time left shows the calculating text.</summary>
    public const float TenHoursInSeconds = 36000f;

    public const string SpeedLabelMbFormat = "{0:0.0}MB/s";
    public const string SpeedLabelKbFormat = "{0:0.0}kB/s";
    public const float MeasuringTime = 3f;
    public const long Mebibyte = 1_048_576;

    /// <summary>The bar's width as a share of its parent, 0 to 1.</summary>
    public static float BarWidth(float progress) => Math.Clamp(progress * (1f - ProgressBarOffsetAmount) + ProgressBarOffsetAmount, 0f, 1f);

    /// <summary>Progress in percent, cut (not rounded) to a tenth: 0.12345 gives "12.3%".</summary>
    public static string Percent(float progress) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.0}%", MathF.Floor(progress * 1000f) / 10f);

    /// <summary>Downloaded and total whole mebibytes, in the localised format ({0} of {1}).</summary>
    public static string Megabytes(string format, long downloaded, long total)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, downloaded / Mebibyte, total / Mebibyte);
        }
        catch (FormatException)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0} / {1} MB", downloaded / Mebibyte, total / Mebibyte);
        }
    }

    /// <summary>The estimate as m:ss or h:mm:ss; the calculating text above ten hours or at 0 in the first 3 s of measuring.</summary>
    public static string TimeLeft(float estimate, float timer, string calculating)
    {
        if (estimate > TenHoursInSeconds || (estimate == 0f && timer < MeasuringTime) || float.IsNaN(estimate) || estimate < 0f)
            return calculating;
        var span = TimeSpan.FromSeconds(estimate);
        int hours = (int)span.TotalHours;
        return hours == 0
            ? string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", span.Minutes, span.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}:{2:00}", hours, span.Minutes, span.Seconds);
    }

    /// <summary>Bytes per second as kB/s below one MiB/s, MB/s from it; the calculating text while nothing was measured.</summary>
    public static string Speed(float bytesPerSecond, float timer, string calculating)
    {
        if (bytesPerSecond <= 0f && timer < MeasuringTime)
            return calculating;
        return bytesPerSecond < Mebibyte
            ? string.Format(CultureInfo.InvariantCulture, SpeedLabelKbFormat, bytesPerSecond / 1024f)
            : string.Format(CultureInfo.InvariantCulture, SpeedLabelMbFormat, bytesPerSecond / Mebibyte);
    }
}
