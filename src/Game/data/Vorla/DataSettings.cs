using System.Globalization;
using Ostrelan.Platform;
using VeskCo.Core;

/// <summary>
/// Where the versioned static data comes from and how its local cache is kept. A value set in the
/// process environment is read when first asked and kept; without one the value follows the
/// environment name of the configuration. Executables and tests may assign them before the first
/// download. Main thread.
/// </summary>
public static class DataSettings
{
    /// <summary>Base address of the makers' static file host (data versions and tables).</summary>
    public const string StaticHostVariable = "OSTRELAN_STATIC_HOST";

    /// <summary>Base address of the data service that serves the dynamic keys, up to and including its version segment.</summary>
    public const string DataServiceVariable = "OSTRELAN_DATA_SERVICE";

    /// <summary>The cache cipher's seed, 16 hexadecimal digits.</summary>
    public const string CacheCipherSeedVariable = "OSTRELAN_CACHE_CIPHER_SEED";

    public const string DefaultStaticHost = "https://static.ostrelan.invalid";

    /// <summary>Port of the local services in the "localhost" environment: the data service's port, which also serves the static paths.</summary>
    public const int LocalDataServicePort = Ostrelan.Contracts.LocalServices.DefaultPort;

    private static readonly byte[] DefaultCacheCipherSeed = [0x4F, 0x73, 0x6B, 0x21, 0x56, 0x6F, 0x72, 0x6C];

    private sealed class State : GameSession.IOutlivesRestart
    {
        public string? StaticHost;
        public string? DataService;
        public byte[]? CacheCipherSeed;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>
    /// The static file host's base address. Without a setting: the local services in the "localhost"
    /// environment, else the makers' host.
    /// </summary>
    public static string StaticHost
    {
        get
        {
            if (S.StaticHost is not null)
                return S.StaticHost;
            var fromEnvironment = FromEnvironment(StaticHostVariable);
            if (fromEnvironment is not null)
                return S.StaticHost = fromEnvironment;
            // Not cached: the environment name can still change during start-up.
            return IsLocal ? LocalServices : DefaultStaticHost;
        }

        set => S.StaticHost = value;
    }

    /// <summary>
    /// The data service's base address. Without a setting it follows the service addressing of the
    /// environment: the local machine's port in the "localhost" environment, else the service's host name.
    /// </summary>
    public static string DataService
    {
        get
        {
            if (S.DataService is not null)
                return S.DataService;
            var fromEnvironment = FromEnvironment(DataServiceVariable);
            if (fromEnvironment is not null)
                return S.DataService = fromEnvironment;
            // Not cached: the environment name can still change during start-up.
            return IsLocal
                ? LocalServices + "/v3"
                : "https://" + string.Format(CultureInfo.InvariantCulture, Config.SERVER_HOST, Config.SERVER_ENV, "brantor") + "/v3";
        }

        set => S.DataService = value;
    }

    /// <summary>
    /// The 8 bytes from which the cache's cipher key and vector are built. Changing it makes existing
    /// caches unreadable; they are then discarded and downloaded again.
    /// </summary>
    public static byte[] CacheCipherSeed
    {
        get => (byte[])(S.CacheCipherSeed ??= ReadSeed()).Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != 8)
                throw new ArgumentException("The cache cipher seed is 8 bytes.", nameof(value));
            S.CacheCipherSeed = (byte[])value.Clone();
        }
    }

    /// <summary>The environment whose services run on this machine.</summary>
    public const string LocalEnvironment = "localhost";

    private static bool IsLocal => Config.SERVER_ENV == LocalEnvironment;

    private static string LocalServices => string.Format(CultureInfo.InvariantCulture, "http://127.0.0.1:{0}", LocalDataServicePort);

    internal static byte[] DefaultSeed => (byte[])DefaultCacheCipherSeed.Clone();

    private static string? FromEnvironment(string name)
    {
        var value = Application.GetEnvironmentVariable(name);
        return string.IsNullOrWhiteSpace(value) ? null : value.Trim().TrimEnd('/');
    }

    private static byte[] ReadSeed()
    {
        var text = FromEnvironment(CacheCipherSeedVariable);
        if (text is null)
            return DefaultSeed;
        try
        {
            var bytes = Convert.FromHexString(text);
            if (bytes.Length == 8)
                return bytes;
        }
        catch (FormatException)
        {
        }

        PlatformLog.LogError($"{CacheCipherSeedVariable} must be 16 hexadecimal digits; using the built-in seed.");
        return DefaultSeed;
    }
}
