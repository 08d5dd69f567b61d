using Ostrelan.Contracts;

namespace Ostrelan.Services;

/// <summary>Settings of the local services: the loopback port, the content directory and the installation's data folder.</summary>
public sealed record ServicesOptions
{
    /// <summary>The data service's port on a local machine; 0 picks a free one.</summary>
    public const int DefaultPort = LocalServices.DefaultPort;

    public int Port { get; init; } = DefaultPort;

    public string ContentRoot { get; init; } = "content";

    /// <summary>Where the installation keeps its own files (the database, the match secret, the server credential).</summary>
    public string DataDir { get; init; } = DefaultDataDir();

    /// <summary>The match secret's setting (TAVRIN_MATCH_SECRET), or null to use the installation's own.</summary>
    public string? MatchSecret { get; init; }

    /// <summary>The server credential's setting (OSTRELAN_SERVER_CREDENTIAL), or null to use the installation's own.</summary>
    public string? ServerCredential { get; init; }

    /// <summary>The log collection's token (OSTRELAN_LOG_TOKEN); without one every shipment is refused.</summary>
    public string? LogToken { get; init; }

    public static string DefaultDataDir() => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
        "Ostrelan", "services");
}
