namespace VeskCo.Osk.Loading;

/// <summary>A download of the bundles from the command line: the services to use, the commit (none asks the data versions) and the attempts of each step.</summary>
public sealed record BundleDownloadOptions
{
    /// <summary>The local services' base address ("http://127.0.0.1:24030"); none uses the configured hosts.</summary>
    public string? Services { get; init; }

    public string? Commit { get; init; }

    public int Attempts { get; init; } = 3;
}
