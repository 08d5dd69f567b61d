namespace Tavrin.Network;

/// <summary>The library version every connect request carries; a server refuses a major below its own.</summary>
public static class Version
{
    public const int Major = 4;
    public const int Minor = 0;
}
