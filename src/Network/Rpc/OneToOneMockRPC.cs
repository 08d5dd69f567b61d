namespace Tavrin.Network;

/// <summary>
/// One end of an in-process pair of call endpoints: single player's local client and server talk through two
/// of these without sockets. A call runs on the other end at once, inside the caller's call. Main thread.
/// </summary>
internal sealed class OneToOneMockRPC : IRPC
{
    private readonly Dictionary<string, RPCFunction> _RPCs = new(StringComparer.Ordinal);
    private readonly NetworkConnection? _networkConnection;
    private IRPC? _otherSideRPC;

    /// <param name="networkConnection">The connection this end names as the sender to the other end.</param>
    public OneToOneMockRPC(NetworkConnection? networkConnection = null) => _networkConnection = networkConnection;

    /// <summary>Joins two ends both ways.</summary>
    public static (OneToOneMockRPC Server, OneToOneMockRPC Client) CreatePair(NetworkConnection? clientAsSeenByServer = null, NetworkConnection? serverAsSeenByClient = null)
    {
        var server = new OneToOneMockRPC(serverAsSeenByClient);
        var client = new OneToOneMockRPC(clientAsSeenByServer);
        server.SetEndPoint(client);
        client.SetEndPoint(server);
        return (server, client);
    }

    public void SetEndPoint(IRPC otherSideRPC) => _otherSideRPC = otherSideRPC;

    /// <summary>Stores or replaces the callback; channels mean nothing without a network.</summary>
    public void RegisterRPC(string rpcName, RPCFunction action, Channel? channel = null) => _RPCs[rpcName] = action;

    public void RPC(string rpcName, NetworkData? parameters = null, NetworkConnection? receiver = null)
    {
        NetworkData? copy = null;
        if (parameters is not null)
        {
            // The other end reads its own copy, so the caller's read position is untouched by it.
            copy = NetworkDataPooler.Main.Get();
            copy.Write(parameters, 0);
        }
        try
        {
            if (receiver is null)
                RunRPC(rpcName, parameters, null);
            _otherSideRPC?.RunRPC(rpcName, copy, _networkConnection);
        }
        finally
        {
            copy?.Dispose();
        }
    }

    /// <summary>Runs the callback stored under the name; an unknown name is ignored.</summary>
    public void RunRPC(string rpcName, NetworkData? parameters, NetworkConnection? sender)
    {
        if (_RPCs.TryGetValue(rpcName, out RPCFunction? action))
            action(parameters, sender);
    }
}
