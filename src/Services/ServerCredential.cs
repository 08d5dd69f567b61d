using System.Security.Cryptography;
using System.Text;
using Ostrelan.Contracts;

namespace Ostrelan.Services;

/// <summary>
/// What the dedicated server presents to post match records and read other players: the
/// OSTRELAN_SERVER_CREDENTIAL setting when that is set, otherwise the installation's own "server_credential".
/// </summary>
public sealed class ServerCredential
{
    public const string FileName = "server_credential";

    private readonly InstallationSecret _secret;

    private ServerCredential(InstallationSecret secret) => _secret = secret;

    /// <summary>The file the credential was read from or written to, or null when it came from the setting.</summary>
    public string? FilePath => _secret.FilePath;

    /// <inheritdoc cref="InstallationSecret.LoadOrCreate"/>
    public static ServerCredential LoadOrCreate(string dataDir, string? fromSetting) =>
        new(InstallationSecret.LoadOrCreate("server credential", dataDir, FileName, LocalServices.ServerCredentialVariable, fromSetting));

    /// <summary>The credential's text, handed to a game server the matchmaker starts through its environment only.</summary>
    internal string Text => Encoding.UTF8.GetString(_secret.Key);

    /// <summary>Whether <paramref name="presented"/> is the credential, compared in constant time.</summary>
    public bool Matches(string? presented) =>
        !string.IsNullOrEmpty(presented) && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(presented), _secret.Key);
}
