using VeskCo.Core;

namespace PlayFab;

/// <summary>Settings of the game-backend client; the title id chooses the backend title every call goes to.</summary>
public static class PlayFabSettings
{
    /// <summary>The environment variable that points the game at another backend, such as "http://127.0.0.1:24030/backend".</summary>
    public const string BackendUrlVariable = "OSTRELAN_BACKEND";

    private sealed class State : GameSession.IOutlivesRestart
    {
        public string TitleId = string.Empty;
    }

    private static State S => GameSession.Of<State>();

    public static string TitleId
    {
        get => Volatile.Read(ref S.TitleId);
        set => Volatile.Write(ref S.TitleId, value ?? string.Empty);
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
