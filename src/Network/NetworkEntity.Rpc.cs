using Ostrelan.Platform;

namespace Tavrin.Network;

public abstract partial class NetworkEntity
{
    // Not readonly: a copy made from a template gets tables of its own (see OnCloned).
    private Dictionary<string, int> _namesToIdsMap = new(StringComparer.Ordinal);
    private Dictionary<int, RPCFunction> _rpcs = new();
    private Dictionary<int, Channel> _idsToChannels = new();
    private HashSet<int> _openRpcs = new();
    private HashSet<int> _serverOnlyRpcs = new();
    private HashSet<int> _checkedRpcs = new();
    private HashSet<int> _toServerRpcs = new();
    private int _rpcCounter;

    /// <summary>A copy starts unregistered, with empty call tables of its own rather than the original's.</summary>
    protected override void OnCloned()
    {
        base.OnCloned();
        _namesToIdsMap = new(StringComparer.Ordinal);
        _rpcs = new();
        _idsToChannels = new();
        _openRpcs = new();
        _serverOnlyRpcs = new();
        _checkedRpcs = new();
        _toServerRpcs = new();
        _rpcCounter = 0;
        EntityId = 0;
        PrefabId = 0;
        NetworkManager = null;
        EntityToken = null;
        HasControl = false;
        Controller = null;
        IsAttached = false;
        IsSetUp = false;
        IsRegistered = false;
    }

    /// <summary>Number of calls registered so far; the next one gets this id.</summary>
    public int RpcCount => _rpcCounter;

    /// <summary>Registers a call that only the entity's controller (and the server) may make.</summary>
    public void RegisterRPC(string rpcName, RPCFunction action, Channel? channel = null) =>
        RegisterRPC(rpcName, action, channel, RpcAccess.Controller);

    /// <summary>
    /// Registers a call under the next id, delivered by the channel's kind (ordered on the manager's call
    /// channel when none). <paramref name="access"/> says whose calls the server accepts.
    /// </summary>
    public void RegisterRPC(string rpcName, RPCFunction action, Channel? channel, RpcAccess access)
    {
        ArgumentNullException.ThrowIfNull(rpcName);
        ArgumentNullException.ThrowIfNull(action);
        if (_namesToIdsMap.ContainsKey(rpcName))
        {
            LogError("Cannot register RPC, duplicate name: " + rpcName);
            return;
        }
        int max = NetworkManager?.MaxRPCs ?? 32;
        if (_rpcCounter >= max)
        {
            // A larger id would lose its top bits on the wire and run another call on the far side.
            LogError($"Cannot register RPC {rpcName}: {GetType().Name} already has {max} calls");
            return;
        }
        int id = _rpcCounter++;
        _namesToIdsMap[rpcName] = id;
        if (channel is not null)
            _idsToChannels[id] = channel;
        _rpcs[id] = action;
        if (access == RpcAccess.AnyClient)
            _openRpcs.Add(id);
        else if (access == RpcAccess.ToServer)
        {
            _openRpcs.Add(id);
            _toServerRpcs.Add(id);
        }
        else if (access == RpcAccess.ServerOnly)
            _serverOnlyRpcs.Add(id);
        else if (access == RpcAccess.ControllerChecked)
            _checkedRpcs.Add(id);
        else if (access == RpcAccess.AnyClientChecked)
        {
            _openRpcs.Add(id);
            _checkedRpcs.Add(id);
        }
    }

    /// <summary>The server relays this call only when its handler accepts it.</summary>
    public bool IsRelayedByHandler(int rpcId) => _checkedRpcs.Contains(rpcId);

    /// <summary>
    /// On the server, passes a client's call to everybody else, as the library does by itself for unchecked
    /// calls: the handler of a <see cref="RpcAccess.ControllerChecked"/> call relays what it accepts, with the
    /// parameters it chooses, read from bit <paramref name="from"/> on.
    /// </summary>
    public void RelayRPC(string rpcName, NetworkData parameters, NetworkConnection sender, int from)
    {
        if (NetworkManager is not { IsServer: true } manager || !_namesToIdsMap.TryGetValue(rpcName, out int id))
            return;
        int start = parameters.ReadPointer;
        parameters.ReadPointer = from;
        switch (GetChannel(id).ChannelType)
        {
            case ChannelType.Ordered:
                manager.RPC.RelayCall(this, id, parameters, sender);
                break;
            case ChannelType.Sequenced:
                manager.SequencedRPC.RelayCall(this, id, parameters, sender);
                break;
            case ChannelType.Reliable:
                manager.ReliableRPC.RelayCall(this, id, parameters, sender);
                break;
            default:
                manager.UnreliableRPC.RelayCall(this, id, parameters, sender);
                break;
        }
        parameters.ReadPointer = start;
    }

    /// <summary>The id registered under the name, or −1.</summary>
    public int GetRpcId(string rpcName) => _namesToIdsMap.GetValueOrDefault(rpcName, -1);

    public bool IsRpcRegistered(int rpcId) => _rpcs.ContainsKey(rpcId);

    /// <summary>The server accepts this call from a client that does not control the entity.</summary>
    public bool IsOpenToAnyClient(int rpcId) => _openRpcs.Contains(rpcId);

    /// <summary>Only the server takes this call: it never relays it, and a client drops it.</summary>
    public bool IsToServer(int rpcId) => _toServerRpcs.Contains(rpcId);

    /// <summary>Only the server makes this call.</summary>
    public bool IsServerOnly(int rpcId) => _serverOnlyRpcs.Contains(rpcId);

    /// <summary>The channel registered for the call, or the manager's ordered call channel.</summary>
    public Channel GetChannel(int rpcId) =>
        _idsToChannels.TryGetValue(rpcId, out Channel? channel) ? channel : NetworkManager!.OrderedRPCsChannel;

    /// <summary>
    /// Makes the call. With no receiver it runs on every peer, here first with the caller's parameters; with a
    /// receiver, only there (a client always sends to the server, whatever receiver it names).
    /// </summary>
    public void RPC(string rpcName, NetworkData? parameters = null, NetworkConnection? receiver = null)
    {
        if (!_namesToIdsMap.TryGetValue(rpcName, out int id))
        {
            LogError("RPC " + rpcName + " does not exist");
            return;
        }
        if (NetworkManager is null || !IsRegistered)
        {
            PlatformLog.LogError($"RPC {rpcName} on {this}: the entity is not registered with a network manager");
            return;
        }
        if (!NetworkManager.IsServer && IsServerOnly(id))
        {
            LogError($"RPC {rpcName} on {this}: only the server makes this call");
            return;
        }
        // A call for the server goes to the server alone and does not run here, whatever receiver it names.
        if (!NetworkManager.IsServer && IsToServer(id))
        {
            if (NetworkManager.Server is not { } server)
                return;
            receiver = server;
        }
        Channel channel = GetChannel(id);
        switch (channel.ChannelType)
        {
            case ChannelType.Ordered:
                OrderedRPC(id, channel.ID, parameters, receiver);
                break;
            case ChannelType.Sequenced:
                SequencedRPC(id, channel.ID, parameters, receiver);
                break;
            case ChannelType.Reliable:
                ReliableRPC(id, parameters, receiver);
                break;
            default:
                UnreliableRPC(id, parameters, receiver);
                break;
        }
    }

    public void OrderedRPC(int id, int channelID, NetworkData? parameters, NetworkConnection? receiver)
    {
        NetworkManager?.RPC.SendRPC(this, id, channelID, parameters, receiver);
        RunHereWhenToEverybody(id, parameters, receiver);
    }

    public void SequencedRPC(int id, int channelID, NetworkData? parameters, NetworkConnection? receiver)
    {
        NetworkManager?.SequencedRPC.SendSequencedRPC(this, id, channelID, parameters, receiver);
        RunHereWhenToEverybody(id, parameters, receiver);
    }

    public void ReliableRPC(int id, NetworkData? parameters, NetworkConnection? receiver)
    {
        NetworkManager?.ReliableRPC.SendReliableRPC(this, id, parameters, receiver);
        RunHereWhenToEverybody(id, parameters, receiver);
    }

    public void UnreliableRPC(int id, NetworkData? parameters, NetworkConnection? receiver)
    {
        NetworkManager?.UnreliableRPC.SendUnreliableRPC(this, id, parameters, receiver);
        RunHereWhenToEverybody(id, parameters, receiver);
    }

    private void RunHereWhenToEverybody(int id, NetworkData? parameters, NetworkConnection? receiver)
    {
        if (receiver is not null)
            return;
        if (parameters is not null)
            parameters.ReadPointer = 0;
        RunRPC(id, parameters, null);
    }

    /// <summary>Runs a registered call by id; an unknown id is reported.</summary>
    public void RunRPC(int id, NetworkData? parameters, NetworkConnection? sender)
    {
        if (_rpcs.TryGetValue(id, out RPCFunction? action))
            action(parameters, sender);
        else
            LogError("RPC " + id + " does not exist");
    }

    /// <summary>Runs a registered call by name; an unregistered name is the caller's fault and throws.</summary>
    public void RunRPC(string rpcName, NetworkData? parameters, NetworkConnection? sender)
    {
        if (!_namesToIdsMap.TryGetValue(rpcName, out int id))
            throw new KeyNotFoundException("RPC " + rpcName + " does not exist");
        RunRPC(id, parameters, sender);
    }

    private void LogError(string message)
    {
        if (NetworkManager is not null)
            NetworkManager.LogError(message);
        else
            PlatformLog.LogError("[-] " + message);
    }
}
