using Tavrin.Log;
using VeskCo.Utils;

/// <summary>
/// The tables a match needs (weapons, weapon parameters, units, unit parameters), read from the content the
/// build ships (<c>content/json/{version}/{key}.json</c>) rather than downloaded: a soldier's model bundle and
/// its parameters must be known before the loading sequence downloads anything. The content folder is
/// <c>OSTRELAN_CONTENT_DIR</c> when set, else the first "content" folder upward from the working directory or
/// the program's own. Main thread.
/// </summary>
public static class ShippedTables
{
    public const string DirectoryVariable = "OSTRELAN_CONTENT_DIR";

    /// <summary>In load order: the units name their weapons.</summary>
    public static IReadOnlyList<VorlaData> MatchTables =>
        [Weapons.Instance, WeaponParameters.Instance, Units.Instance, UnitParameters.Instance];

    /// <summary>The content folder, or null when none is found.</summary>
    public static string? FindContentDirectory()
    {
        string? set = Environment.GetEnvironmentVariable(DirectoryVariable);
        if (!string.IsNullOrWhiteSpace(set))
            return set.Trim();
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string content = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(content, "json")))
                    return content;
            }
        }
        return null;
    }

    /// <summary>
    /// Loads the match's tables of the data version (the one the data versions named, else the only one
    /// shipped). False, after an error line naming the table, when one cannot be read; tables loaded before
    /// it stay loaded.
    /// </summary>
    public static bool LoadMatchTables(string? contentDirectory = null) => Load(MatchTables, contentDirectory);

    /// <summary>Loads the tables in the order given; see <see cref="LoadMatchTables"/>.</summary>
    public static bool Load(IEnumerable<VorlaData> tables, string? contentDirectory = null)
    {
        string? content = contentDirectory ?? FindContentDirectory();
        if (content is null)
        {
            Log.Error($"No content folder with the static tables was found; set {DirectoryVariable}");
            return false;
        }
        string? version = DataVersions.Version.Length > 0 ? DataVersions.Version : OnlyVersion(content);
        if (version is null || version.IndexOfAny(['/', '\\']) >= 0 || version is "." or "..")
        {
            Log.Error($"The content at {content} holds no single data version of the static tables");
            return false;
        }
        foreach (VorlaData table in tables)
        {
            string path = Path.Combine(content, "json", version, table.Key + ".json");
            try
            {
                if (!PlainJson.TryDecode(File.ReadAllText(path), out object? document) || document is null)
                {
                    Log.Error($"The table {path} is not JSON");
                    return false;
                }
                table.Load(document);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Error($"Could not load the table {path}: {e.Message}");
                return false;
            }
        }
        return true;
    }

    private static string? OnlyVersion(string content)
    {
        string json = Path.Combine(content, "json");
        if (!Directory.Exists(json))
            return null;
        string[] versions = Directory.GetDirectories(json);
        return versions.Length == 1 ? Path.GetFileName(versions[0]) : null;
    }
}
