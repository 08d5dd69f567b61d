/*
 * Packs a remote call into a pooled buffer and sends it to one connection or broadcasts it on a
 * sequenced channel; an arriving call has its header read and its entity looked up before
 * delivery.
 */
namespace Tavrin.Network;

/// <summary>Newest-only remote calls on the call's sequenced channel; a call for an entity this peer lacks is dropped.</summary>
internal sealed class SequencedRPC : RpcHandler
{
    public SequencedRPC(NetworkManager networkManager, int messageId)
        : base(networkManager, messageId)
    {
    }

    public void SendSequencedRPC(NetworkEntity entity, int rpcId, int channelID, NetworkData? parameters, NetworkConnection? receiver)
    {
        using NetworkData buffer = WriteCall(receiver is null, entity.EntityId, rpcId, parameters);
        // The call's flag records only whether receiver was null; SendsToOne picks the route. A
        // single send copies the buffer's bits into a numbered wrapper before the buffer is
        // disposed.
        if (SendsToOne(receiver))
            receiver!.SendSequenced(buffer, channelID);
        else
            NetworkManager.BroadcastSequenced(buffer, channelID);
    }

    public override void Receive(NetworkData data, NetworkConnection sender)
    {
        if (!ReadHeader(data, sender, out bool toEverybody, out int entityId, out int rpcId))
            return;
        if (ReadyEntity(entityId) is { } entity)
            Deliver(entity, rpcId, data, sender, toEverybody);
    }

    protected override bool Carries(ChannelType type) => type == ChannelType.Sequenced;

    protected override void Relay(NetworkEntity entity, int rpcId, NetworkData parameters, NetworkConnection sender)
    {
        using NetworkData buffer = WriteRelay(entity.EntityId, rpcId, parameters);
        // Forwarding skips the sender and takes each other peer's own next number for the channel.
        sender.ForwardSequenced(buffer, entity.GetChannel(rpcId).ID);
    }
}
