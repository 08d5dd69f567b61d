/*
 * Sends remote calls with no sequence number, so nothing here drops one that arrives late or out
 * of order; arriving calls are delivered once their header and entity resolve.
 */
namespace Tavrin.Network;

/// <summary>Unreliable remote calls: may be lost; a call for an entity this peer lacks is dropped.</summary>
internal sealed class UnreliableRPC : RpcHandler
{
    public UnreliableRPC(NetworkManager networkManager, int messageId)
        : base(networkManager, messageId)
    {
    }

    public void SendUnreliableRPC(NetworkEntity entity, int rpcId, NetworkData? parameters, NetworkConnection? receiver)
    {
        using NetworkData buffer = WriteCall(receiver is null, entity.EntityId, rpcId, parameters);
        if (SendsToOne(receiver))
            receiver!.SendUnreliable(buffer);
        else
            NetworkManager.BroadcastUnreliable(buffer);
    }

    public override void Receive(NetworkData data, NetworkConnection sender)
    {
        if (!ReadHeader(data, sender, out bool toEverybody, out int entityId, out int rpcId))
            return;
        // Without a ready entity the call ends here, neither queued nor reported.
        if (ReadyEntity(entityId) is { } entity)
            Deliver(entity, rpcId, data, sender, toEverybody);
    }

    /// <summary>
    /// Defined by exclusion, so a channel type outside these three lands here, matching the default
    /// branch of NetworkConnection.Send.
    /// </summary>
    protected override bool Carries(ChannelType type) => type is not (ChannelType.Ordered or ChannelType.Sequenced or ChannelType.Reliable);

    protected override void Relay(NetworkEntity entity, int rpcId, NetworkData parameters, NetworkConnection sender)
    {
        using NetworkData buffer = WriteRelay(entity.EntityId, rpcId, parameters);
        // Goes to the connected peers other than the sender, which would otherwise get its own
        // call back.
        sender.ForwardUnreliable(buffer);
    }
}
