namespace Tavrin.Network;

/// <summary>
/// Ordered remote calls: reliable and in order with the other messages of the call's channel. A call that
/// arrives before its entity waits (bounded) and runs once the entity exists.
/// </summary>
internal sealed class RPC : HoldingRpcHandler
{
    public RPC(NetworkManager networkManager, int messageId)
        : base(networkManager, messageId, "ordered")
    {
    }

    public void SendRPC(NetworkEntity entity, int rpcId, int channelID, NetworkData? parameters, NetworkConnection? receiver)
    {
        Channel channel = entity.GetChannel(rpcId);
        if (channel.ID != channelID)
            NetworkManager.LogError("Channels don't match: " + channelID + " and " + channel.ID);
        using NetworkData buffer = WriteCall(receiver is null, entity.EntityId, rpcId, parameters);
        if (SendsToOne(receiver))
            receiver!.SendOrdered(buffer, channel.ID);
        else
            NetworkManager.BroadcastOrdered(buffer, channel.ID);
    }

    protected override bool Carries(ChannelType type) => type == ChannelType.Ordered;

    protected override void Relay(NetworkEntity entity, int rpcId, NetworkData parameters, NetworkConnection sender)
    {
        using NetworkData buffer = WriteRelay(entity.EntityId, rpcId, parameters);
        sender.ForwardOrdered(buffer, entity.GetChannel(rpcId).ID);
    }
}
