namespace Ostrelan.Platform;

/// <summary>
/// The application's stored preferences: "prefs.json" in <see cref="Application.PersistentDataPath"/>
/// unless a store is opened explicitly. Saved on <see cref="Save"/> and when the application quits.
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.json";
    private static PreferenceStore? _store;

    public static PreferenceStore Store
    {
        get
        {
            return _store ??= new PreferenceStore(Path.Combine(Application.PersistentDataPath, FileName));
        }
    }

    /// <summary>Uses the file at <paramref name="path"/> from now on (tests, tools, several profiles).</summary>
    public static PreferenceStore Open(string path) => Open(path, DiskFiles.Instance);

    /// <summary>Uses the file at <paramref name="path"/> through <paramref name="files"/> from now on.</summary>
    public static PreferenceStore Open(string path, IFileLayer files)
    {
        _store = new PreferenceStore(path, files);
        return _store;
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static void Save() => Store.Save();

    /// <summary>Saves the open store, if any; run when the application quits.</summary>
    internal static void SaveOnQuit()
    {
        try
        {
            _store?.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.LogError($"Could not save preferences: {e.Message}");
        }
    }
}
