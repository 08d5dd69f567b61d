using VeskCo.Core;

namespace PlayFab;

/// <summary>Settings of the game-backend client; the title id chooses the backend title every call goes to.</summary>
public static class PlayFabSettings
{
    /// <summary>The environment variable that points the game at another backend, such as "http://127.0.0.1:24030/backend".</summary>
    public const string BackendUrlVariable = "OSTRELAN_BACKEND";

    /// <summary>Held by the build configuration, which applies it.</summary>
    public static string TitleId
    {
        get => GameConfiguration.AppliedTitleId;
        set => GameConfiguration.AppliedTitleId = value;
    }

    /// <summary>
    /// Where the backend's operations are posted ("{url}/{operation}"): the environment variable when set,
    /// the local services in the "localhost" environment, else the backend host of the environment.
    /// </summary>
    public static string BackendUrl
    {
        get
        {
            var fromEnvironment = Environment.GetEnvironmentVariable(BackendUrlVariable);
            if (!string.IsNullOrEmpty(fromEnvironment))
                return fromEnvironment.TrimEnd('/');
            return Config.SERVER_ENV == "localhost"
                ? $"http://127.0.0.1:{Ostrelan.Contracts.LocalServices.DefaultPort}/backend"
                : "https://" + string.Format(System.Globalization.CultureInfo.InvariantCulture, Config.SERVER_HOST, Config.SERVER_ENV, "backend") + "/backend";
        }
    }
}
