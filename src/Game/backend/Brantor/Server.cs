using Ostrelan.Platform;

namespace Tavrin.API;

/// <summary>
/// One of the makers' HTTP services: its base address (up to and including its version segment) and what
/// every call to it presents. The dedicated server presents its server credential; a player's client its
/// session.
/// </summary>
public sealed class Server
{
    public const string SessionHeader = "x-session-id";

    /// <summary>The dedicated server's setting that holds its credential for the local services.</summary>
    public const string ServerCredentialVariable = "OSTRELAN_SERVER_CREDENTIAL";

    /// <summary>The header in which the dedicated server presents that credential.</summary>
    public const string ServerCredentialHeader = "x-server-credential";

    private static Server? _brantor;
    private static Server? _backend;

    public Server(string baseAddress) => BaseAddress = baseAddress.TrimEnd('/');

    /// <summary>The match-record service, at the data service's address; created on first use and kept.</summary>
    public static Server Brantor
    {
        get => _brantor ??= new Server(DataSettings.DataService)
        {
            ServerCredential = Config.SERVER ? Application.GetEnvironmentVariable(ServerCredentialVariable) : null,
        };
        set => _brantor = value;
    }

    /// <summary>The game backend's operations, at "/backend" on the data service's host.</summary>
    public static Server Backend
    {
        get => _backend ??= new Server(BackendAddress(DataSettings.DataService))
        {
            ServerCredential = Config.SERVER ? Application.GetEnvironmentVariable(ServerCredentialVariable) : null,
        };
        set => _backend = value;
    }

    public string BaseAddress { get; }

    /// <summary>The player's session ticket, sent in "x-session-id"; none for the dedicated server.</summary>
    public string? SessionTicket { get; set; }

    /// <summary>The dedicated server's credential; never logged.</summary>
    public string? ServerCredential { get; set; }

    /// <summary>The full address of a path on the service.</summary>
    public string URL(string path) => BaseAddress + "/" + path.TrimStart('/');

    internal void AddHeaders(Dictionary<string, string> headers)
    {
        if (!string.IsNullOrEmpty(ServerCredential))
            headers[ServerCredentialHeader] = ServerCredential;
        if (!string.IsNullOrEmpty(SessionTicket))
            headers[SessionHeader] = SessionTicket;
    }

    private static string BackendAddress(string dataService) =>
        Uri.TryCreate(dataService, UriKind.Absolute, out Uri? uri) ? uri.GetLeftPart(UriPartial.Authority) + "/backend" : dataService + "/backend";

    internal static void ResetForTests()
    {
        _brantor = null;
        _backend = null;
    }
}
