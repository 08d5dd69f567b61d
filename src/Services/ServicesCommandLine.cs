using System.Globalization;
using Ostrelan.Contracts;

namespace Ostrelan.Services;

/// <summary>
/// The services' settings: "Port" (default 24030), "ContentRoot" (default the repository's content
/// directory), "DataDir" (the installation's own files), "BundleRoot" (the content build's output, default
/// "build/content" beside the content), "CdnPorts" (the CDN regions' ports, default "24031,24032") and
/// "CdnBytesPerSecond" (each region's rate limit, default none), "CdnRegionBytesPerSecond" (single regions' limits,
/// "local-east:20000", several joined by commas), "TestSignIn" (the Google sign-in stand-in
/// for tests, "true" or "false", default false), from the command line (--Port=0) or the
/// environment (OSTRELAN_SERVICES_Port); the match secret from TAVRIN_MATCH_SECRET and the server
/// credential from OSTRELAN_SERVER_CREDENTIAL; the log collection's token from OSTRELAN_LOG_TOKEN.
/// </summary>
public static class ServicesCommandLine
{
    public const string EnvironmentPrefix = "OSTRELAN_SERVICES_";

    /// <summary>The options, or null and a message saying which value is wrong.</summary>
    public static ServicesOptions? Parse(string[] args, out string error)
    {
        // The configuration's reader drops a last "--Name" without a value; say so instead.
        if (args.Length > 0 && args[^1].StartsWith('-') && !args[^1].Contains('=', StringComparison.Ordinal))
        {
            error = $"{args[^1]} needs a value ({args[^1]}=...).";
            return null;
        }

        var configuration = new ConfigurationBuilder()
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddCommandLine(args)
            .Build();

        int port = ServicesOptions.DefaultPort;
        if (configuration["Port"] is { } portText &&
            !(int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535))
        {
            error = $"Port \"{portText}\" is not a port number (0 to 65535; 0 picks a free one).";
            return null;
        }

        foreach (var name in (ReadOnlySpan<string>)["ContentRoot", "DataDir", "BundleRoot"])
        {
            if (configuration[name] is { } value && string.IsNullOrWhiteSpace(value))
            {
                error = $"{name} is empty; give a directory.";
                return null;
            }
        }

        var contentRoot = configuration["ContentRoot"] ?? FindContent();
        var matchmaker = Matchmaking.MatchmakerCommandLine.Parse(configuration, contentRoot, out error);
        if (matchmaker is null)
            return null;
        int? orlunPort = null, selvanePort = null;
        foreach (var (name, set) in new (string, Action<int>)[] { ("OrlunPort", p => orlunPort = p), ("SelvanePort", p => selvanePort = p) })
        {
            if (configuration[name] is not { } text)
                continue;
            if (!(int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value <= 65535))
            {
                error = $"{name} \"{text}\" is not a port number (0 to 65535; 0 picks a free one).";
                return null;
            }

            set(value);
        }

        var cdnPorts = new List<int>();
        foreach (var part in (configuration["CdnPorts"] ?? string.Join(",", ServicesOptions.DefaultCdnPorts)).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!(int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int cdn) && cdn <= 65535))
            {
                error = $"CdnPorts \"{configuration["CdnPorts"]}\" is not a list of port numbers (\"24031,24032\"; 0 picks a free one).";
                return null;
            }

            cdnPorts.Add(cdn);
        }

        long rate = 0;
        if (configuration["CdnBytesPerSecond"] is { } rateText && !long.TryParse(rateText, NumberStyles.None, CultureInfo.InvariantCulture, out rate))
        {
            error = $"CdnBytesPerSecond \"{rateText}\" is not a number of bytes (0 for no limit).";
            return null;
        }

        var regionRates = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var part in (configuration["CdnRegionBytesPerSecond"] ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int colon = part.LastIndexOf(':');
            if (colon <= 0 || !long.TryParse(part[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out long regionRate))
            {
                error = $"CdnRegionBytesPerSecond \"{configuration["CdnRegionBytesPerSecond"]}\" is not a list of region rates (\"local-east:20000\").";
                return null;
            }

            regionRates[part[..colon]] = regionRate;
        }

        bool testSignIn = false;
        if (configuration["TestSignIn"] is { } signInText && !bool.TryParse(signInText, out testSignIn))
        {
            error = $"TestSignIn \"{signInText}\" is neither true nor false.";
            return null;
        }

        error = string.Empty;
        return new ServicesOptions
        {
            Port = port,
            OrlunPort = orlunPort,
            SelvanePort = selvanePort,
            Matchmaker = matchmaker,
            ContentRoot = contentRoot,
            DataDir = configuration["DataDir"] ?? ServicesOptions.DefaultDataDir(),
            BundleRoot = configuration["BundleRoot"],
            CdnPorts = cdnPorts,
            CdnBytesPerSecond = rate,
            CdnRegionBytesPerSecond = regionRates,
            TestSignIn = testSignIn,
            MatchSecret = Environment.GetEnvironmentVariable(MatchTicket.SecretVariable),
            ServerCredential = Environment.GetEnvironmentVariable(LocalServices.ServerCredentialVariable),
            LogToken = Environment.GetEnvironmentVariable(LogCollection.TokenVariable),
            StoreKey = Environment.GetEnvironmentVariable(StoreReceipt.KeyVariable),
        };
    }

    // The content directory of the checkout: the first "content" found from the working directory upward.
    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate))
                return candidate;
        }

        return "content";
    }
}
