using Ostrelan.Contracts;

namespace Ostrelan.Services;

/// <summary>
/// The key the local app store signs its receipts with, which the services check them against: the
/// OSTRELAN_STORE_KEY setting when that is set, otherwise the installation's own "store_key".
/// </summary>
public sealed class StoreKey
{
    public const string FileName = "store_key";

    private readonly InstallationSecret _secret;

    private StoreKey(InstallationSecret secret) => _secret = secret;

    public byte[] Key => _secret.Key;

    /// <inheritdoc cref="InstallationSecret.LoadOrCreate"/>
    public static StoreKey LoadOrCreate(string dataDir, string? fromSetting) =>
        new(InstallationSecret.LoadOrCreate("store key", dataDir, FileName, StoreReceipt.KeyVariable, fromSetting));
}
