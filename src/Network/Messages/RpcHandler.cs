using Ostrelan.Platform;
using Tavrin.Network.Types;

namespace Tavrin.Network;

/// <summary>
/// What the four kinds of remote call share: the header (to-everybody flag, entity id, call id), the
/// server's check of who may make a call, the relay of calls to everybody, and the run.
/// </summary>
internal abstract class RpcHandler : MessageHandler
{
    protected RpcHandler(NetworkManager networkManager, int messageId)
        : base(networkManager, messageId)
    {
    }

    private int HeaderBits => 1 + NetworkInt.BitsRequired(0, NetworkManager.MaxEntities - 1) + 1 + NetworkInt.BitsRequired(0, NetworkManager.MaxRPCs - 1) + 1;

    /// <summary>A pooled message with this kind's id, the header and the parameters from bit 0.</summary>
    protected NetworkData WriteCall(bool toEverybody, int entityId, int rpcId, NetworkData? parameters)
    {
        NetworkData buffer = NetworkDataPooler.Main.Get();
        WriteMessageId(buffer);
        WriteHeader(buffer, toEverybody, entityId, rpcId);
        if (parameters is not null)
            buffer.Write(parameters, 0);
        return buffer;
    }

    /// <summary>A pooled relay of a received call: the header, then the parameters from their read position on.</summary>
    protected NetworkData WriteRelay(int entityId, int rpcId, NetworkData parameters)
    {
        NetworkData buffer = NetworkDataPooler.Main.Get();
        WriteMessageId(buffer);
        WriteHeader(buffer, true, entityId, rpcId);
        buffer.WriteRange(parameters, parameters.ReadPointer, parameters.UnreadBits);
        return buffer;
    }

    private void WriteHeader(NetworkData buffer, bool toEverybody, int entityId, int rpcId)
    {
        buffer.Write(toEverybody);
        NetworkInt.Write(buffer, entityId, 0, NetworkManager.MaxEntities - 1);
        NetworkInt.Write(buffer, rpcId, 0, NetworkManager.MaxRPCs - 1);
    }

    /// <summary>Reads the header; a short or out-of-range one is reported and false returned.</summary>
    protected bool ReadHeader(NetworkData data, NetworkConnection sender, out bool toEverybody, out int entityId, out int rpcId)
    {
        toEverybody = false;
        entityId = rpcId = -1;
        if (data.UnreadBits < HeaderBits)
        {
            NetworkManager.Reject(sender, Rejection.MessageHeader);
            return false;
        }
        toEverybody = data.ReadBool();
        entityId = NetworkInt.Read(data, 0, NetworkManager.MaxEntities - 1);
        rpcId = NetworkInt.Read(data, 0, NetworkManager.MaxRPCs - 1);
        if (entityId < 0 || entityId >= NetworkManager.MaxEntities || rpcId < 0 || rpcId >= NetworkManager.MaxRPCs)
        {
            NetworkManager.Reject(sender, Rejection.MessageHeader);
            return false;
        }
        return true;
    }

    /// <summary>The entity when it exists and has registered its calls; otherwise none.</summary>
    protected NetworkEntity? ReadyEntity(int entityId) =>
        NetworkManager.GetEntity(entityId) is { IsSetUp: true } entity ? entity : null;

    /// <summary>
    /// Runs a received call, relaying it first when it is meant for everybody and this peer is the server.
    /// The server takes a client's call only from the entity's controller, or for a call open to any client,
    /// never a call only the server makes (a client takes those only from its server),
    /// and only a call the entity registered, arriving as its channel's kind; it relays only what passed these
    /// checks, and never a call meant for the server alone, which a client drops. Anything refused is counted
    /// in the manager's summary of refused calls and goes nowhere.
    /// </summary>
    protected void Deliver(NetworkEntity entity, int rpcId, NetworkData parameters, NetworkConnection sender, bool toEverybody)
    {
        if (NetworkManager.IsServer)
        {
            if (entity.IsServerOnly(rpcId))
            {
                Refuse(entity, rpcId, sender, "only the server makes it");
                return;
            }
            if (!ReferenceEquals(entity.Controller, sender) && !entity.IsOpenToAnyClient(rpcId))
            {
                Refuse(entity, rpcId, sender, "it does not control the entity");
                return;
            }
            // Relayed, a call the entity never registered would only make every other client log its failure.
            if (!entity.IsRpcRegistered(rpcId))
            {
                Refuse(entity, rpcId, sender, "the entity has no such call");
                return;
            }
            // A relay goes out on the call's own channel: sent as another kind, it would spend a sequence number
            // of that channel on every other client and leave a gap that holds its ordered calls for good.
            ChannelType registered = entity.GetChannel(rpcId).ChannelType;
            if (!Carries(registered))
            {
                Refuse(entity, rpcId, sender, "it came as another kind than its channel");
                return;
            }
            // A call meant for the server, relayed, would reach clients that must never take it.
            if (toEverybody && !entity.IsRelayedByHandler(rpcId) && !entity.IsToServer(rpcId))
            {
                int start = parameters.ReadPointer;
                Relay(entity, rpcId, parameters, sender);
                parameters.ReadPointer = start;
            }
        }
        else if (entity.IsServerOnly(rpcId) && !ReferenceEquals(sender, NetworkManager.Server))
        {
            Refuse(entity, rpcId, sender, "only the server makes it");
            return;
        }
        else if (entity.IsToServer(rpcId))
        {
            // A server that relays it is faulty or hostile: the call is dropped, the client stays.
            Refuse(entity, rpcId, sender, "it is meant for the server");
            return;
        }
        entity.RunRPC(rpcId, parameters, sender);
    }

    private void Refuse(NetworkEntity entity, int rpcId, NetworkConnection sender, string reason) =>
        NetworkManager.RefuseCall($"RPC {rpcId} on {entity}: {reason}", sender);

    /// <summary>Whether calls registered on a channel of this type travel as this handler's kind.</summary>
    protected abstract bool Carries(ChannelType type);

    /// <summary>A checked call its handler accepted, passed on to every connection except the sender's.</summary>
    public void RelayCall(NetworkEntity entity, int rpcId, NetworkData parameters, NetworkConnection sender) =>
        Relay(entity, rpcId, parameters, sender);

    /// <summary>Sends a call to everybody on to every connection except the one it came from.</summary>
    protected abstract void Relay(NetworkEntity entity, int rpcId, NetworkData parameters, NetworkConnection sender);

    /// <summary>On the server to the receiver only; otherwise to every connection (a client's only one is the server).</summary>
    protected bool SendsToOne(NetworkConnection? receiver) => receiver is not null && NetworkManager.IsServer;
}
