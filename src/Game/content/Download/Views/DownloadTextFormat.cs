using System.Globalization;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The numbers the download displays show: whole megabytes of 1,048,576 bytes rounded down, speeds in kilobytes
/// below a megabyte a second and in megabytes from there on (rounded down to one decimal), percentages rounded
/// down to one decimal, and time left split into whole hours, minutes and seconds.
/// </summary>
public static class DownloadTextFormat
{
    public const long Megabyte = 1_048_576;
    public const float Kilobyte = 1024f;

    /// <summary>Below this many seconds of measuring, a zero is not yet a measurement.</summary>
    public const float MeasuringSeconds = 3f;

    public static long Megabytes(long bytes) => bytes <= 0 ? 0 : bytes / Megabyte;

    /// <summary>The speed's value to one decimal, rounded down, and whether it is in megabytes.</summary>
    public static (double Value, bool InMegabytes) Speed(double bytesPerSecond)
    {
        bool mb = bytesPerSecond >= Megabyte;
        double unit = mb ? Megabyte : Kilobyte;
        return (Math.Floor(bytesPerSecond / unit * 10.0) / 10.0, mb);
    }

    /// <summary>The speed as "{0:0.0} KB/s" or "{0:0.0} MB/s", or with the given unit texts.</summary>
    public static string SpeedText(double bytesPerSecond, string kbFormat = "{0:0.0} KB/s", string mbFormat = "{0:0.0} MB/s")
    {
        var (value, mb) = Speed(bytesPerSecond);
        return string.Format(CultureInfo.InvariantCulture, mb ? mbFormat : kbFormat, value);
    }

    /// <summary>One decimal, always printed ("50.0").</summary>
    public static string OneDecimal(double value) => value.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>The percentage rounded down to one decimal.</summary>
    public static double Percent(double progress) => Math.Floor(progress * 1000.0) / 10.0;

    /// <summary>Whole hours, minutes and seconds of a time left truncated toward zero; negative times count as zero.</summary>
    public static (long Hours, long Minutes, long Seconds) TimeParts(double seconds)
    {
        long whole = seconds > 0 && !double.IsNaN(seconds) ? (long)Math.Min(seconds, long.MaxValue / 2) : 0;
        return (whole / 3600, whole / 60 % 60, whole % 60);
    }

    /// <summary>Two digits, with "00" for a negative number.</summary>
    public static string TwoDigit(long value) => value < 0 ? "00" : value.ToString("00", CultureInfo.InvariantCulture);
}
