using System.Globalization;
using Ostrelan.Platform;

/// <summary>Paths of the local files the program keeps in its writable data directory ("/" separated).</summary>
public static class Persistent
{
    public const string USER_INFO = "user_info";
    public const string USER_UNITS = "user_units";
    public const string DIVISION_INFO = "division_info";
    public const string SESSION_DIR = "session";
    public const string ANALYTICS_DIR = "analytics";
    private const string _ANALYTICS_PATH_TEMPLATE = "analytics_{0}.json";

    private static string DataDirectory => Application.PersistentDataPath;

    /// <summary>
    /// The JSON file of a cached asset, directly in the data directory. Asset names can come from
    /// downloaded data, so both separators become "_": a name never reaches outside the directory.
    /// </summary>
    public static string GetPath(string asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return DataDirectory + "/" + asset.Replace('/', '_').Replace('\\', '_') + ".json";
    }

    public static string GetDirPath(string dir) => DataDirectory + "/" + dir;

    /// <summary>The analytics session file.</summary>
    public static string GetSessionPath() => GetDirPath(SESSION_DIR) + "/last.json";

    /// <summary>A new analytics file named after the current local time in ticks.</summary>
    public static string MakeAnalyticsPath() =>
        GetDirPath(ANALYTICS_DIR) + "/" + string.Format(CultureInfo.InvariantCulture, _ANALYTICS_PATH_TEMPLATE, DateTime.Now.Ticks);

    public static string GetAnalyticsPath(string file) => GetDirPath(ANALYTICS_DIR) + "/" + file;
}
