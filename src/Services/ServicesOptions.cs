using Ostrelan.Contracts;

namespace Ostrelan.Services;

/// <summary>Settings of the local services: the loopback port, the content directory and the installation's data folder.</summary>
public sealed record ServicesOptions
{
    /// <summary>The data service's port on a local machine; 0 picks a free one.</summary>
    public const int DefaultPort = LocalServices.DefaultPort;

    public int Port { get; init; } = DefaultPort;

    public string ContentRoot { get; init; } = "content";

    /// <summary>The content build's output (bundle lists and bundles); none takes "build/content" beside the content directory.</summary>
    public string? BundleRoot { get; init; }

    /// <summary>The local CDN regions' ports, one region each; 0 picks a free one. The command line's default is <see cref="DefaultCdnPorts"/>.</summary>
    public IReadOnlyList<int> CdnPorts { get; init; } = [];

    public static readonly IReadOnlyList<int> DefaultCdnPorts = [24031, 24032];

    /// <summary>Bytes per second each CDN region sends at most; 0 for no limit.</summary>
    public long CdnBytesPerSecond { get; init; }

    /// <summary>Bytes per second single regions send at most, by region name, over <see cref="CdnBytesPerSecond"/>.</summary>
    public IReadOnlyDictionary<string, long> CdnRegionBytesPerSecond { get; init; } = new Dictionary<string, long>(StringComparer.Ordinal);

    /// <summary>Where the installation keeps its own files (the database, the match secret, the server credential).</summary>
    public string DataDir { get; init; } = DefaultDataDir();

    /// <summary>The match secret's setting (TAVRIN_MATCH_SECRET), or null to use the installation's own.</summary>
    public string? MatchSecret { get; init; }

    /// <summary>The server credential's setting (OSTRELAN_SERVER_CREDENTIAL), or null to use the installation's own.</summary>
    public string? ServerCredential { get; init; }

    /// <summary>The store key's setting (OSTRELAN_STORE_KEY), or null to use the installation's own.</summary>
    public string? StoreKey { get; init; }

    /// <summary>The log collection's token (OSTRELAN_LOG_TOKEN); without one every shipment is refused.</summary>
    public string? LogToken { get; init; }

    /// <summary>The presence service's port (Orlun); none serves it on <see cref="Port"/> alone, and on 24130 too when that is 24030.</summary>
    public int? OrlunPort { get; init; }

    /// <summary>The queue's port (Selvane); none serves it on <see cref="Port"/> alone, and on 24140 too when that is 24030.</summary>
    public int? SelvanePort { get; init; }

    /// <summary>
    /// Serves the Google sign-in stand-in ("/test/google/sign-in"), which hands out single-use auth codes for
    /// any Google id it is given. For tests only: anyone who reaches it could log in as any Google player.
    /// </summary>
    public bool TestSignIn { get; init; }

    /// <summary>The presence connections and the matchmaker.</summary>
    public Matchmaking.MatchmakerOptions Matchmaker { get; init; } = new();

    public const int DefaultOrlunPort = 24130;
    public const int DefaultSelvanePort = 24140;

    /// <summary>The ports besides <see cref="Port"/> the services listen on, each serving every endpoint.</summary>
    public IEnumerable<int> ExtraPorts()
    {
        int? orlun = OrlunPort ?? (Port == DefaultPort ? DefaultOrlunPort : null);
        int? selvane = SelvanePort ?? (Port == DefaultPort ? DefaultSelvanePort : null);
        return new[] { orlun, selvane }.OfType<int>().Where(p => p != Port || p == 0).Distinct();
    }

    public static string DefaultDataDir() => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
        "Ostrelan", "services");
}
