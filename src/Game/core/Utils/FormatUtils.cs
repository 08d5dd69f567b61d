using System.Globalization;

namespace VeskCo.Utils;

public static class FormatUtils
{
    private const string _bytesUnit = "B";
    private static readonly string[] DecimalUnits = ["KB", "MB", "GB", "TB", "PB", "EB"];
    private static readonly string[] BinaryUnits = ["KiB", "MiB", "GiB", "TiB", "PiB", "EiB"];

    /// <summary>
    /// A byte count with one truncated decimal and its unit: 1,999 bytes are "1.9KB", 1,536 binary bytes
    /// "1.5KiB"; below one unit (negative counts too) the count itself, as in "512.0B".
    /// </summary>
    public static string FormatBytes(long bytes, bool binary = false)
    {
        long unit = binary ? 1024 : 1000;
        if (bytes < unit)
            return bytes.ToString(CultureInfo.InvariantCulture) + ".0" + _bytesUnit;

        long quotient = bytes;
        long remainder = 0;
        int divisions = 0;
        do
        {
            remainder = quotient % unit;
            quotient /= unit;
            divisions++;
        }
        while (quotient >= unit && divisions < 6);

        int digit = (int)MathF.Floor((float)remainder / unit * 10f);
        var names = binary ? BinaryUnits : DecimalUnits;
        return string.Format(CultureInfo.InvariantCulture, "{0}.{1}{2}", quotient, digit, names[divisions - 1]);
    }
}
