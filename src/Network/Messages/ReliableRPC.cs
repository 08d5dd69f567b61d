namespace Tavrin.Network;

/// <summary>Reliable remote calls in any order. A call that arrives before its entity waits (bounded) and runs once the entity exists.</summary>
internal sealed class ReliableRPC : HoldingRpcHandler
{
    public ReliableRPC(NetworkManager networkManager, int messageId)
        : base(networkManager, messageId, "reliable")
    {
    }

    public void SendReliableRPC(NetworkEntity entity, int rpcId, NetworkData? parameters, NetworkConnection? receiver)
    {
        using NetworkData buffer = WriteCall(receiver is null, entity.EntityId, rpcId, parameters);
        if (SendsToOne(receiver))
            receiver!.SendReliable(buffer);
        else
            NetworkManager.BroadcastReliable(buffer);
    }

    protected override bool Carries(ChannelType type) => type == ChannelType.Reliable;

    protected override void Relay(NetworkEntity entity, int rpcId, NetworkData parameters, NetworkConnection sender)
    {
        using NetworkData buffer = WriteRelay(entity.EntityId, rpcId, parameters);
        sender.ForwardReliable(buffer);
    }
}
