namespace Tavrin.Network;

/// <summary>Registering and making named remote calls, over the network or through the in-process pair.</summary>
internal interface IRPC
{
    /// <summary>Registers a call under the next id; every peer registers an entity's calls in the same order.</summary>
    void RegisterRPC(string rpcName, RPCFunction action, Channel? channel = null);

    /// <summary>Makes the call: with no receiver, on every peer (this one included); otherwise on that peer only.</summary>
    void RPC(string rpcName, NetworkData? parameters = null, NetworkConnection? receiver = null);

    /// <summary>Runs a registered call here.</summary>
    void RunRPC(string rpcName, NetworkData? parameters, NetworkConnection? sender);
}
