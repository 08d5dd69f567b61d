using Ostrelan.Platform;
using Tavrin.API;
using VeskCo.Utils;

namespace VeskCo.Osk.Managers;

/// <summary>
/// The player's summary statistics from "user_info" and the trophy divisions from "division_info", read again at
/// every call; a file that is missing, not JSON or of the wrong shape is logged and gives no data. Main thread.
/// </summary>
public static class UserUtils
{
    public const string WrongDivisionWarning = "Wrong division index";

    public sealed record UserData(string username, int gamesWon, int gamesTotal, int shotsHit, int shotsFired, int winStreak, int division, int trophies);

    public sealed record DivisionData(int Version, string Name, int NumLevels, int MinTrophies, int MaxTrophies, int TrophiesPerWin, int TrophiesPerLose, int TrophiesPerDraw, bool HasData)
    {
        public static readonly DivisionData None = new(0, string.Empty, 0, 0, 0, 0, 0, 0, false);
    }

    /// <summary>The statistics of "user_info"; none (logged) when it cannot be read.</summary>
    public static UserData? GetUserData()
    {
        if (ReadObject(UserFiles.InfoFile) is not { } info)
            return null;
        return new UserData(
            CastUtils.CastToString(info.GetValueOrDefault("username"), string.Empty),
            Int(info, "gamesWon"), Int(info, "gamesTotal"), Int(info, "shotsHit"), Int(info, "shotsFired"),
            Int(info, "winStreak"), Int(info, "division"), Int(info, "trophies"));
    }

    /// <summary>The division at the player's division plus <paramref name="offset"/>; one with <c>HasData</c> false when there is none.</summary>
    public static DivisionData GetUserDivisionData(int offset)
    {
        if (GetUserData() is not { } user)
            return DivisionData.None;
        int index = user.division + offset;
        if (ReadObject(UserFiles.DivisionFile) is not { } file)
            return DivisionData.None;
        if (file.GetValueOrDefault("divisions") is not List<object?> divisions)
        {
            PlatformLog.LogError($"\"{UserFiles.DivisionFile}\" has no \"divisions\" array");
            return DivisionData.None;
        }

        if (index < 0 || index >= divisions.Count)
        {
            PlatformLog.LogWarning(WrongDivisionWarning);
            return DivisionData.None;
        }

        if (divisions[index] is not Dictionary<string, object?> division)
        {
            PlatformLog.LogError($"division {index} of \"{UserFiles.DivisionFile}\" is not a JSON object");
            return DivisionData.None;
        }

        var trophy = division.GetValueOrDefault("trophy") as Dictionary<string, object?> ?? new Dictionary<string, object?>();
        return new DivisionData(
            Int(division, "version"), CastUtils.CastToString(division.GetValueOrDefault("name"), string.Empty), Int(division, "n_levels"),
            Int(trophy, "min"), Int(trophy, "max"), Int(trophy, "win"), Int(trophy, "lose"), Int(trophy, "draw"), true);
    }

    public static DivisionData GetUserNextDivisionData() => GetUserDivisionData(1);

    public static DivisionData GetUserPreviousDivisionData() => GetUserDivisionData(-1);

    /// <summary>Asks the older REST client for the user's data (its address is retired, so no answer comes).</summary>
    public static void UpdateLocalUserFromServer() => new API().GetCurrentUserData(OnCurrentUserData);

    /// <summary>A 200 answer replaces "user_info" with its text; any other leaves the file as it was.</summary>
    public static void OnCurrentUserData(API.Response? response)
    {
        if (response is not { StatusCode: 200 })
            return;
        try
        {
            AtomicFile.WriteAllText(UserFiles.PathOf(UserFiles.InfoFile), response.Text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.LogException(e);
        }
    }

    private static int Int(Dictionary<string, object?> from, string name) => CastUtils.CastToInt(from.GetValueOrDefault(name), 0);

    private static Dictionary<string, object?>? ReadObject(string name)
    {
        try
        {
            if (UserFiles.Read(name) is Dictionary<string, object?> decoded)
                return decoded;
            PlatformLog.LogError($"\"{name}\" is not a JSON object");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            PlatformLog.LogError(e.Message);
        }

        return null;
    }
}
