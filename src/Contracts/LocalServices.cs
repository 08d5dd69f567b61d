namespace Ostrelan.Contracts;

/// <summary>Where the game finds the local services on its own machine.</summary>
public static class LocalServices
{
    /// <summary>The services' loopback port unless they are started with another.</summary>
    public const int DefaultPort = 24030;
}
