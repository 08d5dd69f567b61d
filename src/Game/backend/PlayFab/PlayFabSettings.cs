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

    /// <summary>The path under which the services answer the backend's operations.</summary>
    public const string BackendPath = "/backend";

    /// <summary>
    /// The root of the services a backend address names ("http://127.0.0.1:5000/backend" gives
    /// "http://127.0.0.1:5000"): those services answer every other service on the same root. None for an
    /// empty setting, one that is not an absolute http(s) address, or one whose path does not end in "/backend".
    /// </summary>
    public static string? ServicesRootOf(string? backendSetting)
    {
        if (string.IsNullOrWhiteSpace(backendSetting)
            || !Uri.TryCreate(backendSetting.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(uri.Query))
            return null;
        string path = uri.AbsolutePath.TrimEnd('/');
        if (!path.EndsWith(BackendPath, StringComparison.Ordinal))
            return null;
        return uri.GetLeftPart(UriPartial.Authority) + path[..^BackendPath.Length];
    }
}
