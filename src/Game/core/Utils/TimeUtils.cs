using System.Globalization;

namespace VeskCo.Utils;

public static class TimeUtils
{
    /// <summary>"m:ss" of the nearest whole second (ties to even), with a leading "-" for negative times: 65.4 gives "1:05".</summary>
    public static string FormatTimeMinutesSeconds(float seconds)
    {
        string sign = seconds < 0f ? "-" : string.Empty;
        // Through double: the cast saturates, so infinities cannot overflow Math.Abs.
        long n = (long)Math.Abs(Math.Round((double)seconds, MidpointRounding.ToEven));
        long rest = n % 60;
        return sign + (n / 60).ToString(CultureInfo.InvariantCulture) + (rest < 10 ? ":0" : ":") + rest.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Whole seconds rounded up, with a leading "-" for negative times: -2.5 gives "-2".</summary>
    public static string FormatTimeSeconds(float seconds)
    {
        string sign = seconds < 0f ? "-" : string.Empty;
        return sign + ((long)Math.Abs(Math.Ceiling((double)seconds))).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"ss" below a minute as "00:ss", then "mm:ss", then "hh:mm:ss"; each part has at least two digits.</summary>
    public static string FormatTimer(int seconds)
    {
        if (seconds < 60)
            return "00:" + TwoDigits(seconds);
        if (seconds < 3600)
            return TwoDigits(seconds / 60) + ":" + TwoDigits(seconds % 60);
        return TwoDigits(seconds / 3600) + ":" + TwoDigits(seconds % 3600 / 60) + ":" + TwoDigits(seconds % 60);
    }

    private static string TwoDigits(int value) => value.ToString("00", CultureInfo.InvariantCulture);
}
