using System.Globalization;
using Ostrelan.Platform;

namespace VeskCo.Utils;

/// <summary>
/// Lenient conversion of loosely typed values (decoded JSON, backend custom data): a missing value
/// gives the default silently; one that does not convert gives the default and an error line.
/// Texts are read with the invariant number format (a point as decimal separator).
/// </summary>
public static class CastUtils
{
    public static float CastToFloat(object? value, float defaultValue = 0f)
    {
        if (value is null)
            return defaultValue;
        try
        {
            // Texts without thousands separators: "1,5" is an error, not fifteen.
            return value is string text
                ? float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture)
                : Convert.ToSingle(value, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            PlatformLog.LogError("Trying to cast " + value.GetType() + " to float");
            return defaultValue;
        }
    }

    /// <summary>Fractional numbers go to the nearest integer, ties to the even one; texts must be whole numbers.</summary>
    public static int CastToInt(object? value, int defaultValue = 0)
    {
        if (value is null)
            return defaultValue;
        try
        {
            return Convert.ToInt32(value, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            PlatformLog.LogError("Trying to cast " + value.GetType() + " to int");
            return defaultValue;
        }
    }

    public static string CastToString(object? value, string defaultValue = "")
    {
        if (value is null)
            return defaultValue;
        try
        {
            return Convert.ToString(value, CultureInfo.InvariantCulture) ?? defaultValue;
        }
        catch (Exception)
        {
            // A value whose text form throws is treated as missing; texts are never worth an error line.
            return defaultValue;
        }
    }
}
