using System.Globalization;
using Ostrelan.Platform;
using Tavrin.Log;
using VeskCo.Core;

/// <summary>
/// How a dedicated server learns its version and server group from the process environment:
/// <c>VESKCO_GAME_VERSION</c> ("45.3") and <c>TAVRIN_GROUP</c>. Only on Linux, the server's platform. Main thread.
/// </summary>
public static class ServerEnvironment
{
    public const string GameVersionVariable = "VESKCO_GAME_VERSION";
    public const string GroupVariable = "TAVRIN_GROUP";

    /// <summary>The one server group of the live environment.</summary>
    public const string LiveGroup = "euwest";

    /// <summary>The group of the local services, taken when none is set.</summary>
    public const string LocalGroup = "localhost";

    private sealed class State : GameSession.IOutlivesRestart
    {
        public Func<bool> IsServerPlatform = OperatingSystem.IsLinux;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>Whether this process runs on the dedicated server's platform (tests pretend otherwise).</summary>
    internal static Func<bool> IsServerPlatform
    {
        get => S.IsServerPlatform;
        set => S.IsServerPlatform = value;
    }

    /// <summary>Sets the version, the server environment and group, and the server flag of the configuration.</summary>
    public static void SetEnvironmentVariables()
    {
        if (!IsServerPlatform())
            return;
        string? version = Application.GetEnvironmentVariable(GameVersionVariable);
        if (string.IsNullOrEmpty(version))
            Log.Error(GameVersionVariable + " is not defined");
        else if (TryParseVersion(version, out int major, out int minor))
        {
            Config.MAJOR = major;
            Config.MINOR = minor;
        }
        else
        {
            Log.Error("Could not parse into game version: " + version);
        }

        // Without a group the server plays against the local services, as a developer's machine runs them.
        Config.SERVER_ENV = Application.GetEnvironmentVariable(GroupVariable) is { Length: > 0 } group ? group : LocalGroup;
        Config.ENV = Config.SERVER_ENV == LiveGroup ? Config.Environment.Live : Config.Environment.Dev;
        Config.SERVER = true;
        Log.Info("Running as SERVER");
        Log.Info("PlayFab Title ID: " + GameConfiguration.Instance.PlayfabTitleId);
    }

    private static bool TryParseVersion(string text, out int major, out int minor)
    {
        minor = 0;
        string[] parts = text.Split('.');
        return int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out major)
            && parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out minor);
    }
}
