namespace Ostrelan.Contracts;

/// <summary>The remote log collection the game server ships its errors to, and the services' endpoint that takes them.</summary>
public static class LogCollection
{
    /// <summary>The setting (on the game server and on the services alike) holding the collection's token. Never logged.</summary>
    public const string TokenVariable = "OSTRELAN_LOG_TOKEN";

    /// <summary>The game's setting for the collection's address (scheme, host and port); the local services by default.</summary>
    public const string EndpointVariable = "OSTRELAN_LOG_ENDPOINT";

    public static readonly string DefaultEndpoint = "http://127.0.0.1:" + LocalServices.DefaultPort.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The bulk path: one JSON object per line, the token and the comma-separated tags in the path.</summary>
    public const string BulkRoute = "/bulk/{token}/tag/{tag}/";
}
