namespace Ostrelan.Services;

/// <summary>Settings of the local services: the loopback port to listen on and the content directory.</summary>
public sealed record ServicesOptions
{
    /// <summary>The data service's port on a local machine; 0 picks a free one.</summary>
    public const int DefaultPort = 24030;

    public int Port { get; init; } = DefaultPort;

    public string ContentRoot { get; init; } = "content";
}
