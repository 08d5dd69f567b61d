using Ostrelan.Contracts;

namespace Ostrelan.Services;

/// <summary>
/// The secret the matchmaker and the game servers share to sign and check match tickets: the
/// TAVRIN_MATCH_SECRET setting when that is set, otherwise the installation's own "match_secret".
/// </summary>
public sealed class MatchSecret
{
    public const string FileName = "match_secret";

    private readonly InstallationSecret _secret;

    private MatchSecret(InstallationSecret secret) => _secret = secret;

    public byte[] Key => _secret.Key;

    /// <summary>The file the secret was read from or written to, or null when it came from the setting.</summary>
    public string? FilePath => _secret.FilePath;

    /// <inheritdoc cref="InstallationSecret.LoadOrCreate"/>
    public static MatchSecret LoadOrCreate(string dataDir, string? fromSetting) => LoadOrCreate(dataDir, fromSetting, null);

    /// <summary>As above, with the names its new temporary files take (tests put something there first).</summary>
    internal static MatchSecret LoadOrCreate(string dataDir, string? fromSetting, Func<string, string>? temporaryPath) =>
        new(InstallationSecret.LoadOrCreate("match secret", dataDir, FileName, MatchTicket.SecretVariable, fromSetting, temporaryPath));
}
