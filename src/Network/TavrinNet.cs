namespace Tavrin.Network;

/// <summary>Constants of the wire protocol.</summary>
internal static class TavrinNet
{
    /// <summary>First field of every datagram; anything else is not ours.</summary>
    public const int ID = 577;
}
