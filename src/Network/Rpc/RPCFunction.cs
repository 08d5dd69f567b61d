namespace Tavrin.Network;

/// <summary>
/// A remote call's callback. <paramref name="data"/> holds the parameters with its read position at the first
/// one (none for a local call made without parameters) and is valid only while the callback runs;
/// <paramref name="connection"/> is the peer the call came from, or none for a call run locally.
/// </summary>
public delegate void RPCFunction(NetworkData? data, NetworkConnection? connection);
