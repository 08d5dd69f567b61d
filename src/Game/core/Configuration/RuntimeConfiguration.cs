using Ostrelan.Platform;
using VeskCo.Core;

/// <summary>Build information written by the build into the built-in record "RuntimeConfiguration".</summary>
public sealed class RuntimeConfiguration
{
    public const string ResourceName = "RuntimeConfiguration";

    private static RuntimeConfiguration? Stored
    {
        get => GameSession.Of<KeptSlot<RuntimeConfiguration>>().Value;
        set => GameSession.Of<KeptSlot<RuntimeConfiguration>>().Value = value;
    }

    public int BuildVersion { get; set; }

    public string GitBranch { get; set; } = string.Empty;

    public string GitCommit { get; set; } = string.Empty;

    public static RuntimeConfiguration Instance => Stored ??= Load();

    /// <summary>The first 8 characters of the commit, as the developer screen shows it.</summary>
    public string ShortCommit => GitCommit.Length > 8 ? GitCommit[..8] : GitCommit;

    private static RuntimeConfiguration Load()
    {
        try
        {
            return BuiltInResources.Load(ResourceName, BuiltInRecordsJson.Default.RuntimeConfiguration) ?? new RuntimeConfiguration();
        }
        catch (InvalidDataException e)
        {
            PlatformLog.LogError(e.Message);
            return new RuntimeConfiguration();
        }
    }
}
