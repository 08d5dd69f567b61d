using System.Globalization;
using Ostrelan.Platform.DI;
using VeskCo.Core;
using VeskCo.Utils;
using VeskCo.Web;

namespace Tavrin.API;

/// <summary>
/// One of the makers' HTTP services: its name, local port and API version, and the URL of a path on it
/// for the current environment. Also carries the older callback-style requests, which show or log the
/// service's errors. The four services are made on first use and live for the process. Main thread.
/// </summary>
public sealed class Server : IServer
{
    public const string IP = "127.0.0.1";
    public const string BrantorPort = "24030";
    public const string OrlunPort = "24130";
    public const string PellivarPort = "24090";
    public const string SelvanePort = "24140";

    /// <summary>Time-out of a callback-style request.</summary>
    public const float CallbackTimeout = 20f;

    // The session's services, made on first use and kept across a restart.
    private sealed class State : GameSession.IOutlivesRestart
    {
        public string LiveFerrowickUrl = "https://ferrowick.ostrelan.invalid";
        public Server? Brantor;
        public Server? Orlun;
        public Server? Selvane;
        public Server? Pellivar;
        public IHttpTransport? Transport;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>The live e-mail account site; a setting of the deployment.</summary>
    public static string LiveFerrowickUrl
    {
        get => S.LiveFerrowickUrl;
        set => S.LiveFerrowickUrl = value;
    }

    private readonly string _serviceName;
    private readonly string _port;
    private readonly string? _version;

    public Server(string serviceName, string port, string? version, string? sessionTicket)
    {
        _serviceName = serviceName ?? throw new ArgumentNullException(nameof(serviceName));
        _port = port ?? throw new ArgumentNullException(nameof(port));
        _version = version;
        SessionTicketAtCreation = sessionTicket;
    }

    public static Server Brantor => S.Brantor ??= new Server("brantor", BrantorPort, "v3", GetSessionTicket());

    public static Server Orlun => S.Orlun ??= new Server("orlun", OrlunPort, "v3", GetSessionTicket());

    public static Server Selvane => S.Selvane ??= new Server("selvane", SelvanePort, "v2", GetSessionTicket());

    public static Server Pellivar => S.Pellivar ??= new Server("pellivar", PellivarPort, null, GetSessionTicket());

    /// <summary>The requests' transport; the HTTP client unless one was set (tests).</summary>
    public static IHttpTransport Transport
    {
        get => S.Transport ??= new HttpClientTransport();
        set => S.Transport = value;
    }

    /// <summary>
    /// Shows a callback-style request's error to the player (title, message): the bound
    /// <see cref="IServiceErrorPopup"/> of the nearest process-wide container; null logs it instead.
    /// </summary>
    public static Action<string, string>? ErrorPopup =>
        CompositionRoot.TryResolve<IServiceErrorPopup>() is { } popup ? popup.Show : null;

    /// <summary>Looks up localised texts (key, fallback) through the bound <see cref="ITextLocaliser"/>; null gives the fallback.</summary>
    public static Func<string, string, string>? Localise =>
        CompositionRoot.TryResolve<ITextLocaliser>() is { } texts ? texts.Text : null;

    /// <summary>False in the "localhost" environment, where the services run on this machine.</summary>
    public static bool UseDomain => Config.SERVER_ENV != "localhost";

    /// <summary>The ticket the service had when it was made; requests read the current one instead.</summary>
    public string? SessionTicketAtCreation { get; }

    /// <summary>The ticket of the bound <see cref="ISessionTicketSource"/>; none (as on the dedicated server) gives no ticket.</summary>
    public static string? GetSessionTicket() => CompositionRoot.TryResolve<ISessionTicketSource>()?.GetSessionTicket();

    /// <summary>The environment variable that points the e-mail account site elsewhere, such as "http://127.0.0.1:24030".</summary>
    public const string FerrowickUrlVariable = "OSTRELAN_FERROWICK";

    /// <summary>
    /// The e-mail account site: the environment variable when set, the live site, the local services in the
    /// "localhost" environment, else the environment's host.
    /// </summary>
    public static string GetFerrowickURL()
    {
        if (Environment.GetEnvironmentVariable(FerrowickUrlVariable) is { Length: > 0 } fromEnvironment)
            return fromEnvironment.TrimEnd('/');
        if (Config.LIVE)
            return LiveFerrowickUrl;
        return UseDomain ? "https://" + Host("ferrowick") : $"http://{IP}:{BrantorPort}";
    }

    /// <summary>
    /// The environment variable that points one service elsewhere (its base address, before the version),
    /// such as "OSTRELAN_ORLUN" = "http://127.0.0.1:24130".
    /// </summary>
    public static string AddressVariable(string serviceName) => "OSTRELAN_" + serviceName.ToUpperInvariant();

    /// <summary>
    /// The full URL of a path on this service. The path is sent as it is: a value taken from data goes in
    /// through <see cref="ServerPath"/>.
    /// </summary>
    public string URL(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!string.IsNullOrEmpty(_version))
            path = _version + "/" + path;
        return BaseAddress(_serviceName, _port, Environment.GetEnvironmentVariable) + "/" + path;
    }

    /// <summary>
    /// A service's base address, before its version: the service's own setting; else, when the backend's
    /// address is set, the root of those services, which answer every service there (a client pointed at
    /// other services must not look for its presence or queue on this machine's default ports); else the
    /// environment's host, or the local port in the "localhost" environment.
    /// </summary>
    public static string BaseAddress(string serviceName, string port, Func<string, string?> setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        if (setting(AddressVariable(serviceName)) is { Length: > 0 } address)
            return address.TrimEnd('/');
        if (PlayFab.PlayFabSettings.ServicesRootOf(setting(PlayFab.PlayFabSettings.BackendUrlVariable)) is { } root)
            return root;
        return UseDomain ? $"https://{Host(serviceName)}" : $"http://{IP}:{port}";
    }

    public ServerRequest _Get(string path) => ServerRequest.Get(URL(path));

    public ServerRequest _Post(string path, Dictionary<string, object?>? data) => ServerRequest.Post(URL(path), data);

    public ServerRequest _Put(string path, Dictionary<string, object?>? data) => ServerRequest.Put(URL(path), data);

    public ServerCall? Get(string path, ResponseHandler? handler, bool handleErrors) => Send("GET", path, null, handler, handleErrors);

    public ServerCall? Post(string path, Dictionary<string, object?>? data, ResponseHandler? handler, bool handleErrors) => Send("POST", path, data, handler, handleErrors);

    public ServerCall? Put(string path, Dictionary<string, object?>? data, ResponseHandler? handler, bool handleErrors) => Send("PUT", path, data, handler, handleErrors);

    public ServerCall? Delete(string path, Dictionary<string, object?>? data, ResponseHandler? handler, bool handleErrors) => Send("DELETE", path, data, handler, handleErrors);

    private static string Host(string serviceName) =>
        string.Format(CultureInfo.InvariantCulture, Config.SERVER_HOST, Config.SERVER_ENV, serviceName);

    private ServerCall? Send(string method, string path, Dictionary<string, object?>? data, ResponseHandler? handler, bool handleErrors)
    {
        if (Config.ENV == Config.Environment.Offline)
        {
            Log.Log.Error($"Making {method} request in offline mode");
            return null;
        }

        var url = URL(path);
        // The ticket of this moment: the service object outlives log-ins and log-outs.
        var call = ServerRequest.BuildCall(method, url, data, CallbackTimeout);
        Transport.Send(call, answer => Complete(method, url, answer, handler, handleErrors));
        return new ServerCall(method, url);
    }

    private static void Complete(string method, string url, HttpAnswer answer, ResponseHandler? handler, bool handleErrors)
    {
        if (handler is null)
            return;
        if (answer.Outcome != HttpOutcome.Answered)
        {
            Ostrelan.Platform.PlatformLog.LogWarning("Request error: " + answer.Failure);
            handler(null);
            return;
        }

        if (answer.Status != 500 || !handleErrors)
        {
            handler(answer);
            return;
        }

        var body = PlainJson.TryDecode(answer.Body, out var decoded) ? decoded as Dictionary<string, object?> : null;
        var error = CastUtils.CastToString(body?.GetValueOrDefault("error"), string.Empty);
        if (Config.SERVER)
            Log.Log.Error($"Request failed: {method} {url}\nRequest error: {error}");
        else
        {
            var title = Text("Error", "Error");
            var message = body is not null && body.TryGetValue("code", out var code) && code is not null
                ? Text("error_" + CastUtils.CastToString(code, string.Empty), error)
                : error;
            if (ErrorPopup is { } popup)
                popup(title, message);
            else
                Log.Log.Error($"{title}: {message}");
        }

        handler(null);
    }

    private static string Text(string key, string fallback) => Localise?.Invoke(key, fallback) ?? fallback;
}
