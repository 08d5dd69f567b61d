namespace Ostrelan.Contracts;

/// <summary>Where the game finds the local services on its own machine, and how its dedicated server proves itself to them.</summary>
public static class LocalServices
{
    /// <summary>The services' loopback port unless they are started with another.</summary>
    public const int DefaultPort = 24030;

    /// <summary>The dedicated server's setting that holds its credential for the services (at least 32 bytes).</summary>
    public const string ServerCredentialVariable = "OSTRELAN_SERVER_CREDENTIAL";

    /// <summary>The header in which the dedicated server presents that credential on every call.</summary>
    public const string ServerCredentialHeader = "x-server-credential";
}
