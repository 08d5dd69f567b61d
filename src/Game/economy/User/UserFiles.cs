using Ostrelan.Platform;
using VeskCo.Utils;

namespace VeskCo.Osk.Managers;

/// <summary>
/// The user-side JSON files in the data folder ("user_units", "user_info", "division_info"): directory, "/",
/// name, ".json". A file that is a link is not followed: it reads as a failure.
/// </summary>
public static class UserFiles
{
    public const string UnitsFile = "user_units";
    public const string InfoFile = "user_info";
    public const string DivisionFile = "division_info";

    public static string PathOf(string name) => Path.Combine(Application.PersistentDataPath, name + ".json");

    public static bool Exists(string name)
    {
        var info = new FileInfo(PathOf(name));
        return info.Exists || info.LinkTarget is not null;
    }

    /// <summary>The file's decoded JSON; throws <see cref="IOException"/> (missing, a link, unreadable) or <see cref="FormatException"/> (not JSON).</summary>
    public static object? Read(string name)
    {
        string path = PathOf(name);
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
            throw new IOException($"\"{name}\" is a link; not followed");
        if (!info.Exists)
            throw new FileNotFoundException($"\"{name}\" does not exist");
        string text = File.ReadAllText(path);
        if (!PlainJson.TryDecode(text, out object? decoded))
            throw new FormatException($"\"{name}\" is not JSON");
        return decoded;
    }
}
