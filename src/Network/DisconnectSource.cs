namespace Tavrin.Network;

/// <summary>Why a connection ended.</summary>
public enum DisconnectSource
{
    /// <summary>This side disconnected.</summary>
    None = 0,

    /// <summary>The peer sent a disconnect.</summary>
    Remote = 1,

    /// <summary>Silence, tick drift, or a peer that never caught up with our reliable messages.</summary>
    Timeout = 2,
}
