using Ostrelan.Platform;

/// <summary>
/// The analytics event service's start-up: its API key, a setting (<see cref="KeyVariable"/>) of 32 lower-case
/// hexadecimal digits, never written to a log. The service receives no events in this game; it is only
/// initialised, with logging on.
/// </summary>
public sealed class AnalyticsServiceSettings
{
    public const string KeyVariable = "OSTRELAN_ANALYTICS_KEY";

    // The installation's default key; a setting replaces it.
    public const string DefaultKey = "5d1c0b7e9a2f4c68b3e07d9156a4f2c1";

    private readonly string? _apiKey;

    public AnalyticsServiceSettings(string? apiKey)
    {
        if (IsKey(apiKey))
            _apiKey = apiKey;
        else
            PlatformLog.LogWarning($"{KeyVariable} is not 32 lower-case hexadecimal digits; the analytics event service stays off");
    }

    /// <summary>The setting, or the default when it is not set.</summary>
    public static AnalyticsServiceSettings FromEnvironment() =>
        new(Application.GetEnvironmentVariable(KeyVariable) is { Length: > 0 } key ? key.Trim() : DefaultKey);

    public bool HasKey => _apiKey is not null;

    /// <summary>Whether the service was started, and with logging.</summary>
    public bool Initialised { get; private set; }

    public bool Logging { get; private set; }

    /// <summary>Starts the service with the key; without a valid key it stays off.</summary>
    public void Initialise(bool logging)
    {
        Initialised = _apiKey is not null;
        Logging = logging && Initialised;
    }

    public static bool IsKey(string? key) => key is { Length: 32 } && key.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    // The key stays out of any text made of this object.
    public override string ToString() => HasKey ? "analytics event service (key set)" : "analytics event service (no key)";
}
