namespace Tavrin.Network;

public enum ChannelType
{
    /// <summary>Reliable and in sending order.</summary>
    Ordered = 0,

    /// <summary>Unreliable, newest only.</summary>
    Sequenced = 1,

    Reliable = 2,

    Unreliable = 3,
}
